using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Assets;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Save;
using HushHouse.Game.Player;
using HushHouse.Game.Scenes.Rigs;
using HushHouse.Game.Session;
using HushHouse.Game.World;
using HushHouse.Game.World.Placement;

namespace HushHouse.Game.Scenes;

/// <summary>
/// Everything a stealth level needs besides the house itself, put together from the rigs: the player's body
/// (<see cref="PlayerRig"/>), the resident (<see cref="Enemy.EnemyBuilder"/> on <see cref="Enemy.FigureRig"/>),
/// the HUD (<see cref="StealthHud"/> from <see cref="HudKit"/> pieces), the music (<see cref="MusicRig"/>),
/// the session controller and the level's companions.
/// </summary>
public static class StealthLevelRig
{
    /// <summary>Lives at the start of a level.</summary>
    public const int StartingLives = 3;

    public const string PlayerStartMarker = "L1_PlayerStart";
    public const string EnemySpawnMarker = "EnemySpawn";

    /// <summary>Height of the standing capsule's middle above the floor (half the standing height, plus a hair).</summary>
    public static readonly float StandingBodyCentre = PlayerRig.StealthSettings().CentreAboveFloor;

    public static GameControll Build(Scene scene)
    {
        var engine = scene.Engine;
        var sounds = HouseSounds.Shared;
        // Decided once for the whole scene: everyone below is handed this level and reads "Level" no more.
        var level = CurrentLevel.FromPrefs(engine.Prefs, LevelTable.Count);

        var (startPos, startYaw) = RigMarkers.Pose(scene, StartMarkerOf(scene, level), new Vector3(0, 0.05f, 0));
        var player = PlayerRig.Stealth(scene, startPos, startYaw, sounds);
        var (enemy, spawn) = BuildResident(scene, player, startPos);

        var hud = StealthHud.Build(scene, StartingLives);
        player.imageStand = hud.StandIcon;
        player.imageCrouch = hud.CrouchIcon;
        player.imageExitHidePlace = hud.UnhideIcon;
        var reach = PlayerReach.Attach(player, hud.InteractIcon, hud.DropIcon, enemy.GameObject);
        player.inventory = reach.inventory;
        hud.AimDot.GameObject.AddComponent(new AimDot { reach = reach, dot = hud.AimDot });

        var music = MusicRig.Build(scene, sounds);
        var session = BuildSession(scene, hud, player, enemy, spawn, music, level);

        var tasks = scene.Create("TaskManager").AddComponent(new TaskManager { skipPanel = hud.SkipPanel, taskText = hud.TaskText });
        var saves = scene.Create("SaveGameManager").AddComponent(new SaveGameManager
        {
            currentLevel = level,
            gameControll = session,
            inventory = player.inventory,
            reach = reach,
        });
        hud.PausePanel.AddComponent(new AiHandler { Enemy = enemy });

        WireControls(hud, session, tasks, saves);
        DoorPlacement.Place(scene, reach);
        // The house is the game's level: there the level objectives set up which evening it is.
        if (engine.Objects.FindFirst<HouseData>(includeInactive: true) is not null) LevelObjectivesRig.Build(scene, session, level);
        // Last, once every door, fastening, item, puzzle and zone of every level exists.
        SaveIdentities.Assign(scene);
        return session;
    }

    /// <summary>
    /// The marker the player is made on: the level's own start, so the player first looks the way that
    /// level's start faces (the level set-up later moves the player there, but leaves the turn alone);
    /// the first level's start where a place has no marker for this level.
    /// </summary>
    private static string StartMarkerOf(Scene scene, CurrentLevel level)
    {
        var own = HouseMarkers.PlayerStart(level.Number);
        return scene.Engine.Objects.FindByName(own, includeInactive: true) is not null ? own : PlayerStartMarker;
    }

    /// <summary>The resident on its spawn marker (or 8 m ahead of the player's start), with the spawn point it comes back to.</summary>
    private static (Enemy.Enemy Enemy, Transform Spawn) BuildResident(Scene scene, PlayerController player, Vector3 playerStart)
    {
        var (spawnPos, spawnYaw) = RigMarkers.Pose(scene, EnemySpawnMarker, playerStart + new Vector3(0, 0, 8));
        var spawn = scene.Engine.Objects.FindByName(EnemySpawnMarker, includeInactive: true)?.Transform
            ?? scene.Create(EnemySpawnMarker, spawnPos).Transform;
        var root = scene.Create("Enemy", spawnPos);
        root.Tag = Tags.Enemy;
        root.Layer = GameLayers.Enemy;
        root.Transform.EulerAngles = new Vector3(0, spawnYaw, 0);
        return (Enemy.EnemyBuilder.Build(scene, root, player), spawn);
    }

    private static GameControll BuildSession(Scene scene, StealthHudParts hud, PlayerController player, Enemy.Enemy enemy, Transform spawn, MusicParts music, CurrentLevel level)
    {
        var session = scene.Create("GameControll").AddComponent(new GameControll
        {
            currentLevel = level,
            lifeCount = StartingLives,
            HeartCount = hud.Hearts,
            player = player,
            inventory = player.inventory,
            enemy = enemy,
            enemySpawnPoint = spawn,
            dangerAmbient = music.Danger,
            fadeScreen = hud.Fade,
            bloodScreen = hud.Blood,
            lifesCountScreen = hud.LivesBanner,
            gameControllPanel = hud.GameControllPanel,
            pausePanel = hud.PausePanel,
            dialogs = [hud.SettingsPanel, hud.ChangeModePanel, hud.SkipPanel],
            gameOverPanel = hud.GameOverPanel,
            gameWinPanel = hud.GameWinPanel,
            changeModePanle = hud.ChangeModePanel,
            ads_Loading = hud.AdsLoadingPanel,
            volumeSlider = hud.VolumeSlider,
            sensitivitySlider = hud.SensitivitySlider,
            brightness = hud.Brightness,
        });
        player.gameControll = session;
        return session;
    }

    private static void WireControls(StealthHudParts hud, GameControll session, TaskManager tasks, SaveGameManager saves)
    {
        hud.PauseResume.OnClick.AddCall(session, nameof(GameControll.PauseGame));
        hud.PauseSettings.OnClick.AddListener(() => hud.SettingsPanel.SetActive(true));
        hud.PauseSkip.OnClick.AddCall(tasks, nameof(TaskManager.skipButton));
        hud.PauseChase.OnClick.AddCall(session, nameof(GameControll.OnClickChangeMode));
        hud.PauseSave.OnClick.AddCall(saves, nameof(SaveGameManager.Save));
        hud.PauseMenu.OnClick.AddCall(session, nameof(GameControll.RestartHomeAnalytics), "QN_Home_L_");
        hud.PauseMenu.OnClick.AddCall(session, nameof(GameControll.MainMenuExit), 0);

        hud.SettingsApply.OnClick.AddCall(session, nameof(GameControll.ConfigureApply));
        hud.SettingsBack.OnClick.AddListener(() => hud.SettingsPanel.SetActive(false));

        hud.GameOverRestart.OnClick.AddCall(session, nameof(GameControll.RestartHomeAnalytics), "QN_Restart_L_");
        hud.GameOverRestart.OnClick.AddCall(saves, nameof(SaveGameManager.Restart));
        hud.GameOverMenu.OnClick.AddCall(session, nameof(GameControll.RestartHomeAnalytics), "QN_Home_L_");
        hud.GameOverMenu.OnClick.AddCall(session, nameof(GameControll.MainMenuExit), 0);

        hud.WinNext.OnClick.AddCall(saves, nameof(SaveGameManager.NextLevel));
        hud.WinRestart.OnClick.AddCall(saves, nameof(SaveGameManager.Restart));
        hud.WinMenu.OnClick.AddCall(session, nameof(GameControll.MainMenuExit), 0);

        hud.ChangeModeYes.OnClick.AddCall(session, nameof(GameControll.OnChangeMode));
        hud.ChangeModeNo.OnClick.AddCall(session, nameof(GameControll.Cancel));
        hud.SkipYes.OnClick.AddCall(tasks, nameof(TaskManager.yes));
        hud.SkipNo.OnClick.AddCall(tasks, nameof(TaskManager.NO));
    }
}
