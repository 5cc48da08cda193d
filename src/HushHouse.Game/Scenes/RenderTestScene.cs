/*
 * Fills a scene with a fixed set: a furnished bedroom, a brick passage, lights, a standing figure,
 * a floor trail and two cameras. Build makes the materials and the light bounds first, then places
 * everything at literal positions, with the floor's surface at height zero. The Box, Plane, Wall
 * and Shape helpers turn a position, a size and a material into an object with a mesh renderer. No
 * state is kept between calls. A few neighbouring numbers depend on each other, such as wall faces
 * and light bounds, so they have to be changed together.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Scenes;

/// <summary>
/// A look-development room for the renderer (development only, not part of the play flow): a bedroom at
/// night with panelled, papered walls, a bed, a chest, a wardrobe, a lamp on a table, a window onto the
/// night sky, and a doorway onto a brick passage with a failing bulb where the resident stands.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";
    public const int BuildIndex = 90;

    /// <summary>The layer of things held in the hand.</summary>
    private const int HeldItemLayer = 8;

    /// <summary>
    /// These colour the lights alone. The lampshade and the bulb get their glow from their own
    /// materials in Build, so a change of tint has to be made in both places.
    /// </summary>
    private static readonly Color LampLight = new(1f, 0.66f, 0.36f);
    private static readonly Color BulbLight = new(1f, 0.6f, 0.32f);
    private static readonly Color MoonLight = new(0.42f, 0.52f, 0.8f);

    public static void Build(Scene scene)
    {
        var planks = new Material("Floor") { MainTexture = TextureNames.WoodPlanks, WorldTile = 1.8f, Smoothness = 0.35f };
        var paper = new Material("Wallpaper") { MainTexture = TextureNames.WallpaperDamask, WorldTile = 1.2f };
        var panel = new Material("Panelling") { MainTexture = TextureNames.WoodDark, WorldTile = 1.5f, Smoothness = 0.3f };
        var plaster = new Material("Ceiling") { MainTexture = TextureNames.Plaster, WorldTile = 2.5f, Color = new Color(0.8f, 0.78f, 0.74f) };
        var brick = new Material("Brick") { MainTexture = TextureNames.Brick, WorldTile = 1.6f };
        var concrete = new Material("Concrete") { MainTexture = TextureNames.Concrete, WorldTile = 2f };
        var wood = new Material("Furniture") { MainTexture = TextureNames.WoodDark, WorldTile = 1.2f, Smoothness = 0.4f };
        var painted = new Material("Painted") { MainTexture = TextureNames.WoodPainted, WorldTile = 1.2f };
        var linen = new Material("Bedding") { MainTexture = TextureNames.Fabric, WorldTile = 1.2f };
        // Uses TextureScale where the other textured surfaces of the room use WorldTile. The 1 by
        // 1.5 scale is close to the proportions of the 2.2 by 3.0 rug, so the pattern is not
        // stretched much.
        var rug = new Material("Rug") { MainTexture = TextureNames.Carpet, TextureScale = new Vector2(1f, 1.5f) };
        var iron = new Material("Iron") { MainTexture = TextureNames.RustyMetal, WorldTile = 0.8f, Smoothness = 0.5f };
        // The low alpha of 0.18 goes together with transparent blending, which lets the night sky
        // show through the window.
        var glass = new Material("Glass") { Color = new Color(0.5f, 0.6f, 0.75f, 0.18f), Blend = BlendMode.Transparent, Smoothness = 1f };
        var shade = new Material("Lampshade") { MainTexture = TextureNames.Fabric, Color = new Color(0.9f, 0.75f, 0.5f), EmissionColor = new Color(0.7f, 0.42f, 0.18f), DoubleSided = true };
        // Switches emission on for the shade, whose EmissionColor is set above. No other material
        // here uses emission.
        shade.EnableKeyword(Material.EmissionKeyword);
        // Unlit, so the bulb keeps its full colour although its own light flickers.
        var bulb = new Material("Bulb") { Color = new Color(1f, 0.8f, 0.5f), Unlit = true };
        var skin = new Material("Resident") { MainTexture = TextureNames.GuardButcher };
        var head = new Material("Resident head") { Color = new Color(0.55f, 0.45f, 0.4f), Smoothness = 0.2f };
        var path = new Material("Hint path") { Color = new Color(1f, 0.85f, 0.5f, 0.55f), Unlit = true, Blend = BlendMode.Additive };

        // The inner faces of the bedroom: the east wall is centred at 3.1 and 0.2 thick, so its
        // face is at 3.0, and the ceiling's underside is at 2.8. The lamp and the moonlight are
        // confined to this box, so move it along with the walls.
        var room = new Bounds(new Vector3(-3f, 0f, -3.5f), new Vector3(3f, 2.8f, 3.5f));
        // The same for the passage: walls at 0.7 on either side, ceiling at 2.4 and end wall at
        // 11. It starts at 3.5 and not at the passage floor's edge, so the depth of the doorway is
        // lit too.
        var corridor = new Bounds(new Vector3(-0.7f, 0f, 3.5f), new Vector3(0.7f, 2.4f, 11f));

        // Bedroom shell: floor, ceiling, walls papered above a dark wainscot.
        Box(scene, "Floor", new Vector3(0, -0.1f, 0), new Vector3(6.4f, 0.2f, 7.4f), planks);
        // Floor and ceiling measure 6.4 by 7.4, which is the 6 by 7 room plus the 0.2 thickness of
        // a wall on every side.
        Box(scene, "Ceiling", new Vector3(0, 2.9f, 0), new Vector3(6.4f, 0.2f, 7.4f), plaster);
        // Wall takes the foot of the wall, at height zero, where Box takes the centre. The last
        // argument points into the room and decides on which side the panelling stands out.
        Wall(scene, "Wall South", new Vector3(0, 0, -3.6f), new Vector3(6.4f, 2.8f, 0.2f), paper, panel, Vector3.UnitZ);
        Wall(scene, "Wall East", new Vector3(3.1f, 0, 0), new Vector3(0.2f, 2.8f, 7.4f), paper, panel, -Vector3.UnitX);
        // West wall with a window (sill at 1.0 m, head at 2.2 m).
        Wall(scene, "Wall West A", new Vector3(-3.1f, 0, -2.05f), new Vector3(0.2f, 2.8f, 3.3f), paper, panel, Vector3.UnitX);
        // The two long pieces end at z = -0.4 and z = 0.4, which leaves a window opening 0.8 wide.
        Wall(scene, "Wall West B", new Vector3(-3.1f, 0, 2.05f), new Vector3(0.2f, 2.8f, 3.3f), paper, panel, Vector3.UnitX);
        // Exactly as high as the wainscot, so Wall makes the panel and the rail but no paper for
        // it.
        Wall(scene, "Wall West Below", new Vector3(-3.1f, 0, 0), new Vector3(0.2f, 1.0f, 0.8f), paper, panel, Vector3.UnitX);
        // A plain Box, since this piece spans 2.2 to 2.8 and lies wholly above the wainscot.
        Box(scene, "Wall West Above", new Vector3(-3.1f, 2.5f, 0), new Vector3(0.2f, 0.6f, 0.8f), paper);
        Box(scene, "Window Sill", new Vector3(-3.0f, 1.0f, 0), new Vector3(0.35f, 0.05f, 0.95f), painted);
        Box(scene, "Window Bar", new Vector3(-3.1f, 1.6f, 0), new Vector3(0.06f, 1.2f, 0.05f), painted);
        Box(scene, "Window Glass", new Vector3(-3.12f, 1.6f, 0), new Vector3(0.01f, 1.2f, 0.8f), glass);
        // North wall with the doorway onto the passage.
        Wall(scene, "Wall North A", new Vector3(-1.85f, 0, 3.6f), new Vector3(2.7f, 2.8f, 0.2f), paper, panel, -Vector3.UnitZ);
        // The two north pieces leave an opening from x = -0.5 to 0.5, and the lintel closes it
        // above 2.2.
        Wall(scene, "Wall North B", new Vector3(1.85f, 0, 3.6f), new Vector3(2.7f, 2.8f, 0.2f), paper, panel, -Vector3.UnitZ);
        Box(scene, "Wall North Lintel", new Vector3(0, 2.5f, 3.6f), new Vector3(1.0f, 0.6f, 0.2f), paper);
        // The frame reaches from z = 3.45 to 3.51, so it stands 0.05 out from the wall face at
        // 3.5. Its posts overlap the edge of the opening by 0.01, which hides the joint.
        Box(scene, "Door Frame L", new Vector3(-0.53f, 1.1f, 3.48f), new Vector3(0.08f, 2.2f, 0.06f), painted);
        Box(scene, "Door Frame R", new Vector3(0.53f, 1.1f, 3.48f), new Vector3(0.08f, 2.2f, 0.06f), painted);
        Box(scene, "Door Frame Top", new Vector3(0, 2.23f, 3.48f), new Vector3(1.14f, 0.08f, 0.06f), painted);

        // The passage: bare brick, a concrete floor, a failing bulb.
        Box(scene, "Passage Floor", new Vector3(0, -0.1f, 7.3f), new Vector3(1.8f, 0.2f, 7.4f), concrete);
        Box(scene, "Passage Ceiling", new Vector3(0, 2.5f, 7.3f), new Vector3(1.8f, 0.2f, 7.4f), plaster);
        Box(scene, "Passage Wall W", new Vector3(-0.8f, 1.2f, 7.3f), new Vector3(0.2f, 2.4f, 7.4f), brick);
        Box(scene, "Passage Wall E", new Vector3(0.8f, 1.2f, 7.3f), new Vector3(0.2f, 2.4f, 7.4f), brick);
        Box(scene, "Passage End", new Vector3(0, 1.2f, 11.1f), new Vector3(1.8f, 2.4f, 0.2f), brick);

        // Furniture.
        Box(scene, "Bed Frame", new Vector3(1.9f, 0.22f, 1.6f), new Vector3(1.5f, 0.44f, 2.1f), wood);
        Box(scene, "Bed Head", new Vector3(1.9f, 0.6f, 2.68f), new Vector3(1.6f, 1.2f, 0.08f), wood);
        Box(scene, "Mattress", new Vector3(1.9f, 0.52f, 1.55f), new Vector3(1.4f, 0.18f, 1.95f), linen);
        Box(scene, "Pillow", new Vector3(1.9f, 0.66f, 2.35f), new Vector3(0.9f, 0.12f, 0.35f), linen);
        Box(scene, "Chest", new Vector3(1.9f, 0.28f, 0.15f), new Vector3(1.1f, 0.56f, 0.55f), wood);
        // The bands are a little larger than the chest in height and depth (0.57 against 0.55
        // deep), so their faces lie just outside the wood and don't coincide with it.
        Box(scene, "Chest Band A", new Vector3(1.55f, 0.285f, 0.15f), new Vector3(0.06f, 0.575f, 0.57f), iron);
        Box(scene, "Chest Band B", new Vector3(2.25f, 0.285f, 0.15f), new Vector3(0.06f, 0.575f, 0.57f), iron);
        Box(scene, "Wardrobe", new Vector3(-2.55f, 1.05f, 2.5f), new Vector3(0.8f, 2.1f, 1.5f), wood);
        // The wardrobe's front is at x = -2.15 and the strip runs from there to -2.13, so it rests
        // on the surface as a thin line.
        Box(scene, "Wardrobe Seam", new Vector3(-2.14f, 1.05f, 2.5f), new Vector3(0.02f, 1.9f, 0.02f), iron);
        Box(scene, "Table Top", new Vector3(-1.6f, 0.74f, -2.6f), new Vector3(1.0f, 0.05f, 0.6f), wood);
        // Four corners from one index: the remainder picks the side in x and the first or second
        // pair picks the side in z. Leg 3 stands at x = -1.16 and z = -2.36. The chair legs below
        // use the same scheme.
        for (var i = 0; i < 4; i++)
            Box(scene, "Table Leg " + i, new Vector3(-1.6f + (i % 2 == 0 ? -0.44f : 0.44f), 0.36f, -2.6f + (i < 2 ? -0.24f : 0.24f)), new Vector3(0.05f, 0.72f, 0.05f), wood);
        Box(scene, "Chair Seat", new Vector3(-1.5f, 0.45f, -1.85f), new Vector3(0.45f, 0.05f, 0.45f), wood);
        Box(scene, "Chair Back", new Vector3(-1.5f, 0.75f, -1.63f), new Vector3(0.45f, 0.6f, 0.04f), wood, yaw: 0f);
        for (var i = 0; i < 4; i++)
            Box(scene, "Chair Leg " + i, new Vector3(-1.5f + (i % 2 == 0 ? -0.2f : 0.2f), 0.22f, -1.85f + (i < 2 ? -0.2f : 0.2f)), new Vector3(0.04f, 0.45f, 0.04f), wood);
        // Raised 0.005 above the floor, because two surfaces at the same height would flicker
        // against each other.
        Plane(scene, "Rug", new Vector3(0.2f, 0.005f, -0.6f), new Vector3(2.2f, 1f, 3.0f), rug);

        // The lamp: a brass stem, a glowing shade, and the warm light, kept inside the room.
        Shape(scene, "Lamp Base", PrimitiveType.Cylinder, new Vector3(-1.75f, 0.79f, -2.65f), new Vector3(0.16f, 0.02f, 0.16f), iron, isStatic: true);
        // The unit cylinder is two high, so a scale of 0.18 makes a stem 0.36 tall, from 0.80 to
        // 1.16. That meets the base below and the shade above, which begins at 1.13.
        Shape(scene, "Lamp Stem", PrimitiveType.Cylinder, new Vector3(-1.75f, 0.98f, -2.65f), new Vector3(0.03f, 0.18f, 0.03f), iron, isStatic: true);
        Shape(scene, "Lamp Shade", PrimitiveType.Cylinder, new Vector3(-1.75f, 1.25f, -2.65f), new Vector3(0.34f, 0.12f, 0.34f), shade, isStatic: true);
        // Placed inside the shade, so the light seems to come from it. Without the confinement its
        // range of 7 would reach beyond the bedroom walls.
        scene.Create("Lamp Light", new Vector3(-1.75f, 1.22f, -2.65f))
            .AddComponent(new Light { Color = LampLight, Intensity = 2.4f, Range = 7f, Flicker = 0.04f, Confine = room });
        scene.Create("Moonlight", new Vector3(-2.6f, 1.9f, 0f))
            .AddComponent(new Light { Color = MoonLight, Intensity = 0.55f, Range = 4.5f, Confine = room, Static = true });

        // The passage bulb, flickering, and a second dim one far down.
        Shape(scene, "Bulb", PrimitiveType.Sphere, new Vector3(0, 2.2f, 6.2f), new Vector3(0.1f), bulb, isStatic: false);
        // Sits just under the bulb. The bulb's mesh is a separate object, so both must be moved
        // together.
        scene.Create("Bulb Light", new Vector3(0, 2.15f, 6.2f))
            .AddComponent(new Light { Color = BulbLight, Intensity = 1.8f, Range = 5f, Flicker = 0.7f, FlickerSpeed = 9f, Confine = corridor });

        // The resident, waiting in the passage.
        var resident = scene.Create("Resident", new Vector3(0.1f, 0f, 8.3f));
        // Body and head are children with positions relative to the figure's feet, so moving or
        // turning the parent carries both along. This overload of Shape does not mark them static.
        Shape(resident, "Body", PrimitiveType.Capsule, new Vector3(0, 0.9f, 0), new Vector3(0.62f, 0.9f, 0.5f), skin);
        Shape(resident, "Head", PrimitiveType.Sphere, new Vector3(0, 1.92f, 0), new Vector3(0.3f, 0.34f, 0.3f), head);
        // Turned half round, so the figure faces back along the passage towards the doorway.
        resident.Transform.EulerAngles = new Vector3(0, 180f, 0);

        // A hint trail along the floor to the doorway.
        var trail = scene.Create("Hint").AddComponent(new LineRenderer { Width = 0.07f, Alignment = LineAlignment.Flat, Material = path });
        // All points lie at 0.02, above the rug's 0.005, so the line is not buried in it. The last
        // one, at z = 4.5, is beyond the doorway and leads the trail into the passage.
        trail.SetPositions([new Vector3(1.4f, 0.02f, -2.2f), new Vector3(0.6f, 0.02f, -0.5f), new Vector3(0.1f, 0.02f, 1.8f), new Vector3(0f, 0.02f, 4.5f)]);

        // With the usual exponential squared formula this density leaves about 30 percent of a
        // surface's own colour at a distance of 10, so the far end of the passage sinks into the
        // dark.
        scene.Create("Look").AddComponent(new RenderSettings
        {
            AmbientColor = new Color(0.065f, 0.062f, 0.08f),
            Fog = FogMode.ExponentialSquared,
            FogColor = new Color(0.015f, 0.014f, 0.02f),
            FogDensity = 0.11f,
            SkyBox = SkyBoxes.Night,
            Vignette = 0.6f,
        });

        // Tagged as the player so the console's tp and face commands move the view around.
        var eye = scene.Create("Main Camera", new Vector3(2.6f, 1.6f, -3.2f));
        eye.Tag = Core.Tags.Player;
        // The mask takes all layers and clears bit 8, so this camera skips the hammer and leaves
        // it to the item camera.
        eye.AddComponent(new Camera { FieldOfView = 62f, FarClip = 60f, CullingMask = Camera.AllLayers & ~(1 << HeldItemLayer) });
        eye.Transform.EulerAngles = new Vector3(6f, 308f, 0f); // the lamp on the left, the passage door on the right

        // A hammer in the hand, drawn by its own camera over the world so it never sinks into a wall.
        var hand = eye.CreateChild("Item Camera");
        // A child without an offset, so it looks from the same point as the main camera. Its depth
        // of 1 puts it after that camera, and clearing depth alone keeps the picture already drawn
        // while letting the hammer cover it. The near clip of 0.02 suits things held close.
        hand.AddComponent(new Camera { FieldOfView = 50f, NearClip = 0.02f, FarClip = 3f, Depth = 1, ClearFlags = CameraClear.DepthOnly, CullingMask = 1 << HeldItemLayer });
        var hammer = eye.CreateChild("Held Hammer", new Vector3(0.32f, -0.28f, 0.55f));
        // Has to be set before the two Shape calls, because Shape copies the parent's layer when
        // it makes a child. Set later, the parts would stay on the old layer and be drawn by the
        // main camera.
        hammer.Layer = HeldItemLayer;
        hammer.Transform.LocalEulerAngles = new Vector3(-20f, -15f, 10f);
        // The scale of 0.16 gives a handle 0.32 long around its centre, so it ends at 0.16, where
        // the head is placed.
        Shape(hammer, "Handle", PrimitiveType.Cylinder, new Vector3(0, 0, 0), new Vector3(0.035f, 0.16f, 0.035f), wood);
        Shape(hammer, "Head", PrimitiveType.Cube, new Vector3(0, 0.16f, 0.02f), new Vector3(0.05f, 0.05f, 0.16f), iron);
    }

    /// <summary>
    /// The position is the centre, so a piece standing on the floor needs half its height as y. The
    /// renderer is marked static, so use this for things that stay where they are. The shape is
    /// left to the renderer's default, unlike in Shape and Plane.
    /// </summary>
    private static void Box(Scene scene, string name, Vector3 center, Vector3 size, Material material, float yaw = 0f)
    {
        var go = scene.Create(name, center);
        go.Transform.LocalScale = size;
        if (yaw != 0f) go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent(new MeshRenderer { Material = material, Static = true });
    }

    /// <summary>
    /// Has no yaw, and the size goes straight into the scale; for the flat rug the y value is
    /// simply 1.
    /// </summary>
    private static void Plane(Scene scene, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = scene.Create(name, center);
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Plane, Material = material, Static = true });
    }

    /// <summary>A wall from the floor up: a dark wainscot to 1 m (slightly proud of the wall), paper above.</summary>
    private static void Wall(Scene scene, string name, Vector3 foot, Vector3 size, Material paper, Material panel, Vector3 inward)
    {
        // For a wall 2.8 high the panel covers 0 to 1 and the paper is 1.8 high with its centre at
        // 1.9. A wall of 1 or less is panel throughout, and the paper is left out because its
        // height would be zero.
        var wainscot = MathF.Min(1f, size.Y);
        Box(scene, name + " Panel", foot + new Vector3(0, wainscot * 0.5f, 0) + inward * 0.02f, size with { Y = wainscot }, panel);
        if (size.Y > wainscot)
            Box(scene, name, foot + new Vector3(0, wainscot + (size.Y - wainscot) * 0.5f, 0), size with { Y = size.Y - wainscot }, paper);
        // Centred on the top edge of the wainscot and moved in by 0.04, twice as far as the panel,
        // so it stands out and covers the seam with the paper.
        Box(scene, name + " Rail", foot + new Vector3(0, wainscot, 0) + inward * 0.04f, size with { Y = 0.05f }, panel);
    }

    /// <summary>
    /// For free-standing pieces in world positions. The caller decides whether the piece is static:
    /// the lamp's parts are, the passage bulb is not.
    /// </summary>
    private static void Shape(Scene scene, string name, PrimitiveType shape, Vector3 center, Vector3 scale, Material material, bool isStatic)
    {
        var go = scene.Create(name, center);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Primitive = shape, Material = material, Static = isStatic });
    }

    /// <summary>
    /// The position is relative to the parent, and the layer is copied because a new child would
    /// not otherwise be set to it here. This keeps the hammer's parts on the layer its camera
    /// draws.
    /// </summary>
    private static void Shape(GameObject parent, string name, PrimitiveType shape, Vector3 local, Vector3 scale, Material material)
    {
        var go = parent.CreateChild(name, local);
        go.Layer = parent.Layer;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Primitive = shape, Material = material });
    }
}
