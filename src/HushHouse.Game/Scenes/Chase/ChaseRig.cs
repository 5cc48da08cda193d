/*
 * Assembles the chase scene in one pass and returns the GameManager that runs it. Build makes the
 * courses, the runner, the screen and the pursuer in that order, because later pieces take
 * references to earlier ones, then puts each course's own settings on that course's holder. One
 * runner, one pursuer, one fader and one screen serve all the courses, while the manager receives
 * the holders and start places as arrays with one entry per course. The runner, pursuer, kill
 * camera, success cut scene and confetti are built switched off and wait for other code to show
 * them. The buttons are wired last, once the manager exists.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Assets;
using HushHouse.Game.Chase;
using HushHouse.Game.Frontend;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.Scenes.Rigs;
using HushHouse.Game.Session;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>
/// Everything the chase needs around its courses: the runner's body and views, the pursuer on the resident's
/// figure with its kill camera, the screen, the fader and its camera rig, the two cut scenes, and the
/// session controller wired to all of it.
/// </summary>
public static class ChaseRig
{
    public const string PlayerName = "Player";
    public const string PursuerName = "EnemyPlayer";
    /// <summary>
    /// Names the clip and also tells its player what to start with, so both uses must stay the same
    /// text.
    /// </summary>
    public const string SuccessClip = "Success";
    /// <summary>
    /// Sets the last position and angle keys as well as the closing event, so changing it stretches
    /// the end of the move and keeps the three together.
    /// </summary>
    public const float SuccessSeconds = 3.6f;

    /// <summary>The runner's measures: the chase controller's own heights and head offset.</summary>
    public static BodySettings RunnerSettings()
    {
        // This controller is never added to an object; it is created only to read its default
        // height and head offset, so that the body and the movement code agree on them.
        var defaults = new PlayerController1();
        return new BodySettings(defaults.normalHeight, 0.3f, defaults.cameraNormalOffset) { FieldOfView = 72f };
    }

    /// <summary>
    /// The course list must hold at least one course, because the intro cut scene is taken from
    /// built[0].
    /// </summary>
    public static GameManager Build(Scene scene, ChaseCourses courses)
    {
        var sounds = HouseSounds.Shared;
        var settings = RunnerSettings();
        // The runner's centre height is passed in before the runner exists, which is why the
        // settings are worked out first and shared with BuildRunner.
        var built = CourseScene.Build(scene, courses, settings.CentreAboveFloor);

        var runner = BuildRunner(scene, settings);
        var hud = ChaseHud.Build(scene);
        // The fader component sits on the image it fades. This one instance goes to the pursuer,
        // the camera rig and the manager, so they all act on the same black.
        var fader = hud.Fader.GameObject.AddComponent(new ScreenFader { fadeImage = hud.Fader });
        var pursuer = BuildPursuer(scene, runner, hud, fader);

        // Entry i of built must belong to entry i of courses.Courses; if the orders differed, a
        // course would get another's speed, title and hint.
        for (var i = 0; i < built.Length; i++)
        {
            var course = courses.Courses[i];
            // The jump zones were made with the courses, before there was a pursuer, so they get
            // it here.
            foreach (var zone in built[i].Jumps) zone.enemy = pursuer;
            // The agent is shared, so each course keeps its own speed on its holder instead of
            // setting it here, where the last course would win. LookBackSwitch is found on the
            // runner, so BuildRunner must have added it by now.
            built[i].Holder.AddComponent(new CoursePace
            {
                pursuerSpeed = course.Def.PursuerSpeed,
                rearView = course.Def.RearView,
                pursuer = pursuer.agent,
                lookBack = runner.Body.GetComponent<LookBackSwitch>(),
                lookBackButton = hud.LookBackButton,
            });
            built[i].Holder.AddComponent(new CourseTitle { label = hud.CourseTitle, title = course.Def.Title });
            // The same component type is used a second time on the holder, now aimed at the hint
            // label, so the keys shown match whether the course has a rear view.
            built[i].Holder.AddComponent(new CourseTitle { label = hud.ControlsHint, title = ChaseHud.ControlsHintFor(course.Def.RearView) });
        }

        // The scene opens from black; the kill camera is the one that falls when the blow lands.
        scene.Create("CameraRig").AddComponent(new CameraController
        {
            cameraTransform = pursuer.ButherCamera!.Transform,
            fader = fader,
            fallOffset = new Vector3(0f, -1.3f, 0f),
            fallDuration = 1.6f,
        });

        var music = scene.Create("Music");
        music.AddComponent(new AudioSource { Clip = sounds.DangerDrone, Loop = true, PlayOnAwake = true, Volume = 0.55f });
        // The heartbeat has its own child object and source, so it loops and is balanced
        // separately from the drone.
        music.CreateChild("Heart").AddComponent(new AudioSource { Clip = sounds.Heartbeat, Loop = true, PlayOnAwake = true, Volume = 0.4f });

        var cutScenes = scene.Create("LevelsScript").AddComponent(new LevelsScript
        {
            cutScene = built[0].IntroCutScene,
            cutSceneComplete = BuildSuccessCutScene(runner),
        });
        _ = cutScenes;

        var confetti = Confetti(runner.Body);
        // Levels, PlayerPositions and EnemyPositions are all made from built in the same order, so
        // one index means the same course in all three.
        var manager = scene.Create("GameManager").AddComponent(new GameManager
        {
            player = runner.Body,
            EnemyPlayer = pursuer.GameObject,
            StartCanvas = hud.StartCanvas,
            playerCanvas = hud.PlayerCanvas,
            changeModePanle = hud.ChangeModePanel,
            pausePanel = hud.PausePanel,
            failPanel = hud.FailPanel,
            successPanel = hud.SuccessPanel,
            Confetti = confetti,
            SkipBtn = hud.SkipBtn,
            Levels = built.Select(b => (GameObject?)b.Holder).ToArray(),
            PlayerPositions = built.Select(b => (Transform?)b.PlayerStart).ToArray(),
            EnemyPositions = built.Select(b => (Transform?)b.PursuerStart).ToArray(),
            PlayerCamera = runner.Camera,
            fader = fader,
        });
        hud.PlayerCanvas.AddComponent(new CrouchIcons { runner = runner.Body.GetComponent<PlayerController1>(), stand = hud.StandIcon, crouch = hud.CrouchIcon });
        // Both dialogs that can interrupt a run carry this component with the same pursuer; the
        // fail and success panels do not.
        hud.PausePanel.AddComponent(new ChasStop { enemy = pursuer });
        hud.ChangeModePanel.AddComponent(new ChasStop { enemy = pursuer });
        Wire(hud, manager);
        return manager;
    }

    /// <summary>
    /// Returns the runner with its body switched off and its movement disabled, two separate
    /// states: making the body active does not by itself start the run.
    /// </summary>
    private static PlayerBody BuildRunner(Scene scene, BodySettings settings)
    {
        var runner = PlayerRig.Body(scene, Vector3.Zero, 0f, settings);
        var movement = runner.Body.AddComponent(new PlayerController1 { cameraTransform = runner.Head });
        // The run starts with the start control; until then the body stands still.
        movement.Enabled = false;
        runner.Body.AddComponent(new Finish());

        // The rear view: from the runner's head, back along the way it came.
        var target = runner.Body.CreateChild("LookBackTarget", new Vector3(0f, 0.2f, -6f));
        // Placed just above head height and 0.25 ahead of the body's middle. The target lies 6
        // behind, so the line of sight runs 6.25 back and slopes downwards.
        var rear = runner.Body.CreateChild("RearViewCamera", new Vector3(0f, settings.HeadHeight + 0.05f, 0.25f));
        var rearCamera = rear.AddComponent(new Camera { FieldOfView = 70f, NearClip = 0.05f, FarClip = 40f, Depth = 2, Background = PlayerRig.ViewBackground });
        rearCamera.Enabled = false;
        rear.AddComponent(new RearViewCamera { player = target.Transform });
        // Only the camera component is disabled, not its object, and the switch holds that camera
        // directly.
        runner.Body.AddComponent(new LookBackSwitch { rearCamera = rearCamera });
        runner.Body.SetActive(false);
        return runner;
    }

    /// <summary>
    /// Needs the runner, the screen and the fader to exist already, as PlayerChase takes references
    /// from all three. The returned component's object is inactive.
    /// </summary>
    private static PlayerChase BuildPursuer(Scene scene, PlayerBody runner, ChaseHudParts hud, ScreenFader fader)
    {
        var sounds = HouseSounds.Shared;
        var root = scene.Create(PursuerName);
        root.Tag = Tags.Enemy;
        root.Layer = GameLayers.Enemy;
        // It re-aims at the runner every frame beyond its chase range, so it must not stop short of its attack range.
        var (figure, agent, animator, _) = FigureRig.Build(root, FigureRig.ChosenSkin(scene.Engine), stoppingDistance: 0.2f);
        agent.AngularSpeed = 720f;
        agent.Acceleration = 16f;
        agent.AutoBraking = false;
        // The course sets the pace when it is switched on; the stride is timed for a middling one.
        agent.Speed = 4.6f;
        // Must follow the line that sets agent.Speed, since the value is read here as 4.6; speeds
        // that a course sets later do not pass through this call.
        PursuerAnimations.Setup(animator, agent.Speed);
        var scream = root.CreateChild("CatchSound").AddComponent(new AudioSource { Clip = sounds.ScareSting, Volume = 1f });

        // The camera stands 1.15 in front of the pursuer and is turned 180 degrees to look back at
        // it. The camera rig's fall offset of -1.3 is matched to the height of 1.45, leaving 0.15
        // above the root.
        var kill = root.CreateChild("ButherCamera", new Vector3(0f, 1.45f, 1.15f));
        kill.Transform.LocalEulerAngles = new Vector3(-12f, 180f, 0f);
        var killCamera = kill.AddComponent(new Camera { FieldOfView = 64f, NearClip = 0.05f, FarClip = 30f, Depth = 8, Background = PlayerRig.ViewBackground });
        kill.SetActive(false);

        var chase = root.AddComponent(new PlayerChase
        {
            player = runner.Body,
            hitSound = sounds.HeavyHit,
            catchSound = scream,
            bloodScreen = hud.BloodScreen,
            agent = agent,
            animator = animator,
            fader = fader,
            ButherCamera = killCamera,
            PlayerCamera = runner.Camera,
            tools = [.. figure.Tools],
        });
        root.SetActive(false);
        return chase;
    }

    /// <summary>After the finish: the view rises out of the runner's head and turns back over the way it came.</summary>
    private static GameObject BuildSuccessCutScene(PlayerBody runner)
    {
        // Being a child of the runner's body, the cut scene plays wherever the runner finished,
        // and it can only show while that body is active.
        var scene = runner.Body.CreateChild("SuccessCutScene");
        // The clip's tracks find this object by the name "SuccessCamera", so rename it in all
        // three places. Its position equals the first key, so the view does not jump at the start.
        var camera = scene.CreateChild("SuccessCamera", new Vector3(0, 0.5f, 0));
        camera.AddComponent(new Camera { FieldOfView = 64f, NearClip = 0.05f, FarClip = 40f, Depth = 5, Background = PlayerRig.ViewBackground });
        scene.AddComponent(new SuccessCutScene());
        // The view turns 40 degrees in the first 1.2 seconds, then 130 more in the remaining 2.4,
        // ending at 170, just short of straight back. At 3.6 seconds the event calls gameObjectOff
        // by name on the SuccessCutScene beside this player.
        scene.AddComponent(new ClipPlayer(new AnimationClip(SuccessClip, SuccessSeconds)
            .Position("SuccessCamera", Interpolation.Smooth, (0f, new Vector3(0, 0.5f, 0)), (SuccessSeconds, new Vector3(0.6f, 2.4f, 1.6f)))
            .Euler("SuccessCamera", Interpolation.Smooth, (0f, Vector3.Zero), (1.2f, new Vector3(10f, 40f, 0)), (SuccessSeconds, new Vector3(24f, 170f, 0)))
            .Event(SuccessSeconds, nameof(SuccessCutScene.gameObjectOff))) { PlayOnStart = SuccessClip });
        scene.SetActive(false);
        return scene;
    }

    /// <summary>Bright scraps that whirl around the runner at the finish.</summary>
    private static GameObject Confetti(GameObject runner)
    {
        var confetti = runner.CreateChild("Confetti");
        var colours = new[] { new Color(1f, 0.85f, 0.3f), new Color(0.9f, 0.3f, 0.3f), new Color(0.4f, 0.8f, 1f), new Color(0.6f, 1f, 0.5f) };
        var materials = colours.Select((c, i) => new Material("Confetti" + i) { Color = c, Unlit = true }).ToArray();
        // The fixed seed gives the same scatter on every build. The bits draw from it in turn, so
        // adding or removing a draw shifts all that follow.
        var rng = new Random(7);
        for (var i = 0; i < 36; i++)
        {
            // In radians: the last bit, at 35 * 0.55 = 19.25, has gone about three times round,
            // while the random radius, from 0.8 up to 2.4, keeps the turns from lining up.
            var angle = i * 0.55f;
            var radius = 0.8f + (float)rng.NextDouble() * 1.6f;
            var bit = confetti.CreateChild("Bit" + i, new Vector3(MathF.Cos(angle) * radius, -0.6f + (float)rng.NextDouble() * 2.6f, MathF.Sin(angle) * radius));
            bit.Transform.LocalScale = new Vector3(0.06f, 0.06f, 0.012f);
            bit.Transform.LocalEulerAngles = new Vector3(rng.Next(360), rng.Next(360), 0);
            // The four materials are shared in rotation, so 36 bits give nine of each colour; bit
            // 5, for example, takes material 1.
            bit.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Cube, Material = materials[i % materials.Length] });
        }
        // The spin is on the parent, so all the bits turn together around the runner.
        confetti.AddComponent(new moveObstacle { speed = 160f });
        confetti.SetActive(false);
        return confetti;
    }

    /// <summary>
    /// Calls are stored as a target and a method name, and nameof makes a renamed method fail at
    /// compile time instead of on a click. Both STEALTH MODE buttons go to OnClickChangeMode, while
    /// OnChangeMode itself is reached only from YES.
    /// </summary>
    private static void Wire(ChaseHudParts hud, GameManager manager)
    {
        hud.Start.OnClick.AddCall(manager, nameof(GameManager.StartGame));
        hud.StartStealth.OnClick.AddCall(manager, nameof(GameManager.OnClickChangeMode));
        hud.StartMenu.OnClick.AddCall(manager, nameof(GameManager.go_To_MainMenu));
        hud.Skip.OnClick.AddCall(manager, nameof(GameManager.WatchVideoSkip));
        hud.PauseResume.OnClick.AddCall(manager, nameof(GameManager.Resume));
        hud.PauseStealth.OnClick.AddCall(manager, nameof(GameManager.OnClickChangeMode));
        hud.PauseMenu.OnClick.AddCall(manager, nameof(GameManager.go_To_MainMenu));
        hud.FailRestart.OnClick.AddCall(manager, nameof(GameManager.restart));
        hud.FailMenu.OnClick.AddCall(manager, nameof(GameManager.go_To_MainMenu));
        hud.SuccessNext.OnClick.AddCall(manager, nameof(GameManager.next));
        hud.SuccessRestart.OnClick.AddCall(manager, nameof(GameManager.restart));
        hud.SuccessMenu.OnClick.AddCall(manager, nameof(GameManager.go_To_MainMenu));
        hud.ChangeModeYes.OnClick.AddCall(manager, nameof(GameManager.OnChangeMode));
        hud.ChangeModeNo.OnClick.AddCall(manager, nameof(GameManager.Cancel));
    }
}
