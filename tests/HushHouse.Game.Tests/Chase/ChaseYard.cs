/*
 * Builds a small walled scene inside a TestGame and hands its live components to the chase tests.
 * Open is the way in: it registers Build under Name, then runs a console script that loads the
 * scene, and that load makes the engine call Build. Build creates the objects and fills the
 * properties, which are null until then. A test drives the result through Run and must dispose the
 * yard, which disposes the game.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Chase;
using HushHouse.Game.Core;
using HushHouse.Game.Session;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Chase;

/// <summary>
/// A flat walled yard with the chase's small pieces: a runner on the floor at the origin facing +z, a
/// platform 6 m up at x = 10 (to be in the air over it), a pursuer 8 m behind the runner carrying three
/// tools, a spinning bar at its defaults, a fader and a camera rig.
/// </summary>
public sealed class ChaseYard : IDisposable
{
    public const string Name = "ChaseYard";

    private ChaseYard(TestGame game) => Game = game;

    public TestGame Game { get; }
    public PlayerController1 Runner { get; private set; } = null!;
    public PlayerChase Pursuer { get; private set; } = null!;
    public moveObstacle Bar { get; private set; } = null!;
    public ScreenFader Fader { get; private set; } = null!;
    public CameraController Rig { get; private set; } = null!;

    /// <summary>
    /// The prefs text is put in front of the scene command unchanged, so a caller that passes any
    /// must end it with its own "; ". With the default the script is "scene ChaseYard; frames 2".
    /// </summary>
    public static ChaseYard Open(string prefs = "", float fadeDuration = 2f)
    {
        var yard = new ChaseYard(new TestGame("Splash"));
        // Registration has to come before the script below, which loads the scene by this name.
        // The lambda captures the yard so that Build can fill its properties.
        yard.Game.Engine.Scenes.Register(Name, 62, scene => yard.Build(scene, fadeDuration));
        yard.Run(prefs + "scene " + Name + "; frames 2");
        return yard;
    }

    public void Run(string script) => Assert.Equal(0, Game.Run(script));

    private void Build(Scene scene, float fadeDuration)
    {
        // A box is placed by its centre, so a 1 m thick floor at y = -0.5 has its top at y = 0.
        // The platform likewise spans y 0 to 6.
        Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        Box(scene, "Platform", new Vector3(10, 3f, 0), new Vector3(2, 6, 2));

        // Half the 2 m controller height plus 2 cm, so the body starts just clear of the floor.
        var body = scene.Create("Player", new Vector3(0, 1.02f, 0));
        body.Tag = Tags.Player;
        body.Layer = GameLayers.Player;
        body.AddComponent(new CharacterController { Height = 2f, Radius = 0.3f });
        var head = body.CreateChild("Head", new Vector3(0, 0.5f, 0));
        head.AddComponent(new Camera());
        Runner = body.AddComponent(new PlayerController1 { cameraTransform = head.Transform });

        // Box puts the floor and platform on the World layer, which is not ignored here, so they
        // still shape the walking area while the characters do not.
        var nav = scene.Create("Navigation").AddComponent(new NavSurface { Settings = new NavBuildSettings { IgnoredLayers = LayerMask.Of(GameLayers.Player, GameLayers.Enemy, GameLayers.Default) } });
        _ = nav;
        var root = scene.Create("Pursuer", new Vector3(0, 0, -8));
        root.Layer = GameLayers.Enemy;
        var agent = root.AddComponent(new NavAgent { StoppingDistance = 0.2f, Speed = 4f });
        var animator = root.AddComponent(new Animator());
        PursuerAnimations.Setup(animator, agent.Speed);
        var tools = Enumerable.Range(0, 3).Select(i => root.CreateChild("Tool" + i)).ToArray();
        // Added last because it takes the agent, animator and tools made above.
        Pursuer = root.AddComponent(new PlayerChase { player = body, agent = agent, animator = animator, tools = [.. tools] });

        var spinner = scene.Create("Bar");
        Bar = spinner.AddComponent(new moveObstacle());

        var canvas = UiBuilder.Canvas(scene, "Canvas");
        var image = UiBuilder.Image(canvas, "Fader", UiRect.Stretch(), Color.Black);
        Fader = image.GameObject.AddComponent(new ScreenFader { fadeImage = image, fadeDuration = fadeDuration });
        var view = scene.Create("DeathCamera", new Vector3(0, 1.6f, 0));
        // The rig keeps a reference to Fader, so the fader must be made first.
        Rig = scene.Create("CameraRig").AddComponent(new CameraController { fader = Fader, cameraTransform = view.Transform });
    }

    private static void Box(Scene scene, string name, Vector3 centre, Vector3 size)
    {
        var go = scene.Create(name, centre);
        go.Layer = GameLayers.World;
        go.AddComponent(new BoxCollider { Size = size });
    }

    public void Dispose() => Game.Dispose();
}
