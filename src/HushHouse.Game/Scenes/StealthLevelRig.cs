using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using HushHouse.Game.Level;
using HushHouse.Game.Player;
using HushHouse.Game.Session;
using HushHouse.Game.World;
using HushHouse.Game.World.Placement;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Scenes;

/// <summary>
/// Everything a stealth level needs besides the house itself: the player's body and head camera, the
/// resident, the session controller with its HUD, the music, and the level's companions.
/// </summary>
public static class StealthLevelRig
{
    /// <summary>Lives at the start of a level.</summary>
    public const int StartingLives = 3;

    public const string PlayerStartMarker = "L1_PlayerStart";
    public const string EnemySpawnMarker = "EnemySpawn";

    /// <summary>Height of the standing capsule's middle above the floor (half the standing height, plus a hair).</summary>
    public static readonly float StandingBodyCentre = new PlayerController().normalHeight / 2f + 0.02f;

    public static GameControll Build(Scene scene)
    {
        var engine = scene.Engine;
        var sounds = HouseSounds.Shared;
        // Decided once for the whole scene: everyone below is handed this level and reads "Level" no more.
        var level = CurrentLevel.FromPrefs(engine.Prefs, LevelTable.Count);

        var (startPos, startYaw) = MarkerPose(scene, PlayerStartMarker, new Vector3(0, 0.05f, 0));
        // Markers stand on the floor; the body's object is the middle of its capsule.
        var player = BuildPlayer(scene, startPos + new Vector3(0f, StandingBodyCentre, 0f), startYaw, sounds);

        var (spawnPos, spawnYaw) = MarkerPose(scene, EnemySpawnMarker, startPos + new Vector3(0, 0, 8));
        var spawn = engine.Objects.FindByName(EnemySpawnMarker, includeInactive: true)?.Transform
            ?? scene.Create(EnemySpawnMarker, spawnPos).Transform;
        var enemyObject = scene.Create("Enemy", spawnPos);
        enemyObject.Tag = Tags.Enemy;
        enemyObject.Layer = GameLayers.Enemy;
        enemyObject.Transform.EulerAngles = new Vector3(0, spawnYaw, 0);
        var enemy = Enemy.EnemyBuilder.Build(scene, enemyObject, player);

        var hud = StealthHud.Build(scene, StartingLives);
        player.imageStand = hud.StandIcon;
        player.imageCrouch = hud.CrouchIcon;
        player.imageExitHidePlace = hud.UnhideIcon;
        var reach = PlayerReach.Attach(player, hud.InteractIcon, hud.DropIcon, enemyObject);
        player.inventory = reach.inventory;

        var music = scene.Create("Music");
        var danger = music.AddComponent(new AudioSource { Clip = sounds.DangerDrone, Loop = true, PlayOnAwake = true });
        danger.Volume = 0f;
        var ambience = music.CreateChild("Ambience").AddComponent(new AudioSource { Clip = sounds.Ambience, Loop = true, PlayOnAwake = true });
        ambience.Volume = 0.35f;

        var session = scene.Create("GameControll").AddComponent(new GameControll
        {
            currentLevel = level,
            lifeCount = StartingLives,
            HeartCount = hud.Hearts,
            player = player,
            inventory = player.GetComponent<Inventory>(),
            enemy = enemy,
            enemySpawnPoint = spawn,
            dangerAmbient = danger,
            fadeScreen = hud.Fade,
            bloodScreen = hud.Blood,
            lifesCountScreen = hud.LivesBanner,
            gameControllPanel = hud.GameControllPanel,
            pausePanel = hud.PausePanel,
            gameOverPanel = hud.GameOverPanel,
            gameWinPanel = hud.GameWinPanel,
            changeModePanle = hud.ChangeModePanel,
            ads_Loading = hud.AdsLoadingPanel,
            volumeSlider = hud.VolumeSlider,
            sensitivitySlider = hud.SensitivitySlider,
        });
        player.gameControll = session;
        _ = spawnYaw;

        var tasks = scene.Create("TaskManager").AddComponent(new TaskManager { skipPanel = hud.SkipPanel, taskText = hud.TaskText });
        var saves = scene.Create("SaveGameManager").AddComponent(new SaveGameManager { currentLevel = level });
        hud.PausePanel.AddComponent(new AiHandler { Enemy = enemy });

        WireControls(hud, session, tasks, saves);
        DoorPlacement.Place(scene, reach);
        // The house is the game's level: there the level objectives set up which evening it is.
        if (engine.Objects.FindFirst<HouseData>(includeInactive: true) is not null) LevelObjectivesRig.Build(scene, session, level);
        return session;
    }

    private static PlayerController BuildPlayer(Scene scene, Vector3 position, float yaw, HouseSounds sounds)
    {
        var body = scene.Create("Player", position);
        body.Tag = Tags.Player;
        body.Layer = GameLayers.Player;
        body.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var controller = new PlayerController();
        // The object's position is the middle of the capsule.
        body.AddComponent(new CharacterController { Height = controller.normalHeight, Radius = 0.3f, Center = Vector3.Zero });
        body.AddComponent(new AudioSource());
        body.AddComponent(new Inventory());

        var head = body.CreateChild("PlayerCamera", new Vector3(0, controller.cameraNormalOffset, 0));
        var bob = head.CreateChild("CameraBob");
        bob.AddComponent(new Camera { FieldOfView = 68f, NearClip = 0.05f, FarClip = 40f, Background = new Color(0.01f, 0.01f, 0.015f) });
        bob.AddComponent(new AudioListener());
        var clips = head.AddComponent(new ClipPlayer(CameraClips(controller)) { PlayOnStart = controller.cameraIdleAnimName });

        controller.cameraTransform = head.Transform;
        controller.cameraAnimation = clips;
        // The first footstep clip is never picked, so it is a spare slot in front of the library's steps.
        AudioClip?[] steps = [null, .. sounds.Footsteps];
        controller.footSteps = steps;
        controller.legBreakSound = sounds.LegBreak;
        body.AddComponent(controller);
        return controller;
    }

    /// <summary>Head bob, the walking pace with its footsteps, and the recoil of a blow.</summary>
    private static AnimationClip[] CameraClips(PlayerController p) =>
    [
        new AnimationClip(p.cameraIdleAnimName, 3.2f, WrapMode.Loop)
            .Position("CameraBob", Interpolation.Smooth, (0f, Vector3.Zero), (1.6f, new Vector3(0, 0.012f, 0)), (3.2f, Vector3.Zero)),
        // At speed 1 (walking at 4 units a second) one cycle is two steps.
        new AnimationClip(p.cameraMoveAnimName, 1f, WrapMode.Loop)
            .Position("CameraBob", Interpolation.Smooth,
                (0f, Vector3.Zero), (0.25f, new Vector3(0.018f, -0.035f, 0)), (0.5f, Vector3.Zero),
                (0.75f, new Vector3(-0.018f, -0.035f, 0)), (1f, Vector3.Zero))
            .Event(0.25f, nameof(PlayerController.FootStepPlay))
            .Event(0.75f, nameof(PlayerController.FootStepPlay)),
        new AnimationClip(p.cameraHitAnimName, 0.9f, WrapMode.ClampForever)
            .Euler("CameraBob", Interpolation.Smooth,
                (0f, Vector3.Zero), (0.08f, new Vector3(-14f, 8f, 18f)), (0.3f, new Vector3(10f, -4f, -10f)), (0.9f, new Vector3(22f, 0f, 28f)))
            .Position("CameraBob", Interpolation.Smooth, (0f, Vector3.Zero), (0.9f, new Vector3(0, -0.55f, 0))),
    ];

    private static void WireControls(StealthHudParts hud, GameControll session, TaskManager tasks, SaveGameManager saves)
    {
        hud.PauseResume.OnClick.AddCall(session, nameof(GameControll.PauseGame));
        hud.PauseSettings.OnClick.AddListener(() => hud.SettingsPanel.SetActive(true));
        hud.PauseSkip.OnClick.AddCall(tasks, nameof(TaskManager.skipButton));
        hud.PauseChase.OnClick.AddCall(session, nameof(GameControll.OnClickChangeMode));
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

    private static (Vector3 Position, float Yaw) MarkerPose(Scene scene, string name, Vector3 fallback)
    {
        var marker = scene.Engine.Objects.FindByName(name, includeInactive: true);
        if (marker is null)
        {
            scene.Engine.Log.Warning($"The level has no marker '{name}'; using {fallback}.");
            return (fallback, 0f);
        }
        return (marker.Transform.Position, marker.Transform.EulerAngles.Y);
    }
}
