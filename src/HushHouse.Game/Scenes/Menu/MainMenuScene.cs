/*
 * Builds the front end's scene: the house hall as a live backdrop, a camera with the menu music,
 * and the screens laid over them. Build creates the MainMenu and LevelManagerMenu objects first
 * and passes them to the helpers, which make the controls, store them in those objects' fields and
 * attach the click calls. Only then are the two added to the scene as components. Order matters in
 * places: the loading overlays come before the level lists that look up their title labels, and
 * the main panel before the reward panels that are placed on it. Moving between screens is left to
 * the menu objects, since the code here only wires the calls.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;
using HushHouse.Game.Level;
using HushHouse.Game.Loading;
using HushHouse.Game.Scenes.Rigs;

namespace HushHouse.Game.Scenes.Menu;

/// <summary>
/// The "MainMenu" scene: the dark hall of the house seen live behind the screens of the front end, the
/// menu controller and the level lists, wired to their controls. Control names are what the console's
/// `click` and the tests use.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Sets how many cards the loop makes. The row's width is worked out from a literal 5, and the
    /// mode card's text says five evenings, so a change here has to be carried to both.
    /// </summary>
    public const int StealthLevelCount = 5;
    /// <summary>
    /// Sizes the button array and the loop. The chase row's width also uses a literal 5, so the two
    /// go together.
    /// </summary>
    public const int ChaseLevelCount = 5;

    /// <summary>Where the live view rests: inside the front door, looking down the hall.</summary>
    public static readonly Vector3 ViewPosition = new(7.4f, 1.55f, 0.75f);
    public const float ViewYaw = 0f;

    /// <summary>
    /// Also the name under which the overlay is created, so changing it renames the object that
    /// lookups by name must find.
    /// </summary>
    public const string LevelLoadingName = "LevelLoadingPanel";
    public const string ChaseLoadingName = "ChaseLoadingPanel";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        // The hall is built into this same scene, so the menu's camera looks at real scene objects
        // and not at a picture.
        HouseScene.Build(scene);
        var camera = BuildView(scene);

        var canvas = UiBuilder.Canvas(scene, "MenuCanvas");
        // The shade and the vignette cover the whole canvas. With raycasts off they cannot catch
        // the pointer in place of the controls.
        UiBuilder.Image(canvas, "Shade", UiRect.Stretch(), MenuKit.Shade).RaycastTarget = false;
        UiBuilder.Image(canvas, "Vignette", UiRect.Stretch(), Color.Black.WithAlpha(0.85f), "vignette").RaycastTarget = false;

        var menuObject = scene.Create("MainMenu");
        // Created here but not yet attached: the helpers below fill its fields and use it as the
        // target of click calls.
        var menu = new MainMenu { levelSceneName = SceneNames.GamePlay };
        var levels = new LevelManagerMenu();
        menuObject.AddComponent(new ModesManager());

        // The music source sits on the camera's object, next to the listener. The menu gets the
        // source itself, so it can reach the volume of what is playing.
        var music = camera.GameObject.AddComponent(new AudioSource { Clip = Assets.HouseSounds.Shared.Ambience, Loop = true, PlayOnAwake = true });
        menu.menuVolume = music;

        BuildMainPanel(canvas, menu);
        // Inactive objects are part of the search, so a RenderSettings that is switched off is
        // still found.
        SelectionScreens.Build(scene, canvas, menu, engine.Objects.FindFirst<RenderSettings>(includeInactive: true));
        BuildEnvironment(canvas, menu);
        // The chase counts as built when its scene index has a name. A null name leaves the mode
        // card visible, but disabled and with another text.
        BuildModes(canvas, menu, levels, engine.Scenes.NameOf(SceneNames.HorrorChaseIndex) is not null);
        // The loading overlays cover every screen: a canvas of their own, above the menu's.
        var overlays = UiBuilder.Canvas(scene, "MenuOverlayCanvas", sortOrder: 1);
        // Made before the list that uses it, because BuildStealthLevels looks for the title label
        // inside this overlay. The chase pair below follows the same order.
        var levelLoading = BuildLevelLoading(overlays);
        BuildStealthLevels(canvas, menu, levels, levelLoading);
        var chaseLoading = BuildChaseLoading(overlays, levels, scene);
        BuildChaseLevels(canvas, menu, levels, chaseLoading);
        BuildSettings(canvas, menu);
        BuildExit(canvas, menu);
        // Needs BuildMainPanel to have run: that is where mainMenuPanel is set, and the
        // null-forgiving mark here relies on it.
        RewardPanels.Build(canvas, menu.mainMenuPanel!, menu);
        levels.ads_Loader = levelLoading;
        // The menu gets both overlays, whichever mode the player ends up leaving for.
        menu.leavingOverlays = [levelLoading, chaseLoading];

        // Attached last, once the fields above are filled, so nothing the engine calls on a newly
        // added component can meet a half-wired menu.
        menuObject.AddComponent(levels);
        menuObject.AddComponent(menu);

        // The cancel input goes to menu.Back, which also has the closers in backClosers to draw
        // on, such as the one RewardPanels adds.
        MenuKit.Navigator(scene, menu.Back);
    }

    /// <summary>
    /// The object is created at ViewPosition and the backdrop component gets the same point as its
    /// rest position, so the view starts at rest without a jump.
    /// </summary>
    private static Camera BuildView(Scene scene)
    {
        var view = scene.Create("Main Camera", ViewPosition);
        var camera = view.AddComponent(new Camera { FieldOfView = 62f, NearClip = 0.05f, FarClip = 40f, Background = Palette.Night });
        view.AddComponent(new AudioListener());
        view.AddComponent(new MenuBackdropCamera { restPosition = ViewPosition, restYaw = ViewYaw });
        return camera;
    }

    /// <summary>
    /// Builds the first screen. It is left active, while the mode, environment, level and dialog
    /// screens below are switched off at the end of their own methods.
    /// </summary>
    private static void BuildMainPanel(GameObject canvas, MainMenu menu)
    {
        var panel = UiBuilder.Panel(canvas, "MainMenuPanel", UiRect.Stretch());
        menu.mainMenuPanel = panel;
        UiBuilder.Label(panel, "Title", MenuKit.TopLeft(MenuKit.Margin, 92, 900, 110), "HUSH HOUSE", 92f, Palette.Bone, TextAlign.Left);
        UiBuilder.Label(panel, "Tagline", MenuKit.TopLeft(MenuKit.Margin + 4, 196, 900, 36), "keep quiet. keep hidden. get out.", 26f, Palette.Ash, TextAlign.Left);

        // Four rows of 76 units make a column 304 high. The last button starts at 228 and ends at
        // 288, so it fits inside.
        var column = UiBuilder.Element(panel, "MainButtons", MenuKit.TopLeft(MenuKit.Margin, 280, 340, 4 * 76));
        var play = MenuKit.Button(column, "PlayButton", Row(0), "PLAY", 30f);
        play.GameObject.AddComponent(new FocusDefault());
        play.OnClick.AddCall(menu, nameof(MainMenu.onClickPlay));
        var resume = MenuKit.Button(column, "ContinueButton", Row(1), "CONTINUE", 30f);
        // Continue passes 1 to StartGame, while the stealth level cards pass 0, so the argument
        // tells the two ways of starting apart.
        resume.OnClick.AddCall(menu, nameof(MainMenu.StartGame), 1);
        menu.continueButton = resume;
        var settings = MenuKit.Button(column, "SettingsButton", Row(2), "SETTINGS", 30f);
        settings.OnClick.AddCall(menu, nameof(MainMenu.SettingBtnAds));
        var exit = MenuKit.Button(column, "ExitButton", Row(3), "EXIT", 30f);
        exit.OnClick.AddCall(menu, nameof(MainMenu.ExitShowAd));
        column.AddComponent(new SequentialScalerSmooth { objects = [play.Transform, resume.Transform, settings.Transform, exit.Transform] });

        // Anchor and pivot are both the bottom-left corner and y grows downwards, so the offset of
        // -40 lifts the strip 40 units above the lower edge.
        var links = UiBuilder.Element(panel, "Links", UiRect.At(new Vector2(0f, 1f), new Vector2(MenuKit.Margin, -40), new Vector2(600, 40), new Vector2(0f, 1f)));
        LinkButton(links, "PrivacyButton", "PRIVACY", 0, menu, nameof(MainMenu.Privacy));
        LinkButton(links, "RateButton", "RATE", 1, menu, nameof(MainMenu.Rate));
        LinkButton(links, "MoreGamesButton", "MORE GAMES", 2, menu, nameof(MainMenu.MoreApp));

        // Built with no text and handed to SceneLoader_ on the next line, which holds the
        // reference for filling it.
        var version = UiBuilder.Label(panel, "VersionText", UiRect.At(Vector2.One, new Vector2(-40, -40), new Vector2(300, 30), Vector2.One), "", 18f, Palette.Ash, TextAlign.Right);
        panel.AddComponent(new SceneLoader_ { versionText = version });
    }

    /// <summary>
    /// Rows are 76 apart and 60 high, which leaves a gap of 16. Row 2, for example, runs from 152
    /// to 212.
    /// </summary>
    private static UiRect Row(int row) => MenuKit.TopLeft(0, row * 76, 340, 60);

    /// <summary>
    /// The operation is a MainMenu method given by name. Callers pass it through nameof, so a
    /// renamed method shows up at compile time and not as a dead link. Links are 190 apart and 176
    /// wide, so the third ends at 556 of the strip's 600.
    /// </summary>
    private static void LinkButton(GameObject parent, string name, string caption, int index, MainMenu menu, string operation)
    {
        var b = UiBuilder.Button(parent, name, MenuKit.TopLeft(index * 190, 0, 176, 40), caption, new Color(0.1f, 0.08f, 0.09f, 0.8f), 18f, Palette.Ash);
        b.GetComponent<Image>()!.Roundness = 0.3f;
        b.OnClick.AddCall(menu, operation);
    }

    private static void BuildEnvironment(GameObject canvas, MainMenu menu)
    {
        var screen = MenuKit.Screen(canvas, "EnvironmentSelection", "WHERE", "Pick the evening you walk into.");
        menu.environmentSelection = screen;
        var night = MenuKit.Card(screen, "HouseAtNightButton", MenuKit.LeftMiddle(MenuKit.Margin, 20, 520, 260),
            "THE HOUSE AT NIGHT", "The old house at the end of the lane. The lights are low, the doors are locked, and someone is still home.");
        night.GameObject.AddComponent(new FocusDefault());
        // The screen passes itself to the menu, which works out what comes next or before. No
        // screen here names its neighbour.
        night.OnClick.AddListener(() => menu.ShowNext(screen));
        MenuKit.BackButton(screen, "EnvironmentBackButton").OnClick.AddListener(() => menu.ShowPrevious(screen));
        screen.SetActive(false);
    }

    /// <summary>
    /// Both cards are made whatever chaseBuilt says, so the layout stays the same. The flag only
    /// changes the chase card's text and whether it can be pressed.
    /// </summary>
    private static void BuildModes(GameObject canvas, MainMenu menu, LevelManagerMenu levels, bool chaseBuilt)
    {
        var screen = MenuKit.Screen(canvas, "ModeSelection", "CHOOSE A MODE");
        menu.modeSelection = screen;
        var escape = MenuKit.Card(screen, "EscapeModeButton", MenuKit.LeftMiddle(MenuKit.Margin, 20, 520, 260),
            "ESCAPE", "Five evenings in the house. Stay unseen, find the tools, find the way out.");
        escape.GameObject.AddComponent(new FocusDefault());
        escape.OnClick.AddCall(levels, nameof(LevelManagerMenu.Mode_1_Button), ModesManager.StealthMode);
        // The first card is 520 wide, so an offset of 560 leaves 40 units between the two.
        var chase = MenuKit.Card(screen, "ChaseModeButton", MenuKit.LeftMiddle(MenuKit.Margin + 560, 20, 520, 260),
            "HORROR CHASE", chaseBuilt ? "Five runs down a dark course. It is right behind you. Do not stop." : "Not in this build yet.");
        chase.OnClick.AddCall(levels, nameof(LevelManagerMenu.mode_2_Button), ModesManager.ChaseMode);
        // The click call above is attached in either case. This flag is what keeps a press from
        // asking for a scene that is not there.
        chase.Interactable = chaseBuilt;
        screen.AddComponent(new SequentialScalerSmooth { objects = [escape.Transform, chase.Transform], scaleUpValue = 1.015f });
        MenuKit.BackButton(screen, "ModeBackButton").OnClick.AddListener(() => menu.ShowPrevious(screen));
        screen.SetActive(false);
    }

    private static void BuildStealthLevels(GameObject canvas, MainMenu menu, LevelManagerMenu levels, GameObject loading)
    {
        var screen = MenuKit.Screen(canvas, "EscapeLevelPanel", "ESCAPE", "Choose an evening. Later evenings open as you get further.");
        menu.escapeLevelPanel = screen;
        // Five cards of 200 with four gaps of 16 come to 1064, which is 5 * 216 less the gap after
        // the last card. Without the -16 the row would sit slightly left of centre.
        var row = UiBuilder.Element(screen, "StealthLevels", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(5 * 216 - 16, 300)));
        var locks = new List<GameObject?>();
        var cards = new List<Transform?>();
        // The overlay is already switched off by now, so the search has to include inactive
        // objects. The title is the first label put into it, ahead of the message line.
        var title = loading.GetComponentInChildren<Label>(includeInactive: true);
        for (var i = 0; i < StealthLevelCount; i++)
        {
            // Declared inside the loop, so each click handler keeps its own number.
            var number = i + 1;
            // A level with no entry in the table gives null here, and its card then shows the
            // number with an empty text.
            var setup = LevelTable.For(number);
            var card = MenuKit.Card(row, "StealthLevel" + number, MenuKit.TopLeft(i * 216, 0, 200, 300),
                number.ToString(CultureInfo.InvariantCulture), setup?.Mission ?? "", 72f);
            if (number == 1) card.GameObject.AddComponent(new FocusDefault());
            // Three calls hang on one click, added in the order they are needed: the overlay's
            // title, the choice of level, then the start. Starting before LevelSelect would leave
            // the new choice out.
            card.OnClick.AddListener(() =>
            {
                if (title is not null) title.Text = "EVENING " + number.ToString(CultureInfo.InvariantCulture);
            });
            card.OnClick.AddCall(levels, nameof(LevelManagerMenu.LevelSelect), number);
            card.OnClick.AddCall(menu, nameof(MainMenu.StartGame), 0);
            cards.Add(card.Transform);
            // The first evening has no lock, so the lock list is one shorter than the cards: entry
            // 0 belongs to level 2 and entry 3 to level 5.
            if (number == 1) continue;

            var overlay = UiBuilder.Element(card.GameObject, "Lock" + number, UiRect.Stretch());
            overlay.AddComponent(new Image { Color = MenuKit.LockShade, Roundness = 0.06f });
            UiBuilder.Label(overlay, "Lock" + number + "Text", UiBuilder.Centered(0, -40, 180, 40), "LOCKED", 28f, Palette.Ember);
            var unlock = MenuKit.Button(overlay, "UnlockLevel" + number, UiBuilder.Centered(0, 70, 176, 76), "WATCH AD", 20f);
            // The count is read before this overlay is added, so it equals the overlay's own index
            // in LevelLocks. For level 3 one lock is already in the list, and the button passes 1.
            unlock.OnClick.AddCall(levels, nameof(LevelManagerMenu.watchVideoUnlockLevel), locks.Count);
            locks.Add(overlay);
        }
        levels.LevelLocks = [.. locks];
        screen.AddComponent(new SequentialScalerSmooth { objects = cards, scaleUpValue = 1.02f });
        MenuKit.BackButton(screen, "EscapeBackButton").OnClick.AddCall(menu, nameof(MainMenu.BackToModes));
        screen.SetActive(false);
    }

    private static void BuildChaseLevels(GameObject canvas, MainMenu menu, LevelManagerMenu levels, GameObject loading)
    {
        var screen = MenuKit.Screen(canvas, "ChaseLevelPanel", "HORROR CHASE", "Win a run to open the next.");
        menu.chaseLevelPanel = screen;
        var row = UiBuilder.Element(screen, "ChaseLevels", UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(5 * 216 - 16, 260)));
        var buttons = new Button?[ChaseLevelCount];
        var title = loading.GetComponentInChildren<Label>(includeInactive: true);
        for (var i = 0; i < ChaseLevelCount; i++)
        {
            // A for loop's variable is shared by the handlers made in it. Without this copy each
            // card would read i after the loop, when it is 5, and set the title to RUN 6.
            var index = i;
            // The edge line is left out because it would take child slot 2 and push the lock
            // overlay to 3.
            var card = MenuKit.Card(row, "ChaseLevel" + (i + 1), MenuKit.TopLeft(i * 216, 0, 200, 260),
                (i + 1).ToString(CultureInfo.InvariantCulture), "RUN " + (i + 1).ToString(CultureInfo.InvariantCulture), 72f, edgeLine: false);
            if (i == 0) card.GameObject.AddComponent(new FocusDefault());
            // After the heading and the line of text, the lock overlay is the button's child number 2.
            var overlay = UiBuilder.Element(card.GameObject, "ChaseLock" + (i + 1), UiRect.Stretch());
            overlay.AddComponent(new Image { Color = MenuKit.LockShade, Roundness = 0.06f });
            UiBuilder.Label(overlay, "ChaseLock" + (i + 1) + "Text", UiBuilder.Centered(0, 0, 180, 40), "LOCKED", 28f, Palette.Ember);
            // Each run starts covered and disabled, the first included, unlike the stealth list.
            // The buttons are passed on to ChaseLevels below.
            card.Interactable = false;
            card.OnClick.AddListener(() =>
            {
                if (title is not null) title.Text = "RUN " + (index + 1).ToString(CultureInfo.InvariantCulture);
            });
            // Takes the index counted from 0, whereas the stealth cards pass a number counted from
            // 1. The card marked 3 sends 2.
            card.OnClick.AddCall(levels, nameof(LevelManagerMenu.ChaseLevelSelect), index);
            buttons[i] = card;
        }
        var list = screen.AddComponent(new ChaseLevels { Levels = buttons });
        var unlock = MenuKit.Button(screen, "UnlockNextChaseButton", UiRect.At(new Vector2(1f, 1f), new Vector2(-MenuKit.Margin, -56), new Vector2(360, 56), new Vector2(1f, 1f)), "WATCH AD: OPEN NEXT RUN", 22f);
        // The target is the list component on this screen and not the level manager, so the
        // component has to exist before this line.
        unlock.OnClick.AddCall(list, nameof(ChaseLevels.watchVideoUnlockMode2Level));
        MenuKit.BackButton(screen, "ChaseBackButton").OnClick.AddCall(menu, nameof(MainMenu.BackToModes));
        screen.SetActive(false);
    }

    /// <summary>The overlay a chosen stealth level shows until the loading screen takes over.</summary>
    private static GameObject BuildLevelLoading(GameObject canvas)
    {
        var overlay = UiBuilder.Panel(canvas, LevelLoadingName, UiRect.Stretch(), new Color(0.01f, 0.008f, 0.01f, 0.94f));
        // Keep this ahead of the other label: BuildStealthLevels takes the first label it finds as
        // the title to rewrite.
        UiBuilder.Label(overlay, "LevelLoadingTitle", UiBuilder.Centered(0, -50, 900, 90), "EVENING 1", 64f, Palette.Bone);
        var text = UiBuilder.Label(overlay, "LevelLoadingText", UiBuilder.Centered(0, 40, 900, 40), "", 26f, Palette.Ash);
        overlay.AddComponent(new LoadingMessages { label = text });
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The timed loading screen into the chase.</summary>
    private static GameObject BuildChaseLoading(GameObject canvas, LevelManagerMenu levels, Scene scene)
    {
        var overlay = UiBuilder.Panel(canvas, ChaseLoadingName, UiRect.Stretch(), Palette.Night);
        // First of the overlay's four labels for the same reason: BuildChaseLevels rewrites the
        // first one it finds with the chosen run.
        UiBuilder.Label(overlay, "ChaseLoadingTitle", UiBuilder.Centered(0, -90, 900, 90), "RUN 1", 64f, Palette.Bone);
        UiBuilder.Label(overlay, "ChaseLoadingTip", UiBuilder.Centered(0, -20, 900, 36), "Keep running. Do not look back.", 24f, Palette.Ash);
        var bar = UiBuilder.ProgressBar(overlay, "ChaseLoadingBar", UiBuilder.Centered(0, 150, 640, 18), Palette.Charcoal, Palette.Ember);
        var percent = UiBuilder.Label(overlay, "ChaseLoadingPercent", UiBuilder.Centered(0, 190, 200, 36), "0%", 26f, Palette.Bone);
        var text = UiBuilder.Label(overlay, "ChaseLoadingText", UiBuilder.Centered(0, 80, 900, 36), "", 24f, Palette.Ash);
        overlay.AddComponent(new LoadingMessages { label = text });
        overlay.SetActive(false);
        // The loader lives on an object of its own, because the overlay it is given has just been
        // switched off and a component on it would be off too.
        levels.sceneLoader = scene.Create("ChaseSceneLoader").AddComponent(new SceneLoader_2 { image = bar, progressText = percent, loading = overlay });
        return overlay;
    }

    private static void BuildSettings(GameObject canvas, MainMenu menu)
    {
        // The same dialog and sliders as the level's own settings, and the way to the brightness screen.
        var dialog = HudKit.Dialog(canvas, "SettingPanel", "SETTINGS", out var body, rows: HudKit.SettingsRows);
        menu.SettingPanel = dialog;
        menu.volumeSlider = HudKit.SliderRow(body, "VolumeSlider", "VOLUME", PrefKeys.Volume.Min, PrefKeys.Volume.Max, HudKit.SettingsSliderY(0), percent: true);
        // The value passed by the event is dropped. MenuVolume takes no argument, and the menu
        // already holds the slider in volumeSlider.
        menu.volumeSlider.OnValueChanged.AddListener(_ => menu.MenuVolume());
        menu.sensitivitySlider = HudKit.SliderRow(body, "SensitivitySlider", "LOOK SENSITIVITY", PrefKeys.Sensitivity.Min, PrefKeys.Sensitivity.Max, HudKit.SettingsSliderY(1));
        menu.brightness = HudKit.BrightnessRow(body, HudKit.SettingsSliderY(2));
        menu.volumeSlider.GameObject.AddComponent(new FocusDefault());
        HudKit.DialogButton(body, "CalibrateButton", "CALIBRATE", HudKit.SettingsFirstButtonRow).OnClick.AddCall(menu, nameof(MainMenu.Calibrate));
        // Save and Back share the row under Calibrate. Sides -1 and 1 put their centres 110 units
        // left and right of the middle, and at 200 wide that leaves 20 between them.
        MenuKit.DialogButton(body, "SettingSaveButton", "SAVE", HudKit.SettingsFirstButtonRow + 1, -1).OnClick.AddCall(menu, nameof(MainMenu.SettingSave));
        MenuKit.DialogButton(body, "SettingBackButton", "BACK", HudKit.SettingsFirstButtonRow + 1, 1).OnClick.AddCall(menu, nameof(MainMenu.SettingBack));
        dialog.SetActive(false);
    }

    private static void BuildExit(GameObject canvas, MainMenu menu)
    {
        var dialog = HudKit.Dialog(canvas, "ExitPanel", "LEAVE THE HOUSE?", out var body, rows: 1);
        menu.ExitPanel = dialog;
        MenuKit.DialogButton(body, "ExitYesButton", "QUIT", 0, -1).OnClick.AddCall(menu, nameof(MainMenu.QuitGame));
        var no = MenuKit.DialogButton(body, "ExitNoButton", "STAY", 0, 1);
        no.OnClick.AddCall(menu, nameof(MainMenu.ExitNoBtn));
        // The focus starts on STAY, so a confirm pressed twice by mistake does not close the game.
        no.GameObject.AddComponent(new FocusDefault());
        dialog.SetActive(false);
    }
}
