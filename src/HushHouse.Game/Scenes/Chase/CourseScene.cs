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
using HushHouse.Game.Core;
using HushHouse.Game.House;
using PhysicsBounds = HushHouse.Engine.Physics.Bounds;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>What the course builder hands the chase rig for wiring, per course.</summary>
public sealed class CourseObjects
{
    public GameObject Holder = null!;
    public Transform PlayerStart = null!;
    public Transform PursuerStart = null!;
    public JumpZone[] Jumps = [];
    /// <summary>The opening cut scene (course 0 only) and the door it bursts open.</summary>
    public GameObject? IntroCutScene;
}

/// <summary>
/// Builds the chase courses into a scene: one inactive holder per course (the session switches on the one
/// being played) with its rooms, doorways, furniture and lamps made by the plan's own pieces, its spinning
/// obstacles, leap patches, the finish (a trigger tagged "Finish"), the start places, its walkable area and
/// its look (light, fog, sky).
/// </summary>
public static class CourseScene
{
    public const string RootName = "Courses";
    public const string FinishName = "Finish";
    public const string PlayerStartName = "PlayerStart";
    public const string PursuerStartName = "PursuerStart";
    public const string IntroName = "IntroCutScene";
    public const string IntroClip = "Intro";

    /// <summary>Obstacles spin: the walkable area leaves them out (the pursuer runs through), bodies still hit them.</summary>
    public const int ObstacleLayer = GameLayers.Default;

    /// <summary>Thickness of a spinning bar, metres.</summary>
    public const float BarThickness = 0.16f;

    public static string HolderName(int index) => "Course" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static CourseObjects[] Build(Scene scene, ChaseCourses courses, float bodyCentre)
    {
        var engine = scene.Engine;
        var materials = HouseMaterials.Load(engine.Graphics, courses.Plan.Materials, engine.Log);
        var root = scene.Create(RootName);
        var result = new CourseObjects[courses.Courses.Count];
        for (var i = 0; i < courses.Courses.Count; i++)
            result[i] = BuildCourse(root, courses.Plan, courses.Courses[i], materials, bodyCentre);
        return result;
    }

    private static CourseObjects BuildCourse(GameObject root, HouseGeometry plan, CourseGeometry course, Dictionary<string, Material> materials, float bodyCentre)
    {
        var holder = root.CreateChild(HolderName(course.Index));
        // Off before anything is added, so nothing of a course not played ever wakes.
        holder.SetActive(false);

        var rooms = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var roomsRoot = holder.CreateChild("Rooms");
        foreach (var r in course.Rooms) rooms[r.Name] = roomsRoot.CreateChild(r.Name);
        foreach (var box in plan.Boxes)
            if (rooms.TryGetValue(box.Room, out var room)) PlanParts.Box(room, box.Name, box, materials);
        var doorways = holder.CreateChild("Doorways");
        foreach (var d in plan.Doorways)
            if (course.HasRoom(d.RoomA) && d != course.CutDoor) PlanParts.Doorway(doorways, d, materials);
        foreach (var item in plan.Furniture)
            if (rooms.TryGetValue(item.Room, out var room)) PlanParts.Furniture(room, item, materials);
        var lights = holder.CreateChild("Lights");
        foreach (var l in plan.Lights)
            if (course.HasRoom(l.Room)) PlanParts.Lamp(lights, l);

        var obstacles = holder.CreateChild("Obstacles");
        foreach (var o in course.Obstacles) AddObstacle(obstacles, o, course, materials);
        var jumps = holder.CreateChild("Jumps");
        var zones = course.Jumps.Select(j => AddJump(jumps, j)).ToArray();
        AddFinish(holder, course.Finish);

        var objects = new CourseObjects
        {
            Holder = holder,
            PlayerStart = Place(holder, PlayerStartName, course.PlayerStart, bodyCentre),
            PursuerStart = Place(holder, PursuerStartName, course.PursuerStart, 0f),
            Jumps = zones,
        };
        if (course.CutDoor is { } door) objects.IntroCutScene = AddIntro(holder, course, door, materials[course.CutDoorMaterial!]);

        holder.CreateChild("WalkableArea").AddComponent(new NavSurface { Settings = WalkableSettings(course) });
        holder.CreateChild("RenderSettings").AddComponent(new RenderSettings
        {
            AmbientColor = course.Def.Look.Ambient,
            Fog = FogMode.ExponentialSquared,
            FogColor = course.Def.Look.Fog,
            FogDensity = course.Def.Look.FogDensity,
            SkyBox = course.Def.Look.Sky,
            Vignette = 0.65f,
        });
        return objects;
    }

    /// <summary>The course's walkable area: the pursuer's body; the runner, the pursuer, the obstacles and the door left out.</summary>
    public static NavBuildSettings WalkableSettings(CourseGeometry course) => new()
    {
        CellSize = 0.23f,
        AgentRadius = 0.3f,
        AgentHeight = 1.9f,
        MaxClimb = 0.35f,
        IgnoredLayers = LayerMask.Of(ObstacleLayer, GameLayers.Door, GameLayers.Player, GameLayers.Enemy, GameLayers.IgnoreRaycast),
        Area = new PhysicsBounds(course.Min - new Vector3(0, 0.5f, 0), new Vector3(course.Max.X, course.Min.Y + 2.2f, course.Max.Z)),
        MinRegionCells = 40,
    };

    private static Transform Place(GameObject holder, string name, Marker marker, float lift)
    {
        var go = holder.CreateChild(name, marker.Position + new Vector3(0, lift, 0));
        go.Transform.EulerAngles = new Vector3(0, marker.Yaw, 0);
        return go.Transform;
    }

    private static void AddObstacle(GameObject parent, ObstacleInfo o, CourseGeometry course, Dictionary<string, Material> materials)
    {
        var pivot = parent.CreateChild(o.Name, o.Post);
        pivot.Transform.EulerAngles = new Vector3(0, o.Yaw, 0);
        pivot.AddComponent(new moveObstacle { speed = o.Speed });
        var material = materials[o.Material];
        var height = o.Top - o.Bottom;
        for (var k = 0; k < (o.Cross ? 2 : 1); k++)
        {
            var bar = pivot.CreateChild(k == 0 ? "Bar" : "CrossBar", new Vector3(0, o.Bottom + height * 0.5f, 0));
            bar.Layer = ObstacleLayer;
            bar.Transform.LocalEulerAngles = new Vector3(0, k * 90f, 0);
            bar.Transform.LocalScale = new Vector3(o.Arm * 2f, height, BarThickness);
            bar.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Cube, Material = material });
            bar.AddComponent(new BoxCollider());
        }
        // A hub the bar turns on: from the floor for a low bar, from the ceiling for one to duck under.
        var ceiling = course.Rooms.First(r => r.Name == o.Room).Height;
        var (y0, y1) = o.Bottom > 1f ? (o.Bottom, ceiling) : (0f, o.Top + 0.1f);
        var hub = pivot.CreateChild("Hub", new Vector3(0, (y0 + y1) * 0.5f, 0));
        hub.Transform.LocalScale = new Vector3(0.12f, (y1 - y0) * 0.5f, 0.12f);
        hub.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Cylinder, Material = material });
    }

    private static JumpZone AddJump(GameObject parent, FloorPatch j) =>
        parent.CreateChild(j.Name, j.Centre).AddComponent(new JumpZone { halfSize = j.Size * 0.5f });

    private static void AddFinish(GameObject holder, FloorPatch f)
    {
        var finish = holder.CreateChild(FinishName, f.Centre + new Vector3(0, 1.2f, 0));
        finish.Tag = Tags.Finish;
        finish.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(f.Size.X, 2.4f, f.Size.Y) });
    }

    /// <summary>
    /// The opening cut scene: from where the runner will stand, the view turns to the storeroom door; the door
    /// bursts open on the thing inside; then the view swings round to the way out. Its last event places the runner.
    /// </summary>
    private static GameObject AddIntro(GameObject holder, CourseGeometry course, Doorway door, Material doorMaterial)
    {
        var start = course.PlayerStart.Position;
        var intro = holder.CreateChild(IntroName, start);

        // The door: a loose slab in the doorway, held still until the push.
        var size = new Vector3(door.Width - 0.04f, door.Height - 0.02f, 0.06f);
        var slab = holder.CreateChild("StoreroomDoor", door.Centre + new Vector3(0, size.Y * 0.5f, 0));
        slab.Layer = GameLayers.Door;
        slab.Transform.EulerAngles = new Vector3(0, door.Yaw, 0);
        var blocker = slab.AddComponent(new BoxCollider { Size = size });
        // Light enough that the push (a fixed impulse) throws it well into the room.
        var body = slab.AddComponent(new Rigidbody { IsKinematic = true, Mass = 1.5f });
        // The body slides upright; the leaf drawn on it topples over its bottom edge as it goes.
        var hinge = slab.CreateChild("Hinge", new Vector3(0, -size.Y * 0.5f, 0));
        var leaf = hinge.CreateChild("Leaf", new Vector3(0, size.Y * 0.5f, 0));
        leaf.Transform.LocalScale = size;
        leaf.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Cube, Material = doorMaterial });
        var topple = slab.AddComponent(new ClipPlayer(new AnimationClip("Topple", 0.7f, WrapMode.ClampForever)
            .Euler("Hinge", Interpolation.Smooth, (0f, Vector3.Zero), (0.55f, new Vector3(84f, 0, 0)), (0.62f, new Vector3(78f, 0, 0)), (0.7f, new Vector3(84f, 0, 0)))));

        // What waits behind it.
        var lurker = intro.CreateChild("Lurker", door.Centre - door.Facing * 1.2f - start);
        lurker.Transform.EulerAngles = new Vector3(0, door.Yaw, 0);
        Enemy.EnemyFigure.Build(lurker, TextureNames.GuardSkins[0]);

        var camera = intro.CreateChild("IntroCamera", new Vector3(0, 1.5f, 0));
        camera.AddComponent(new Camera { FieldOfView = 62f, NearClip = 0.05f, FarClip = 40f, Depth = 5, Background = new Color(0.01f, 0.01f, 0.012f) });
        camera.AddComponent(new AudioListener());
        var sting = intro.AddComponent(new AudioSource { Clip = HouseSounds.Shared.ScareSting });
        var bang = intro.AddComponent(new AudioSource { Clip = HouseSounds.Shared.HeavyHit });

        var toDoor = door.Centre - start;
        var doorYaw = MathF.Atan2(toDoor.X, toDoor.Z) * 180f / MathF.PI;
        var runYaw = course.PlayerStart.Yaw;
        // Turn the short way round.
        while (runYaw - doorYaw > 180f) runYaw -= 360f;
        while (runYaw - doorYaw < -180f) runYaw += 360f;
        var closer = Vector3.Normalize(new Vector3(toDoor.X, 0, toDoor.Z)) * 1.6f;
        var eye = new Vector3(0, 1.5f, 0);

        intro.AddComponent(new CutSceneManager { doorRigidBody = body });
        intro.AddComponent(new ClipPlayer(new AnimationClip(IntroClip, 5.2f)
            .Position("IntroCamera", Interpolation.Smooth,
                (0f, eye), (1.4f, eye + closer), (1.55f, eye + closer * 0.8f + new Vector3(0.04f, -0.05f, 0)), (1.7f, eye + closer * 0.85f),
                (3.2f, eye + closer * 0.7f), (4.6f, eye), (5.2f, eye))
            .Euler("IntroCamera", Interpolation.Smooth,
                (0f, new Vector3(4f, doorYaw, 0)), (1.4f, new Vector3(2f, doorYaw, 0)), (1.55f, new Vector3(-3f, doorYaw + 2f, 2f)),
                (1.8f, new Vector3(-6f, doorYaw, 0)), (3.2f, new Vector3(-5f, doorYaw, 0)), (4.6f, new Vector3(0, runYaw, 0)), (5.2f, new Vector3(0, runYaw, 0)))
            .Event(1.4f, nameof(CutSceneManager.ApplyForceToDoor))
            .Event(1.4f, _ => topple.Play("Topple"))
            .Event(1.4f, _ => bang.Play())
            .Event(1.6f, _ => sting.Play())
            // By now the door lies flat where it slid: it no longer stands in anyone's way.
            .Event(5.2f, _ => { body.IsKinematic = true; blocker.Enabled = false; })
            .Event(5.2f, nameof(CutSceneManager.CutSceneOff))) { PlayOnStart = IntroClip });
        return intro;
    }
}
