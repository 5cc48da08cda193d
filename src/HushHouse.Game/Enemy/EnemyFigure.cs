using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The resident's body, built from primitives under its root object: a gaunt figure a head taller than
/// the player, stooped, with arms that hang to its knees, a stitched sack over its head with two pale
/// pin-points of light in the eye holes, and a weapon in its right hand. The joints are empty objects
/// named below, so the animations can turn them; the root stands on the floor and faces +z.
/// </summary>
public sealed class EnemyFigure
{
    public const string FigurePath = "Figure";
    public const string HipsPath = FigurePath + "/Hips";
    public const string LegLPath = HipsPath + "/LegL";
    public const string KneeLPath = LegLPath + "/KneeL";
    public const string FootLPath = KneeLPath + "/FootL";
    public const string LegRPath = HipsPath + "/LegR";
    public const string KneeRPath = LegRPath + "/KneeR";
    public const string FootRPath = KneeRPath + "/FootR";
    public const string SpinePath = HipsPath + "/Spine";
    public const string ChestPath = SpinePath + "/Chest";
    public const string ShoulderLPath = ChestPath + "/ShoulderL";
    public const string ElbowLPath = ShoulderLPath + "/ElbowL";
    public const string ShoulderRPath = ChestPath + "/ShoulderR";
    public const string ElbowRPath = ShoulderRPath + "/ElbowR";
    public const string NeckPath = ChestPath + "/Neck";
    public const string HeadPath = NeckPath + "/Head";

    /// <summary>Hip height when standing: the legs are this long.</summary>
    public const float HipHeight = 1.0f;

    /// <summary>Forward stoop of the spine, degrees; the neck bends back by about as much so the head looks ahead.</summary>
    public const float Stoop = 14f;
    public const float NeckBend = -12f;

    private EnemyFigure(Transform head, Transform grip, Material clothes, GameObject[] tools)
    {
        Head = head;
        Grip = grip;
        Clothes = clothes;
        Tools = tools;
    }

    /// <summary>The head joint: the eye of the field of view and the origin of the door probe.</summary>
    public Transform Head { get; }

    /// <summary>Where the weapons hang from, in the right hand.</summary>
    public Transform Grip { get; }

    /// <summary>The clothes of the torso, shared by every part that wears them: give it another skin to re-dress the resident.</summary>
    public Material Clothes { get; }

    /// <summary>The weapon models, in the order of the tool selection (all shown; the resident hides all but the chosen one).</summary>
    public GameObject[] Tools { get; }

    /// <summary>Builds the figure under <paramref name="root"/>, wearing the procedural texture <paramref name="skin"/>.</summary>
    public static EnemyFigure Build(GameObject root, string skin)
    {
        var m = new Materials(skin);
        var figure = root.CreateChild("Figure");

        var hips = Joint(figure, "Hips", new Vector3(0, HipHeight, 0));
        Part(hips, "Pelvis", PrimitiveType.Cube, new Vector3(0, 0.02f, 0), new Vector3(0.34f, 0.18f, 0.22f), m.Trousers);
        Leg(hips, "L", -1f, m);
        Leg(hips, "R", 1f, m);

        var spine = Joint(hips, "Spine", new Vector3(0, 0.06f, 0), new Vector3(Stoop, 0, 0));
        // The torso is one capsule so the clothes' texture wraps it with its front (an apron, a bib) ahead.
        Part(spine, "Torso", PrimitiveType.Capsule, new Vector3(0, 0.27f, 0), new Vector3(0.4f, 0.31f, 0.27f), m.Clothes);
        var chest = Joint(spine, "Chest", new Vector3(0, 0.48f, 0));
        Part(chest, "Shoulders", PrimitiveType.Capsule, new Vector3(0, 0.0f, -0.01f), new Vector3(0.16f, 0.28f, 0.17f), m.Clothes,
            new Vector3(0, 0, 90));
        // A hump between the shoulder blades.
        Part(chest, "Hump", PrimitiveType.Sphere, new Vector3(0, 0.0f, -0.1f), new Vector3(0.34f, 0.24f, 0.2f), m.Clothes);
        Arm(chest, "L", -1f, m, out _);
        Arm(chest, "R", 1f, m, out var grip);

        var neck = Joint(chest, "Neck", new Vector3(0, 0.1f, 0.05f), new Vector3(NeckBend, 0, 0));
        Part(neck, "NeckFlesh", PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.085f, 0.08f, 0.085f), m.Flesh);
        var head = Joint(neck, "Head", new Vector3(0, 0.15f, 0.025f));
        Hood(head, m);

        var tools = EnemyTools.Build(grip, m.Iron, m.Handle, m.Blood);
        return new EnemyFigure(head.Transform, grip.Transform, m.Clothes, tools);
    }

    private static void Leg(GameObject hips, string side, float sign, Materials m)
    {
        var leg = Joint(hips, "Leg" + side, new Vector3(0.11f * sign, -0.04f, 0));
        Part(leg, "Thigh" + side, PrimitiveType.Capsule, new Vector3(0, -0.24f, 0), new Vector3(0.15f, 0.27f, 0.15f), m.Trousers);
        var knee = Joint(leg, "Knee" + side, new Vector3(0, -0.48f, 0));
        Part(knee, "Shin" + side, PrimitiveType.Capsule, new Vector3(0, -0.22f, 0), new Vector3(0.12f, 0.25f, 0.12f), m.Trousers);
        var foot = Joint(knee, "Foot" + side, new Vector3(0, -0.45f, 0));
        Part(foot, "Boot" + side, PrimitiveType.Cube, new Vector3(0, -0.03f, 0.06f), new Vector3(0.12f, 0.09f, 0.29f), m.Leather);
    }

    private static void Arm(GameObject chest, string side, float sign, Materials m, out GameObject grip)
    {
        var shoulder = Joint(chest, "Shoulder" + side, new Vector3(0.25f * sign, 0.02f, 0));
        Part(shoulder, "UpperArm" + side, PrimitiveType.Capsule, new Vector3(0, -0.2f, 0), new Vector3(0.1f, 0.23f, 0.1f), m.Sleeves);
        var elbow = Joint(shoulder, "Elbow" + side, new Vector3(0, -0.41f, 0));
        Part(elbow, "Forearm" + side, PrimitiveType.Capsule, new Vector3(0, -0.19f, 0), new Vector3(0.075f, 0.21f, 0.075f), m.Flesh);
        var hand = Joint(elbow, "Hand" + side, new Vector3(0, -0.4f, 0));
        Part(hand, "Palm" + side, PrimitiveType.Cube, new Vector3(0, -0.06f, 0), new Vector3(0.05f, 0.12f, 0.09f), m.Flesh);
        // Long, knotted fingers, slightly spread and curled.
        for (var f = 0; f < 4; f++)
        {
            var z = -0.03f + f * 0.022f;
            var curl = 8f + f * 4f;
            Part(hand, $"Finger{side}{f}", PrimitiveType.Cube, new Vector3(0.005f * sign, -0.19f + f * 0.01f, z + 0.012f),
                new Vector3(0.014f, 0.14f - f * 0.012f, 0.014f), m.Flesh, new Vector3(-curl, 0, 0));
        }
        grip = hand.CreateChild("Grip", new Vector3(0, -0.1f, 0.02f));
    }

    /// <summary>A burlap sack pulled over the head and tied at the neck, two torn eye holes and a stitched mouth.</summary>
    private static void Hood(GameObject head, Materials m)
    {
        Part(head, "Sack", PrimitiveType.Sphere, new Vector3(0, 0.07f, 0), new Vector3(0.23f, 0.31f, 0.25f), m.Sack);
        Part(head, "SackTop", PrimitiveType.Sphere, new Vector3(0.02f, 0.2f, -0.03f), new Vector3(0.15f, 0.12f, 0.15f), m.Sack,
            new Vector3(-20, 0, 15));
        Part(head, "Rope", PrimitiveType.Cylinder, new Vector3(0, -0.075f, 0), new Vector3(0.17f, 0.012f, 0.19f), m.Rope);
        Part(head, "SackSkirt", PrimitiveType.Cylinder, new Vector3(0, -0.105f, -0.005f), new Vector3(0.2f, 0.025f, 0.22f), m.Sack);
        // The holes are not quite level, which is worse than if they were.
        Part(head, "EyeHoleL", PrimitiveType.Sphere, new Vector3(-0.052f, 0.09f, 0.108f), new Vector3(0.06f, 0.045f, 0.03f), m.Hole);
        Part(head, "EyeHoleR", PrimitiveType.Sphere, new Vector3(0.055f, 0.075f, 0.106f), new Vector3(0.07f, 0.055f, 0.03f), m.Hole);
        Part(head, "EyeL", PrimitiveType.Sphere, new Vector3(-0.05f, 0.088f, 0.118f), new Vector3(0.02f), m.Eye);
        Part(head, "EyeR", PrimitiveType.Sphere, new Vector3(0.052f, 0.072f, 0.117f), new Vector3(0.025f), m.Eye);
        Part(head, "Mouth", PrimitiveType.Cube, new Vector3(0, -0.025f, 0.118f), new Vector3(0.1f, 0.008f, 0.012f), m.Hole);
        for (var s = 0; s < 5; s++)
            Part(head, "Stitch" + s, PrimitiveType.Cube, new Vector3(-0.04f + s * 0.02f, -0.025f, 0.121f), new Vector3(0.004f, 0.03f, 0.008f), m.Rope);
    }

    private static GameObject Joint(GameObject parent, string name, Vector3 local, Vector3? euler = null)
    {
        var joint = parent.CreateChild(name, local);
        if (euler is { } e) joint.Transform.LocalEulerAngles = e;
        return joint;
    }

    private static void Part(GameObject parent, string name, PrimitiveType shape, Vector3 local, Vector3 scale, Material material, Vector3? euler = null)
    {
        var part = parent.CreateChild(name, local);
        part.Transform.LocalScale = scale;
        if (euler is { } e) part.Transform.LocalEulerAngles = e;
        part.AddComponent(new MeshRenderer { Primitive = shape, Material = material });
    }

    /// <summary>The figure's materials, made once per figure so a skin change touches only this resident.</summary>
    private sealed class Materials
    {
        public Materials(string skin)
        {
            Clothes = new Material("Resident clothes") { MainTexture = skin, Smoothness = 0.15f };
            Trousers = new Material("Resident trousers") { MainTexture = TextureNames.Fabric, WorldTile = 0.6f, Color = new Color(0.16f, 0.15f, 0.15f) };
            Sleeves = new Material("Resident sleeves") { MainTexture = TextureNames.Fabric, WorldTile = 0.6f, Color = new Color(0.2f, 0.18f, 0.16f) };
            Flesh = new Material("Resident skin") { Color = new Color(0.42f, 0.41f, 0.36f), Smoothness = 0.45f };
            Sack = new Material("Resident sack") { MainTexture = TextureNames.Fabric, WorldTile = 0.25f, Color = new Color(0.86f, 0.76f, 0.58f) };
            Rope = new Material("Resident rope") { Color = new Color(0.33f, 0.26f, 0.16f) };
            Hole = new Material("Resident holes") { Color = new Color(0.01f, 0.008f, 0.008f) };
            Eye = new Material("Resident eyes") { Color = new Color(1f, 0.92f, 0.7f), Unlit = true };
            Leather = new Material("Resident boots") { Color = new Color(0.08f, 0.065f, 0.055f), Smoothness = 0.45f };
            Iron = new Material("Resident iron") { MainTexture = TextureNames.RustyMetal, WorldTile = 0.4f, Color = new Color(0.75f, 0.72f, 0.7f), Smoothness = 0.55f };
            Handle = new Material("Resident handle") { MainTexture = TextureNames.WoodDark, WorldTile = 0.5f, Color = new Color(0.6f, 0.5f, 0.4f) };
            Blood = new Material("Resident blood") { Color = new Color(0.3f, 0.02f, 0.02f), Smoothness = 0.7f };
        }

        public Material Clothes { get; }
        public Material Trousers { get; }
        public Material Sleeves { get; }
        public Material Flesh { get; }
        public Material Sack { get; }
        public Material Rope { get; }
        public Material Hole { get; }
        public Material Eye { get; }
        public Material Leather { get; }
        public Material Iron { get; }
        public Material Handle { get; }
        public Material Blood { get; }
    }
}
