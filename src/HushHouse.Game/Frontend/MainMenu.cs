using System.Collections;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Frontend;

#pragma warning disable CA2211 // the selection screens reach the menu statically

/// <summary>
/// The menu scene's controller: its screens, the settings, the new-game and continue starts, the exit
/// dialog, the outside links and the numbered ad points of the play flow. The play flow's screens are
/// shown in the order of <see cref="PlayFlow"/>; each screen's own controls move along it.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Seconds between choosing new game or continue and the loading screen.</summary>
    public const float StartGameDelay = 2f;

    public const float DefaultSensitivity = 20f;
    public const float DefaultVolume = 1f;

    public static MainMenu? instance;

    /// <summary>
    /// The menu of <paramref name="caller"/>'s own game: the static one when it belongs there, else the one in
    /// its scenes (two games in one process, as tests run them, each find their own).
    /// </summary>
    public static MainMenu? Of(Component caller) =>
        instance is { IsDestroyed: false } m && m.Engine == caller.Engine ? m : caller.Engine.Objects.FindFirst<MainMenu>();

    public GameObject? mainMenuPanel;
    public GameObject? SettingPanel;
    public GameObject? ExitPanel;
    public GameObject? genderSelection, skinSelection, selectionPanel, toolSelection, skyBoxSelection, difficultySelection;
    public GameObject? environmentSelection, modeSelection;
    public GameObject? escapeLevelPanel, chaseLevelPanel;
    public AudioSource? menuVolume;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;
    public BrightnessControl? brightness;
    public Button? continueButton;
    public string levelSceneName = SceneNames.GamePlay;
    public bool[] interstitialConfig = new bool[5];

    /// <summary>Overlays that, while shown, mean the menu is on its way out: the way back does nothing then.</summary>
    public GameObject?[] leavingOverlays = [];

    /// <summary>
    /// Dialogs of other screens that the way back closes first (the daily reward's popup and panel): each
    /// closes what it has open and says so, or returns false.
    /// </summary>
    public readonly List<Func<bool>> backClosers = new();

    /// <summary>Whether new game or continue has been chosen (the loading screen follows).</summary>
    public bool IsStarting { get; private set; }

    /// <summary>
    /// The play flow's screens in the order the player meets them, from the main screen to the mode choice;
    /// screens not in this scene are passed over. This order is the only place it is written down.
    /// </summary>
    public GameObject?[] PlayFlow =>
    [
        mainMenuPanel, genderSelection, skinSelection, selectionPanel, toolSelection, skyBoxSelection,
        difficultySelection, environmentSelection, modeSelection,
    ];

    protected override void Awake()
    {
        instance = this;
        // A level left while paused comes back at normal speed: the scene load ended the level's holds, and
        // the pause is let go here too in case the menu was built without a load (a test, the console).
        Engine.TimeArbiter.Release(TimeHolders.Pause);
        Engine.TimeArbiter.Release(TimeHolders.Briefing);
        if (continueButton is not null) continueButton.Interactable = false;
        if (menuVolume is not null && volumeSlider is not null) menuVolume.Volume = volumeSlider.Value;

        var prefs = Engine.Prefs;
        if (PrefKeys.Sensitivity.Exists(prefs)) SetSlider(sensitivitySlider, PrefKeys.Sensitivity.Read(prefs));
        else
        {
            SetSlider(sensitivitySlider, DefaultSensitivity);
            PrefKeys.Sensitivity.Write(prefs, DefaultSensitivity);
        }
        if (PrefKeys.Volume.Exists(prefs)) SetSlider(volumeSlider, PrefKeys.Volume.Read(prefs));
        else
        {
            SetSlider(volumeSlider, DefaultVolume);
            PrefKeys.Volume.Write(prefs, DefaultVolume);
        }
        if (PrefKeys.HasSaveGame.Exists(prefs) && PrefKeys.HasSaveGame.Read(prefs) == 1 && continueButton is not null)
            continueButton.Interactable = true;

        interstitialConfig =
        [
            TVK_AdIDs.isFirstIntersitialMax, TVK_AdIDs.isSecondIntersitialMax, TVK_AdIDs.isThirdIntersitialMax,
            TVK_AdIDs.isFourthIntersitialMax, TVK_AdIDs.isFifthIntersitialMax,
        ];
    }

    protected override void Start()
    {
        if (Ads_Manager.instance is not { } ads) return;
        ads.HideMediumBanner();
        ads.ShowSmallBanner();
        ads.ShowSmallBanner2();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- the play flow ----

    public void onClickPlay() => ShowNext(mainMenuPanel);

    /// <summary>Hides a flow screen and shows the one after it.</summary>
    public void ShowNext(GameObject? from) => Move(from, +1);

    /// <summary>Hides a flow screen and shows the one before it.</summary>
    public void ShowPrevious(GameObject? from) => Move(from, -1);

    private void Move(GameObject? from, int step)
    {
        var flow = PlayFlow;
        var at = Array.IndexOf(flow, from);
        if (from is null || at < 0) return;
        for (var i = at + step; i >= 0 && i < flow.Length; i += step)
        {
            if (flow[i] is not { } next) continue;
            from.SetActive(false);
            next.SetActive(true);
            return;
        }
    }

    /// <summary>From a level list back to the mode choice.</summary>
    public void BackToModes()
    {
        escapeLevelPanel?.SetActive(false);
        chaseLevelPanel?.SetActive(false);
        modeSelection?.SetActive(true);
    }

    /// <summary>
    /// The way back (Escape, the gamepad's B): closes the open dialog, steps back along the flow, and on
    /// the main screen asks whether to quit. Nothing happens once the menu is on its way to a level, or
    /// while an ad break covers the screen.
    /// </summary>
    public void Back()
    {
        if (IsStarting || Array.Exists(leavingOverlays, o => o is { ActiveInHierarchy: true })) return;
        if (Ads_Manager.instance?.panelDelay is { ActiveInHierarchy: true }) return;
        foreach (var close in backClosers)
            if (close()) return;
        if (ExitPanel is { ActiveSelf: true }) ExitNoBtn();
        else if (SettingPanel is { ActiveSelf: true }) SettingBack();
        else if (escapeLevelPanel is { ActiveSelf: true } || chaseLevelPanel is { ActiveSelf: true }) BackToModes();
        else if (mainMenuPanel is { ActiveSelf: true }) ExitShowAd();
        else
        {
            foreach (var screen in PlayFlow)
            {
                if (screen is not { ActiveSelf: true }) continue;
                ShowPrevious(screen);
                return;
            }
        }
    }

    // ---- starting a level ----

    /// <summary>0 starts a new game, 1 continues the saved one, after <see cref="StartGameDelay"/> seconds.</summary>
    public void StartGame(int state)
    {
        if (state is not (0 or 1) || IsStarting) return;
        IsStarting = true;
        StartSequence(StartAfterDelay(state));
    }

    private IEnumerator StartAfterDelay(int state)
    {
        yield return new WaitSeconds(StartGameDelay);
        PrefKeys.SceneName.Write(Engine.Prefs, levelSceneName);
        PrefKeys.LoadGame.Write(Engine.Prefs, state);
        Engine.Scenes.LoadScene(SceneNames.LoadScene);
    }

    // ---- settings ----

    public void SettingBtnAds()
    {
        RunAdPause(() => Ads_Manager.instance?.ShowAdmobInterstitial());
        SettingPanel?.SetActive(true);
    }

    public void SettingSave()
    {
        Ads_Manager.instance?.HideMediumBanner();
        Configure();
    }

    public void Configure()
    {
        if (volumeSlider is not null) PrefKeys.Volume.Write(Engine.Prefs, volumeSlider.Value);
        if (sensitivitySlider is not null) PrefKeys.Sensitivity.Write(Engine.Prefs, sensitivitySlider.Value);
        brightness?.Store();
        SettingPanel?.SetActive(false);
    }

    /// <summary>Leaves the settings without saving: the sliders and the music go back to what is stored.</summary>
    public void SettingBack()
    {
        Ads_Manager.instance?.HideMediumBanner();
        var prefs = Engine.Prefs;
        SetSlider(volumeSlider, PrefKeys.Volume.Exists(prefs) ? PrefKeys.Volume.Read(prefs) : DefaultVolume);
        SetSlider(sensitivitySlider, PrefKeys.Sensitivity.Exists(prefs) ? PrefKeys.Sensitivity.Read(prefs) : DefaultSensitivity);
        SettingPanel?.SetActive(false); // the brightness slider goes back to the stored value as it hides
    }

    /// <summary>Leaves the settings, without saving them, for the brightness screen, which comes back to the menu.</summary>
    public void Calibrate()
    {
        if (IsStarting) return;
        SettingBack();
        Engine.Scenes.LoadScene(SceneNames.Calibration);
    }

    /// <summary>Moves a slider as a player would, so the music follows the volume slider.</summary>
    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null) slider.Value = value;
    }

    public void MenuVolume()
    {
        if (menuVolume is not null && volumeSlider is not null) menuVolume.Volume = volumeSlider.Value;
    }

    // ---- leaving ----

    public void ExitShowAd()
    {
        RunAdPause(() => Ads_Manager.instance?.ShowAdmobInterstitial());
        ExitPanel?.SetActive(true);
    }

    public void ExitNoBtn()
    {
        Ads_Manager.instance?.HideMediumBanner();
        ExitPanel?.SetActive(false);
    }

    public void QuitGame()
    {
        Engine.Log.Info("Game Quit");
        Engine.App.Quit();
    }

    // ---- outside links ----

    public void Privacy() => Engine.App.Links.Open(MenuLinks.PrivacyPolicy);
    public void Rate() => Engine.App.Links.Open(MenuLinks.StorePage);
    public void MoreApp() => Engine.App.Links.Open(MenuLinks.DeveloperPage);

    // ---- ad points ----

    /// <summary>An interstitial at a numbered point of the play flow, within the remote count and the five configured points.</summary>
    public void ShowInterstitialByIndex(int index)
    {
        if (Ads_Manager.instance is null) return;
        if ((long)index >= TVK_AdIDs.IntersitialCount)
        {
            Engine.Log.Info("Interstitial limit reached");
            return;
        }
        if (index < 0 || index >= interstitialConfig.Length)
        {
            Engine.Log.Warning("Invalid interstitial index");
            return;
        }
        var mediationFirst = interstitialConfig[index];
        RunAdPause(() =>
        {
            if (Ads_Manager.instance is not { } ads) return;
            if (mediationFirst) ads.ShowInterstitial();
            else ads.ShowAdmobInterstitial();
        });
    }

    private static void RunAdPause(Action action)
    {
        if (Ads_Manager.instance is null) return;
        AdsHelper.instance?.RunWithPanelDelay(action, useUnscaledTime: false);
    }
}
