/*
 * Builds the menu's selection screens as object trees under one canvas. Build first makes a shared
 * preview figure of the resident, then runs one builder per screen and stores the results in the
 * menu's fields. A builder lays out its controls, adds the selection component that gets
 * references to them, and leaves the screen inactive. Clicks reach those components through calls
 * named with nameof, while most back controls ask the menu for the previous screen. The order of
 * building counts, because the clothes screen reads the skin screen back from the menu.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Assets;
using HushHouse.Game.Enemy;
using HushHouse.Game.Frontend;
using HushHouse.Game.House;
using HushHouse.Game.Level;

namespace HushHouse.Game.Scenes.Menu;

/// <summary>
/// The play flow's choices between the main screen and the evening: who the player is (gender, face),
/// how the resident looks (clothes, weapon), the night and the difficulty. Each screen is set in its
/// field of the menu, which puts it in the flow's order.
/// </summary>
public static class SelectionScreens
{
    /// <summary>Where the resident stands for the clothes and weapon screens: in the hall, facing the menu's view.</summary>
    public static readonly Vector3 PreviewPosition = new(7.5f, 0f, 2.75f);
    /// <summary>
    /// Degrees about the vertical axis, set as the figure's world rotation in BuildPreviewFigure.
    /// </summary>
    public const float PreviewYaw = 192f;

    /// <summary>
    /// Captions for the clothes screen, handed to PlayerSelection. The readonly keyword fixes the
    /// reference alone, so the elements could still be overwritten by other code.
    /// </summary>
    public static readonly string[] ClothesNames = ["OVERALLS", "BUTCHER'S APRON", "FLANNEL SHIRT"];

    /// <summary>The weapon pictures, drawn by the host from their names, in the order of the resident's weapons.</summary>
    public static readonly string[] ToolSprites = Indexed("tool_", EnemyTools.Names.Length);

    /// <summary>
    /// Call it with a menu whose selection fields may be replaced, since it assigns all six of
    /// them. A null liveView is accepted here and is passed on to the sky screen's component.
    /// </summary>
    public static void Build(Scene scene, GameObject canvas, MainMenu menu, RenderSettings? liveView)
    {
        // The figure has to exist before the clothes and weapon screens, which take its material,
        // its tools and its root object.
        var preview = BuildPreviewFigure(scene, out var previewRoot);
        menu.genderSelection = BuildGender(canvas, menu);
        menu.skinSelection = BuildSkins(canvas, menu);
        // BuildClothes reads menu.skinSelection while it runs, so the assignment above must come
        // first; otherwise the clothes screen would be given whatever the field held before.
        menu.selectionPanel = BuildClothes(canvas, menu, preview, previewRoot);
        menu.toolSelection = BuildTools(canvas, menu, preview, previewRoot);
        menu.skyBoxSelection = BuildSkies(canvas, menu, liveView);
        menu.difficultySelection = BuildDifficulty(canvas, menu);
    }

    /// <summary>
    /// Returns the figure for its clothes material and tools, and gives out the root separately,
    /// because the screens' components need the whole object as well as those parts.
    /// </summary>
    private static EnemyFigure BuildPreviewFigure(Scene scene, out GameObject root)
    {
        root = scene.Create("ResidentPreview", PreviewPosition);
        root.Transform.EulerAngles = new Vector3(0f, PreviewYaw, 0f);
        // The skin is looked up once, at build time, from the choice stored with the engine.
        var figure = EnemyFigure.Build(root, FigureRig.ChosenSkin(scene.Engine));
        // A cold light in front of it, so the clothes read in the dark hall; it goes with the figure.
        root.CreateChild("PreviewLight", new Vector3(0.3f, 1.9f, 1.3f)).AddComponent(new Light { Color = new Color(0.75f, 0.8f, 1f), Intensity = 2.2f, Range = 4.5f });
        var tool = Core.PrefKeys.SelectedToolIndex.Read(scene.Engine.Prefs);
        // Shows the tool whose index was stored and hides the rest: with index 1 and three tools
        // the result is off, on, off. An index outside the array throws nothing, it simply leaves
        // all the tools hidden.
        for (var i = 0; i < figure.Tools.Length; i++) figure.Tools[i].SetActive(i == tool);
        // Switched off last, after the light and tools are in place, so building the menu shows no
        // figure by itself. The clothes and weapon components receive this root.
        root.SetActive(false);
        return figure;
    }

    // ---- who the player is ----

    private static GameObject BuildGender(GameObject canvas, MainMenu menu)
    {
        var screen = MenuKit.Screen(canvas, "GenderSelection", "WHO ARE YOU?", "Choose who walks into the house tonight.");
        // The two cards are 300 wide with centres at -190 and 190, which leaves 80 between them.
        // Their captions are not empty, so PictureCard makes the pictures 290 high out of 360.
        var male = PictureCard(screen, "MaleButton", UiBuilder.Centered(-190, 40, 300, 360), Portraits.Male[0], "HIM");
        var female = PictureCard(screen, "FemaleButton", UiBuilder.Centered(190, 40, 300, 360), Portraits.Female[0], "HER");
        var next = NextButton(screen, "GenderNextButton");
        BackTo(screen, menu, "GenderBackButton");
        // No click call is added to the cards or to the next button here, unlike on the sky and
        // difficulty screens; the component gets references to them instead.
        screen.AddComponent(new GenderSelection { maleButton = male.Transform, femaleButton = female.Transform, nextButton = next });
        screen.SetActive(false);
        return screen;
    }

    private static GameObject BuildSkins(GameObject canvas, MainMenu menu)
    {
        // The screen starts out with the male portraits, both in the large preview and on the
        // cards. The component is given the images, so their sprites can be changed without
        // rebuilding the cards.
        var screen = MenuKit.Screen(canvas, "SkinSelection", "YOUR FACE", "The first is yours. The others open after a short ad.");
        var frame = UiBuilder.Image(screen, "SkinPreviewFrame", MenuKit.LeftMiddle(MenuKit.Margin, 30, 340, 380), MenuKit.Plate);
        frame.Roundness = 0.06f;
        // A child of the frame and 40 smaller both ways, so a border of 20 stays visible around
        // the portrait.
        var preview = UiBuilder.Image(frame.GameObject, "SkinPreview", UiBuilder.Centered(0, 0, 300, 340), Color.White, Portraits.Male[0]);
        preview.RaycastTarget = false;

        var male = MenuKit.Button(screen, "SkinMaleButton", MenuKit.TopLeft(500, 190, 164, 52), "HIM", 24f);
        var female = MenuKit.Button(screen, "SkinFemaleButton", MenuKit.TopLeft(696, 190, 164, 52), "HER", 24f);

        var count = Portraits.PerGender;
        // Four parallel arrays: index i means the same skin in all of them. They must keep the
        // same length and order, because the component receives them side by side.
        var buttons = new Button?[count];
        var icons = new Image?[count];
        var locks = new GameObject?[count];
        var badges = new GameObject?[count];
        for (var i = 0; i < count; i++)
        {
            // Two columns, filled row by row: the remainder picks the column and the whole-number
            // division picks the row. For i = 3 that gives x = 696 and y = 446. The columns line
            // up with the HIM and HER buttons above.
            var x = 500 + (i % 2) * 196;
            var y = 266 + (i / 2) * 180;
            // Object names count from one while the arrays count from zero, so index 0 belongs to
            // "Skin1Button".
            var name = "Skin" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var card = PictureCard(screen, name + "Button", MenuKit.TopLeft(x, y, 164, 164), Portraits.Male[i], "");
            buttons[i] = card;
            // Finds the portrait that PictureCard made as the card's first child. The shade and
            // badge are added after it, so they don't take its place.
            icons[i] = FirstChildImage(card.GameObject);
            // Partly transparent, so the portrait still shows through. The first card gets a shade
            // and a badge like the others; which of them are shown is not settled in this loop.
            var shade = UiBuilder.Image(card.GameObject, name + "Lock", UiRect.Stretch(), MenuKit.LockShade.WithAlpha(0.72f));
            shade.Roundness = 0.06f;
            shade.RaycastTarget = false;
            // A child of the shade, so switching the shade off hides the lock picture with it.
            UiBuilder.Image(shade.GameObject, name + "LockIcon", UiBuilder.Centered(0, -12, 54, 54), Palette.Bone, "lock").RaycastTarget = false;
            locks[i] = shade.GameObject;
            // Hangs from the card and not from the shade, so the badge and the lock can be
            // switched on and off separately.
            var badge = UiBuilder.Image(card.GameObject, name + "AdBadge", UiRect.At(new Vector2(1f, 1f), new Vector2(-6, -6), new Vector2(64, 32), new Vector2(1f, 1f)), Palette.Ember, "ad_badge");
            badge.RaycastTarget = false;
            badges[i] = badge.GameObject;
        }
        var next = NextButton(screen, "SkinNextButton");
        BackTo(screen, menu, "SkinBackButton");
        // Added after the loop, once the arrays are filled, and before the gender buttons are
        // wired, because those calls need the component as their target.
        var skins = screen.AddComponent(new SkinSelection
        {
            previewImage = preview,
            skinButtons = buttons,
            skinIcons = icons,
            lockIcons = locks,
            watchVideoIcons = badges,
            genderButtons = [male.Transform, female.Transform],
            nextButton = next,
        });
        male.OnClick.AddCall(skins, nameof(SkinSelection.SelectMale));
        female.OnClick.AddCall(skins, nameof(SkinSelection.SelectFemale));
        screen.SetActive(false);
        return screen;
    }

    // ---- how the resident looks ----

    private static GameObject BuildClothes(GameObject canvas, MainMenu menu, EnemyFigure figure, GameObject figureRoot)
    {
        var screen = MenuKit.Screen(canvas, "TextureSelection", "ITS CLOTHES", "Dress the resident. It wears them when it comes for you.");
        Stepper(screen, "Texture", out var caption, out var previous, out var next, out var unlock, out var play);
        // The field called mainMenu is given the skin screen, not the menu object. The unlock and
        // play buttons are passed as objects so they can be switched on and off.
        var clothes = screen.AddComponent(new PlayerSelection
        {
            mainMenu = menu.skinSelection,
            player = figureRoot,
            playerMaterial = figure.Clothes,
            unlockButton = unlock.GameObject,
            playButton = play.GameObject,
            caption = caption,
            captions = ClothesNames,
        });
        previous.OnClick.AddCall(clothes, nameof(PlayerSelection.PreviousTexture));
        next.OnClick.AddCall(clothes, nameof(PlayerSelection.NextTexture));
        unlock.OnClick.AddCall(clothes, nameof(PlayerSelection.watchVideoUnlockTexture));
        play.OnClick.AddCall(clothes, nameof(PlayerSelection.onClickPlay));
        var back = MenuKit.BackButton(screen, "TextureBackButton");
        // Back is handled by the clothes component, which has been given both the figure and the
        // skin screen. The other screens use BackTo instead.
        back.OnClick.AddCall(clothes, nameof(PlayerSelection.back));
        screen.SetActive(false);
        return screen;
    }

    private static GameObject BuildTools(GameObject canvas, MainMenu menu, EnemyFigure figure, GameObject figureRoot)
    {
        var screen = MenuKit.Screen(canvas, "ToolSelection", "ITS WEAPON", "What it carries through the house, and after you.");
        Stepper(screen, "Tool", out var caption, out var previous, out var next, out var unlock, out var play);
        // Anchor and pivot are both at the middle of the right edge, so the negative margin moves
        // the frame inwards from that edge.
        var frame = UiBuilder.Image(screen, "ToolPreviewFrame", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-MenuKit.Margin, 20), new Vector2(420, 200), new Vector2(1f, 0.5f)), MenuKit.Plate);
        frame.Roundness = 0.06f;
        // Starts on the first weapon's picture, whatever index is stored. This needs at least one
        // entry in EnemyTools.Names, since an empty list would throw here.
        var picture = UiBuilder.Image(frame.GameObject, "ToolPreview", UiBuilder.Centered(0, 0, 380, 160), Palette.Bone, ToolSprites[0]);
        picture.RaycastTarget = false;
        // toolSprites and captions both follow the order of EnemyTools.Names, so one index fits
        // both. A reordering of the names carries over to the captions, but the pictures are
        // numbered and stay at their index.
        var tools = screen.AddComponent(new ToolSelection
        {
            previewImage = picture,
            toolSprites = ToolSprites,
            previewTools = figure.Tools,
            previewFigure = figureRoot,
            unlockButton = unlock.GameObject,
            playButton = play.GameObject,
            caption = caption,
            captions = [.. EnemyTools.Names.Select(n => n.ToUpperInvariant())],
        });
        previous.OnClick.AddCall(tools, nameof(ToolSelection.PreviousTool));
        next.OnClick.AddCall(tools, nameof(ToolSelection.NextTool));
        unlock.OnClick.AddCall(tools, nameof(ToolSelection.WatchVideoUnlockTool));
        play.OnClick.AddCall(tools, nameof(ToolSelection.onClickPlay));
        BackTo(screen, menu, "ToolBackButton");
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The left-hand controls of a list screen: the entry's name between previous and next, and under it
    /// either the choose control or, on a locked entry, the unlock control. Returns their holder.
    /// </summary>
    private static GameObject Stepper(GameObject screen, string prefix, out Label caption, out Button previous, out Button next, out Button unlock, out Button play)
    {
        // The top row fills the 420 width exactly: 64 for an arrow, 8 gap, 276 for the name, 8 gap
        // and 64 for the other arrow.
        var holder = UiBuilder.Element(screen, prefix + "Controls", MenuKit.LeftMiddle(MenuKit.Margin, 110, 420, 200));
        previous = ArrowButton(holder, prefix + "PreviousButton", MenuKit.TopLeft(0, 0, 64, 64), 180f);
        caption = UiBuilder.Label(holder, prefix + "Name", MenuKit.TopLeft(72, 0, 276, 64), "", 24f, Palette.Bone);
        next = ArrowButton(holder, prefix + "NextButton", MenuKit.TopLeft(356, 0, 64, 64), 0f);
        play = MenuKit.Button(holder, prefix + "PlayButton", MenuKit.TopLeft(0, 96, 420, 64), "CHOOSE", 28f);
        play.GameObject.AddComponent(new FocusDefault());
        // Has the same rectangle as the choose button, so the two would overlap if both were
        // active. Both carry a FocusDefault, which gives either one a starting focus when it is
        // the one shown.
        unlock = MenuKit.Button(holder, prefix + "UnlockButton", MenuKit.TopLeft(0, 96, 420, 64), "LOCKED: WATCH AD", 26f);
        unlock.GameObject.AddComponent(new FocusDefault());
        UiBuilder.Image(unlock.GameObject, prefix + "UnlockLock", UiRect.At(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(30, 30), new Vector2(0f, 0.5f)), Palette.Bone, "lock")
            .RaycastTarget = false;
        return holder;
    }

    /// <summary>
    /// One arrow picture serves both directions: previous passes a turn of 180 degrees and next
    /// passes 0. The turn is applied to the picture alone, so the button's rectangle stays as it
    /// is.
    /// </summary>
    private static Button ArrowButton(GameObject parent, string name, UiRect rect, float turn)
    {
        var button = MenuKit.Button(parent, name, rect, "", 24f);
        var arrow = UiBuilder.Image(button.GameObject, name + "Arrow", UiBuilder.Centered(0, 0, 34, 34), Palette.Bone, "arrow");
        arrow.RaycastTarget = false;
        arrow.ShowWith = button.GetComponent<Image>();
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        return button;
    }

    // ---- the night and the difficulty ----

    private static GameObject BuildSkies(GameObject canvas, MainMenu menu, RenderSettings? liveView)
    {
        var screen = MenuKit.Screen(canvas, "SkyBoxSelection", "THE NIGHT", "What falls over the house while you are inside.");
        var skies = HouseSkies.All;
        var cards = new Transform?[skies.Length];
        // The component is added while the array is still empty, and the loop fills that same
        // array afterwards. Keep filling it in place: a new array assigned to cards would not
        // reach the component.
        var selection = screen.AddComponent(new SkyBoxSelection { liveView = liveView, skyButtons = cards });
        for (var i = 0; i < skies.Length; i++)
        {
            var sky = skies[i];
            // The picture is found by the sky's name in lower case, so a renamed sky needs a
            // sprite of the matching name.
            var card = ChoiceCard(screen, "Sky" + sky.Name + "Button", i, skies.Length, "sky_" + sky.Name.ToLowerInvariant(), sky.Title, sky.Line);
            // The index is passed as an argument at this moment, so each card keeps its own value
            // and not the loop's final one. It refers to the order of HouseSkies.All.
            card.OnClick.AddCall(selection, nameof(SkyBoxSelection.Choose), i);
            cards[i] = card.Transform;
        }
        NextButton(screen, "SkyNextButton").OnClick.AddCall(selection, nameof(SkyBoxSelection.Next));
        BackTo(screen, menu, "SkyBackButton");
        screen.SetActive(false);
        return screen;
    }

    private static GameObject BuildDifficulty(GameObject canvas, MainMenu menu)
    {
        var screen = MenuKit.Screen(canvas, "DifficultySelection", "HOW AFRAID?", "How far the resident sees and hears, and how fast it walks.");
        var levels = EnemyDifficulties.All;
        var cards = new Transform?[levels.Length];
        // As on the sky screen, the array is handed over first and filled by the loop below.
        var selection = screen.AddComponent(new DifficultySelection { difficultyButtons = cards });
        for (var i = 0; i < levels.Length; i++)
        {
            var d = levels[i];
            // Here the picture is chosen by position and not by name, so reordering the levels
            // would pair them with different pictures.
            var card = ChoiceCard(screen, "Difficulty" + d.Name + "Button", i, levels.Length, "difficulty_" + i.ToString(CultureInfo.InvariantCulture), d.Title, d.Line);
            card.OnClick.AddCall(selection, nameof(DifficultySelection.Choose), i);
            cards[i] = card.Transform;
        }
        NextButton(screen, "DifficultyNextButton").OnClick.AddCall(selection, nameof(DifficultySelection.Next));
        BackTo(screen, menu, "DifficultyBackButton");
        screen.SetActive(false);
        return screen;
    }

    // ---- pieces ----

    /// <summary>A card of a row of choices: a picture above, its name and a line under it.</summary>
    private static Button ChoiceCard(GameObject screen, string name, int index, int count, string sprite, string title, string line)
    {
        const float width = 330f, gap = 28f;
        // Centres the row around zero, with 358 from one card to the next. Three cards land at
        // -358, 0 and 358, two at -179 and 179. Dividing by 2f keeps the half step that
        // whole-number division would drop for an even count.
        var x = (index - (count - 1) / 2f) * (width + gap);
        var go = UiBuilder.Element(screen, name, UiBuilder.Centered(x, 20, width, 360));
        var plate = go.AddComponent(new Image { Color = MenuKit.Plate, Roundness = 0.06f });
        var button = go.AddComponent(new Button());
        var picture = UiBuilder.Image(go, name + "Picture", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(width - 32, 170), new Vector2(0.5f, 0f)), Color.White, sprite);
        // The picture covers part of the card, so it is kept out of pointer hits and leaves them
        // to the button's own plate.
        picture.RaycastTarget = false;
        picture.ShowWith = plate;
        UiBuilder.Label(go, name + "Title", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 222), new Vector2(width - 24, 44)), title, 32f, Palette.Bone).ShowWith = plate;
        UiBuilder.Label(go, name + "Line", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 270), new Vector2(width - 40, 80)), line, 19f, Palette.Ash).ShowWith = plate;
        return button;
    }

    /// <summary>A card that is a picture with a caption under it (empty caption: the picture fills the card).</summary>
    private static Button PictureCard(GameObject parent, string name, UiRect rect, string sprite, string caption)
    {
        var go = UiBuilder.Element(parent, name, rect);
        var plate = go.AddComponent(new Image { Color = MenuKit.Plate, Roundness = 0.06f });
        var button = go.AddComponent(new Button());
        var size = rect.SizeDelta;
        // With a caption 70 is kept free for the text; without one the picture keeps a margin of
        // 10 at top and bottom. A 164 square card with no caption gets a 144 square picture.
        var pictureHeight = caption.Length > 0 ? size.Y - 70 : size.Y - 20;
        // Must stay the first child made on the card, because FirstChildImage looks at child 0.
        var picture = UiBuilder.Image(go, name + "Picture", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(size.X - 20, pictureHeight), new Vector2(0.5f, 0f)), Color.White, sprite);
        picture.RaycastTarget = false;
        picture.ShowWith = plate;
        if (caption.Length > 0)
            UiBuilder.Label(go, name + "Caption", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(size.X - 20, 48)), caption, 30f, Palette.Bone).ShowWith = plate;
        return button;
    }

    /// <summary>
    /// Gives null for a card with no children, which is why the icon array allows null entries.
    /// </summary>
    private static Image? FirstChildImage(GameObject card) =>
        card.Transform.ChildCount > 0 ? card.Transform.GetChild(0).GameObject.GetComponent<Image>() : null;

    /// <summary>The way on, bottom right; the focus starts there, so Enter alone keeps the choices as they stand and goes on.</summary>
    private static Button NextButton(GameObject screen, string name)
    {
        // Anchor and pivot are both the bottom right corner, so the negative offsets pull the
        // button in from the edges.
        var next = MenuKit.Button(screen, name, UiRect.At(new Vector2(1f, 1f), new Vector2(-MenuKit.Margin, -56), new Vector2(220, 56), new Vector2(1f, 1f)), "NEXT", 24f);
        next.GameObject.AddComponent(new FocusDefault());
        return next;
    }

    /// <summary>
    /// The previous screen is looked up when the button is clicked, not when it is built. That
    /// matters because the screen is not yet stored in its menu field at this point.
    /// </summary>
    private static void BackTo(GameObject screen, MainMenu menu, string name) =>
        MenuKit.BackButton(screen, name).OnClick.AddListener(() => menu.ShowPrevious(screen));

    /// <summary>
    /// Numbers start at zero: "tool_" with a count of 3 gives tool_0, tool_1 and tool_2. A count of
    /// zero gives an empty array.
    /// </summary>
    private static string[] Indexed(string prefix, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
