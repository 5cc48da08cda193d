using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Assets;

namespace HushHouse.Game.World.Models;

/// <summary>Builds small props out of primitive shapes: one child object with a renderer per part.</summary>
public static class ModelKit
{
    /// <summary>
    /// A part of <paramref name="size"/> (full extent; a cylinder is (diameter, length, diameter) along its own y)
    /// centred at <paramref name="centre"/> in the parent's frame, turned by <paramref name="euler"/> degrees.
    /// </summary>
    public static GameObject Part(GameObject parent, string name, PrimitiveType shape, Vector3 centre, Vector3 size, Material material, Vector3 euler = default)
    {
        var go = parent.CreateChild(name, centre);
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = shape switch
        {
            // The built-in cylinder and capsule are two units tall.
            PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(size.X, size.Y * 0.5f, size.Z),
            _ => size,
        };
        go.AddComponent(new MeshRenderer { Primitive = shape, Material = material });
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 centre, Vector3 size, Material material, Vector3 euler = default) =>
        Part(parent, name, PrimitiveType.Cube, centre, size, material, euler);

    /// <summary>A cylinder lying along the parent's z axis.</summary>
    public static GameObject Rod(GameObject parent, string name, Vector3 centre, float diameter, float length, Material material) =>
        Part(parent, name, PrimitiveType.Cylinder, centre, new Vector3(diameter, length, diameter), material, new Vector3(90f, 0f, 0f));

    /// <summary>A flat disc lying in the parent's horizontal plane.</summary>
    public static GameObject Disc(GameObject parent, string name, Vector3 centre, float diameter, float thickness, Material material, Vector3 euler = default) =>
        Part(parent, name, PrimitiveType.Cylinder, centre, new Vector3(diameter, thickness, diameter), material, euler);

    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayer(child.GameObject, layer);
    }
}

/// <summary>The surfaces of the house's doors, locks and tools, shared by every prop that uses them.</summary>
public static class PropMaterials
{
    /// <summary>Inside doors: old cream paint gone yellow and grubby, so a door reads against dark wallpaper.</summary>
    public static readonly Material DoorWood = new("Door paint") { MainTexture = TextureNames.WoodPainted, WorldTile = 1.1f, Color = new Color(0.74f, 0.68f, 0.56f), Smoothness = 0.35f };
    public static readonly Material DoorPanel = new("Door panel") { MainTexture = TextureNames.WoodPainted, WorldTile = 0.9f, Color = new Color(0.62f, 0.56f, 0.45f), Smoothness = 0.3f };
    public static readonly Material FrontDoorWood = new("Front door wood") { MainTexture = TextureNames.WoodPainted, WorldTile = 1.2f, Color = new Color(0.28f, 0.12f, 0.1f), Smoothness = 0.35f };
    public static readonly Material Brass = new("Brass") { Color = new Color(0.78f, 0.6f, 0.3f), Smoothness = 0.75f };
    public static readonly Material DarkIron = new("Dark iron") { MainTexture = TextureNames.RustyMetal, WorldTile = 0.3f, Color = new Color(0.42f, 0.4f, 0.38f), Smoothness = 0.45f };
    public static readonly Material Plank = new("Plank") { MainTexture = TextureNames.WoodPlanks, WorldTile = 1.4f, Color = new Color(0.78f, 0.66f, 0.5f), Smoothness = 0.15f };
    public static readonly Material Nail = new("Nail") { Color = new Color(0.3f, 0.3f, 0.32f), Smoothness = 0.6f };
    public static readonly Material Steel = new("Steel") { Color = new Color(0.62f, 0.64f, 0.68f), Smoothness = 0.85f };
    public static readonly Material HammerHandle = new("Hammer handle") { MainTexture = TextureNames.WoodPlanks, WorldTile = 0.35f, Color = new Color(0.72f, 0.5f, 0.3f), Smoothness = 0.4f };
    public static readonly Material Rubber = new("Rubber grip") { Color = new Color(0.07f, 0.07f, 0.08f), Smoothness = 0.2f };
    public static readonly Material HandleRed = new("Screwdriver handle") { Color = new Color(0.85f, 0.12f, 0.08f), Smoothness = 0.7f };
    public static readonly Material HandleYellow = new("Screwdriver band") { Color = new Color(0.98f, 0.78f, 0.12f), Smoothness = 0.7f };
    public static readonly Material KeyBrass = Glowing(new Material("Key brass") { Color = new Color(0.95f, 0.72f, 0.28f), Smoothness = 0.85f }, new Color(0.3f, 0.2f, 0.05f));
    public static readonly Material Shadow = new("Key hole") { Color = new Color(0.03f, 0.025f, 0.02f) };

    private static Material Glowing(Material m, Color glow)
    {
        m.EmissionColor = glow;
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }
}
