/*
 * Pauses, ends and leaves a stealth level, in two variants built on StealthSession's shared pause,
 * win and menu-exit steps. The full controller puts ad breaks and gameplay events around those
 * steps and can switch to the chase scene; the reduced one runs them without either. The base
 * classes keep the lives and call back into GameOver when the last one is gone. Both variants set
 * HasSaveGame to 0 on a loss or a win.
 */
using HushHouse.Engine.Objects;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;

namespace HushHouse.Game.Session;

/// <summary>The stealth level's session controller, with ad breaks, gameplay events and the chase switch.</summary>
public sealed class GameControll : StealthSession
{
    public static GameControll? instance;

    public GameObject? changeModePanle;
    public GameObject? ads_Loading;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        instance = this;                                                              // S1
        base.Start();
    }

    protected override void OnDestroy()
    {
        // A controller that has already been replaced by a newer one must not clear the newer
        // one's reference.
        if (instance == this) instance = null;
    }

    public override void PauseGame()
    {
        LogGameplayEvent("QN_Pause_L_");
        if (pause)
        {
            Ads_Manager.instance?.HideMediumBanner();
            TogglePause(unpausing: true);
        }
        else
        {
            // The delay has to count unscaled time, because the next call holds game time.
            RunAdBreak(useUnscaledTime: true);
            TogglePause(unpausing: false);
        }
    }

    public override void ResumeGame()
    {
        LogGameplayEvent("QN_Pause_Resume_");
        Ads_Manager.instance?.HideMediumBanner();
        Engine.TimeArbiter.Release(TimeHolders.Pause);
    }

    public override void GameOver()
    {
        // Stored and flushed ahead of the ad break, so the cleared mark does not depend on the
        // break finishing.
        PrefKeys.HasSaveGame.Write(Engine.Prefs, 0);
        Engine.Prefs.Flush();
        RunAdBreak(useUnscaledTime: false);
        gameOverPanel?.SetActive(true);
    }

    public override void GameWin()
    {
        RunAdBreak(useUnscaledTime: false);
        ShowGameWin();
    }

    public override void MainMenuExit(int saveGame)
    {
        // Any value but 0 or 1 makes StoreMenuExit return false: nothing is stored and no scene
        // loads.
        if (StoreMenuExit(saveGame)) Engine.Scenes.LoadSceneAsync(SceneNames.MainMenu);
    }

    /// <summary>Records a gameplay event named prefix + level, only while the network is reachable.</summary>
    public void RestartHomeAnalytics(string eventString) => LogGameplayEvent(eventString);

    public void OnClickChangeMode()
    {
        // The question panel opens from the callback handed to the rewarded video; with no ads
        // manager the click does nothing.
        if (Ads_Manager.instance is { } ads) ads.ShowRewardedVideo(() => changeModePanle?.SetActive(true));
    }

    public void OnChangeMode()
    {
        // Writes 0 just when the key is absent, so a value already stored survives the switch.
        if (!PrefKeys.ChaseMode.Exists(Engine.Prefs))
        {
            PrefKeys.ChaseMode.Write(Engine.Prefs, 0);
            Engine.Prefs.Flush();
        }
        Engine.Scenes.LoadScene(SceneNames.HorrorChase);
    }

    public void Cancel() => changeModePanle?.SetActive(false);

    public void ShowInterstitialGameScene() => ads_Loading?.SetActive(true);

    private void RunAdBreak(bool useUnscaledTime)
    {
        if (AdsHelper.instance is not { } helper) return;
        // The manager is looked up when the delayed action runs, so one that has gone by then is
        // skipped.
        helper.RunWithPanelDelay(() => Ads_Manager.instance?.ShowInterstitial(), useUnscaledTime);
    }

    private void LogGameplayEvent(string prefix)
    {
        if (Engine.App.IsOnline) CustomAnalytics.logAnalyticsEvent(prefix + currentLevel.EventSuffix);
    }
}

/// <summary>The reduced session controller: no ad breaks, no gameplay events, no chase switch.</summary>
public sealed class GameControll1 : StealthSession
{
    /// <summary>
    /// Passing the current flag flips it: false pauses, true resumes.
    /// </summary>
    public override void PauseGame() => TogglePause(unpausing: pause);

    public override void ResumeGame() => Engine.TimeArbiter.Release(TimeHolders.Pause);

    public override void GameOver()
    {
        PrefKeys.HasSaveGame.Write(Engine.Prefs, 0);
        Engine.Prefs.Flush();
        gameOverPanel?.SetActive(true);
    }

    public override void GameWin() => ShowGameWin();

    public override void MainMenuExit(int saveGame)
    {
        if (StoreMenuExit(saveGame)) Engine.Scenes.LoadScene(SceneNames.LoadScene);
    }

    /// <summary>Kept for scene controls shared with the full controller; the reduced one shows no ads.</summary>
    public void ShowInterstitialGameScene() { }
}
