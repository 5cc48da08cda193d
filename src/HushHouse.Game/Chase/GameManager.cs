using System.Collections;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Timing;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;
using HushHouse.Game.Session;

namespace HushHouse.Game.Chase;

#pragma warning disable CA2211 // the finish, the cut scenes and the pursuer reach the session statically

/// <summary>
/// The chase scene's session: sets up the chosen course (level 0 opens with its cut scene, the others go
/// straight to the start screen), starts the run, and owns the ways out: the win after the success cut
/// scene, the failure after the pursuer's kill, the next course, restart, the menu, pause, and the switch to
/// the stealth mode. On the level session's base: its pause, and one life, which the pursuer's kill ends.
/// </summary>
public sealed class GameManager : LevelSession
{
    public static GameManager? Instance;

    public GameObject? player;
    public GameObject? EnemyPlayer;
    public GameObject? StartCanvas;
    public GameObject? playerCanvas;
    public GameObject? changeModePanle;
    public GameObject? failPanel;
    public GameObject? successPanel;
    public GameObject? Confetti;
    public GameObject? SkipBtn;
    public GameObject?[] Levels = [];
    public Transform?[] PlayerPositions = [];
    public Transform?[] EnemyPositions = [];
    public Camera? PlayerCamera;

    /// <summary>The course being played, decided once when the scene opens.</summary>
    public int level;

    /// <summary>The run is on: the start control was pressed and neither the finish nor the pursuer has ended it.</summary>
    public bool running;

    /// <summary>Darkens the screen at the end of a run (the pursuer's kill brings it; see <see cref="PlayerChase"/>).</summary>
    public ScreenFader? fader;

    protected override void Awake()
    {
        Instance = this;                                                               // A1
        lifeCount = 1;
        level = ChaseCourse.Resolve(Engine.Prefs, Engine.Log);
        if (Ads_Manager.instance is { } ads)                                           // A2
        {
            ads.HideMediumBanner();
            ads.ShowSmallBanner();
            ads.ShowSmallBanner2();
        }
        if (level < Levels.Length) Levels[level]?.SetActive(true);                     // A3
        if (level > 0) CutSceneOff();                                                  // A4
        else FreePointer();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!Engine.Input.GetButtonDown(InputNames.Pause)) return;
        // Esc goes back: out of the mode question or the pause panel; otherwise it pauses, in any state but the
        // two end panels, whose own controls are the ways on.
        if (changeModePanle is { ActiveSelf: true }) Cancel();
        else if (pause || !(failPanel is { ActiveSelf: true } || successPanel is { ActiveSelf: true })) PauseGame();
    }

    public override void PauseGame()
    {
        if (pause) Resume();
        else Pause();
    }

    public override void ResumeGame() => Resume();

    public void WatchVideoSkip()
    {
        if (Ads_Manager.instance is { } ads && Engine.App.IsOnline) ads.ShowRewardedVideo(CutSceneOff);
    }

    public void CutSceneOff()
    {
        LevelsScript.instance?.cutScene?.SetActive(false);
        SkipBtn?.SetActive(false);
        if (player is not null)
        {
            player.SetActive(true);
            if (At(PlayerPositions) is { } p)
            {
                player.Transform.Position = p.Position;
                player.Transform.Rotation = p.Rotation;
            }
        }
        if (EnemyPlayer is not null && At(EnemyPositions) is { } e)
        {
            EnemyPlayer.Transform.Position = e.Position;
            EnemyPlayer.Transform.Rotation = e.Rotation;
        }
        StartCanvas?.SetActive(true);
        FreePointer();
    }

    public void StartGame()
    {
        if (player?.GetComponent<PlayerController1>() is { } movement) movement.Enabled = true;
        EnemyPlayer?.SetActive(true);
        StartCanvas?.SetActive(false);
        playerCanvas?.SetActive(true);
        running = true;
        Engine.App.SetCursor(visible: false, locked: true);
    }

    public void onFail()
    {
        running = false;
        RunAdBreak(useUnscaledTime: false);
        failPanel?.SetActive(true);
        // The run's controls have nothing left to do under the panel.
        playerCanvas?.SetActive(false);
        EnemyPlayer?.SetActive(false);
        FreePointer();
    }

    public void cutSceneCompleteDelay()
    {
        running = false;
        LevelsScript.instance?.cutSceneComplete?.SetActive(false);
        if (PlayerCamera is not null) PlayerCamera.Enabled = true;
        successPanel?.SetActive(true);
        RunAdBreak(useUnscaledTime: false);
        FreePointer();
    }

    public void next()
    {
        if (level >= ChaseCourse.Last)
        {
            Engine.Scenes.LoadScene(SceneNames.MainMenu);
            return;
        }
        PrefKeys.ChaseMode.Write(Engine.Prefs, level + 1);
        Engine.Prefs.Flush();
        Engine.Scenes.LoadScene(GameObject.Scene.BuildIndex);
    }

    public void restart() => Engine.Scenes.LoadSceneAsync(SceneNames.HorrorChase);

    public void go_To_MainMenu() => Engine.Scenes.LoadSceneAsync(SceneNames.MainMenu);

    public void Pause()
    {
        if (pause) return;
        RunAdBreak(useUnscaledTime: true);
        TogglePause(unpausing: false);
    }

    public void Resume()
    {
        TogglePause(unpausing: true);
        Ads_Manager.instance?.HideMediumBanner();
        if (!running) FreePointer();
    }

    public void OnClickChangeMode() => Ads_Manager.instance?.ShowRewardedVideo(() => changeModePanle?.SetActive(true));

    public void OnChangeMode()
    {
        if (!PrefKeys.Level.Exists(Engine.Prefs))
        {
            PrefKeys.Level.Write(Engine.Prefs, 0);
            Engine.Prefs.Flush();
        }
        Engine.Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void Cancel() => changeModePanle?.SetActive(false);

    protected override IEnumerator FadeToBlack()
    {
        if (fader is null) yield break;
        fader.GameObject.SetActive(true);
        fader.FadeOut();
        yield return new WaitSeconds(fader.fadeDuration);
    }

    /// <summary>The run's one life is gone.</summary>
    protected override void OutOfLives() => onFail();

    /// <summary>A chase is played on one life: there is no next one.</summary>
    protected override void NextLife() { }

    private Transform? At(Transform?[] places) => level < places.Length ? places[level] : null;

    private void FreePointer() => Engine.App.SetCursor(visible: true, locked: false);

    private static void RunAdBreak(bool useUnscaledTime) =>
        AdsHelper.instance?.RunWithPanelDelay(() => Ads_Manager.instance?.ShowInterstitial(), useUnscaledTime);
}
