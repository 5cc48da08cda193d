using System.Collections;
using System.Globalization;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Timing;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Player;
using HushHouse.Game.World;

namespace HushHouse.Game.Session;

/// <summary>
/// What a stealth level's session owns as a whole: on top of the <see cref="LevelSession"/>'s pause, lives
/// and death sequence, the lives banner that opens every life, the clip-driven fade and blood overlays,
/// respawn, game over and level won, the danger music, the in-level settings, and the ways out (menu, chase
/// mode). <see cref="GameControll"/> is the full controller; <see cref="GameControll1"/> the reduced one
/// without ads, analytics and the chase switch.
/// </summary>
public abstract class StealthSession : LevelSession, IPlayerSession, ILevelSession, ISavedSession
{
    public const float OrdinaryKillWait = 3f;
    public const float HidePlaceKillWait = 4f;
    public const float BannerSeconds = 3f;

    /// <summary>The level being played, handed in by the scene's builder.</summary>
    public CurrentLevel currentLevel = CurrentLevel.FirstWithNothingStored;

    /// <summary>"Level" as stored when the scene started (0 when absent): the suffix of the session's gameplay events.</summary>
    public int level => currentLevel.StoredValue;
    public PlayerController? player;
    public Inventory? inventory;
    public Enemy.Enemy? enemy;
    public Transform? enemySpawnPoint;
    public AudioSource? dangerAmbient;
    public ClipPlayer? fadeScreen;
    public string fadeOutAnimName = "FadeOut";
    public string fadeInAnimName = "FadeIn";
    public ClipPlayer? bloodScreen;
    public string bloodPulsingAnimName = "BloodPulsing";
    public string bloodFadeAnimName = "BloodFade";
    public ClipPlayer? lifesCountScreen;
    public GameObject? gameControllPanel;
    public GameObject? gameOverPanel;
    public GameObject? gameWinPanel;
    public Slider? volumeSlider;
    public Slider? sensitivitySlider;
    public BrightnessControl? brightness;

    protected override void Start()
    {
        if (hideCursor) Engine.App.SetCursor(visible: false, locked: true);           // S3
        if (player is not null) player.locked = true;                                 // S4
        enemy?.GameObject.SetActive(false);                                           // S5
        pausePanel?.SetActive(false);                                                 // S6
        fadeScreen?.Play("Fade");                                                     // S7
        ShowLivesBanner();                                                            // S8
        StartSequence(WaitRestart());                                                 // S9

        var volume = PrefKeys.Volume.Exists(Engine.Prefs) ? PrefKeys.Volume.Read(Engine.Prefs) : 1f;   // S10
        Engine.Audio.Volume = volume;
        volumeSlider?.SetValueWithoutNotify(volume);
        var sensitivity = PrefKeys.Sensitivity.Exists(Engine.Prefs)                                     // S11
            ? PrefKeys.Sensitivity.Read(Engine.Prefs)
            : PrefKeys.SensitivityInLevelWhenAbsent;
        if (player is not null) player.mouseSensetivity = sensitivity;
        sensitivitySlider?.SetValueWithoutNotify(sensitivity);
    }

    protected override void Update()
    {
        AmbientChange();
        // The game-over and level-won panels' own controls are the ways on: Esc does not pause under them.
        if (gameOverPanel is not { ActiveSelf: true } && gameWinPanel is not { ActiveSelf: true }) ControllGame();
    }

    /// <summary>The danger music swells while the resident sees the player and ebbs when it does not.</summary>
    public void AmbientChange()
    {
        if (dangerAmbient is null) return;
        var sees = enemy is not null && enemy.seePlayer;
        if (sees && dangerAmbient.Volume < 1f) dangerAmbient.Volume = Math.Min(1f, dangerAmbient.Volume + 0.5f * Time.DeltaTime);
        else if (!sees && dangerAmbient.Volume > 0f) dangerAmbient.Volume = Math.Max(0f, dangerAmbient.Volume - 0.125f * Time.DeltaTime);
    }

    public abstract void GameOver();
    public abstract void GameWin();
    public abstract void MainMenuExit(int saveGame);

    public void Respawn()
    {
        if (player is not null)
        {
            player.clampXaxis = new System.Numerics.Vector2(-90f, 90f);
            player.clampByY = false;
            player.hidePlace = null;
        }
        if (enemy is not null && enemySpawnPoint is not null)
        {
            // A new life starts away from where the player was caught: the spawn point when it is out of
            // sight and a fair walk away, else the fairest other start.
            var spawn = enemySpawnPoint.Position;
            var spot = player is null ? spawn : FairStart.Choose(Engine, player, spawn, enemy.StartCandidates(spawn)) ?? spawn;
            enemy.PlaceAt(spot, enemySpawnPoint.Rotation);
        }
        if (player is not null)
        {
            player.locked = false;
            player.lockedMovement = false;
            // The view comes back level and straight ahead (the catch turned it onto the resident and the
            // blow rolled it), with the look sums matching it, so looking up does not jump to a bound.
            player.ResetView(player.Transform.EulerAngles.Y);
            player.cameraAnimation?.Play(player.cameraIdleAnimName);
        }
        enemy?.RestartEnemyStats();
        enemy?.GiveHeadStart();
        ScreenFade(0);
    }

    public void ScreenFade(int state)
    {
        switch (state)
        {
            case 0:
                // Fading in from black only makes sense when the screen is black: at the first respawn of a level
                // the screen is already clear, and playing it then would flash the view black for a moment.
                if (fadeScreen is not null && !IsClear(fadeScreen)) fadeScreen.Play(fadeOutAnimName);
                break;
            case 1: fadeScreen?.Play(fadeInAnimName); break;
            case 2: StartSequence(WaitKillAnim(OrdinaryKillWait)); break;
            case 3: StartSequence(WaitKillAnim(HidePlaceKillWait)); break;
        }
    }

    private static bool IsClear(ClipPlayer overlay) =>
        overlay.GetComponent<Image>() is { } image && image.Color.A <= 0.01f && !overlay.IsPlaying();

    public void ScreenBlood(int state)
    {
        switch (state)
        {
            case 1: bloodScreen?.Play(bloodPulsingAnimName); break;
            case 0: bloodScreen?.Play(bloodFadeAnimName); break;
        }
    }

    public void DropHeldItem() => inventory?.DropItem();

    /// <summary>A resident that sees the player get into a hiding place will come to check it.</summary>
    public void PlayerHiding()
    {
        if (enemy is not null && enemy.seePlayer) enemy.SendHidePlace();
    }

    public void ConfigureApply()
    {
        if (volumeSlider is not null) PrefKeys.Volume.Write(Engine.Prefs, volumeSlider.Value);
        if (sensitivitySlider is not null) PrefKeys.Sensitivity.Write(Engine.Prefs, sensitivitySlider.Value);
        brightness?.Store();
        Engine.Audio.Volume = PrefKeys.Volume.Read(Engine.Prefs);
        if (player is not null) player.mouseSensetivity = PrefKeys.Sensitivity.Read(Engine.Prefs);
    }

    /// <summary>The two keys every way back to the menu stores.</summary>
    protected bool StoreMenuExit(int saveGame)
    {
        if (saveGame is not (0 or 1)) return false;
        PrefKeys.HasSaveGame.Write(Engine.Prefs, saveGame);
        PrefKeys.SceneName.Write(Engine.Prefs, SceneNames.MainMenu);
        Engine.Prefs.Flush();
        return true;
    }

    protected void ShowGameWin()
    {
        gameControllPanel?.SetActive(false);
        gameWinPanel?.SetActive(true);
        player?.GameObject.SetActive(false);
        enemy?.GameObject.SetActive(false);
        PrefKeys.HasSaveGame.Write(Engine.Prefs, 0);
        Engine.Prefs.Flush();
    }

    int ISavedSession.lifeCount => lifeCount;

    /// <summary>One heart a life: a level never holds more lives than it can show.</summary>
    public int MaxLives => Math.Max(HeartCount.Length, lifeCount);

    /// <summary>A continued level's lives: the hearts beyond them are hidden and the banner shows the count.</summary>
    public void RestoreLives(int lives)
    {
        lifeCount = lives;
        for (var i = 0; i < HeartCount.Length; i++) HeartCount[i]?.SetActive(i < lives);
        if (lifesCountScreen is { GameObject.ActiveSelf: true }) SetBannerCount();
    }

    private void ShowLivesBanner()
    {
        if (lifesCountScreen is null) return;
        lifesCountScreen.GameObject.SetActive(true);
        lifesCountScreen.Play("LifesCount");
        SetBannerCount();
    }

    private void SetBannerCount()
    {
        if (lifesCountScreen is not null && lifesCountScreen.Transform.ChildCount > 0 &&
            lifesCountScreen.Transform.GetChild(0).GameObject.GetComponentInChildren<Label>(includeInactive: true) is { } text)
            text.Text = lifeCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The death sequence after a catch: the blow lands, the screen goes black, a life is taken.</summary>
    public IEnumerator WaitKillAnim(float killTime) => DeathSequence(killTime);

    protected override IEnumerator FadeToBlack()
    {
        fadeScreen?.Play(fadeInAnimName);
        yield return WaitFadeAnim(fadeInAnimName);
    }

    protected override void OutOfLives() => GameOver();

    protected override void NextLife()
    {
        ShowLivesBanner();
        StartSequence(WaitRestart());
    }

    public IEnumerator WaitFadeAnim(string name)
    {
        yield return new WaitSeconds(fadeScreen?.ClipLength(name) ?? 0f);
    }

    public IEnumerator WaitRestart()
    {
        yield return new WaitSeconds(BannerSeconds);                                   // D6
        lifesCountScreen?.GameObject.SetActive(false);
        Respawn();
    }
}
