/*
 * Builds four weapon models from primitive shapes under a grip object and returns them as an
 * array. Each weapon is an empty child of the grip, and its visible shapes hang below that child,
 * so one object stands for the whole weapon. The caller supplies the materials, which the weapons
 * share.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.Enemy;

/// <summary>
/// The weapons the resident can carry, hanging from its right fist, in the order the tool selection
/// offers them. Each is an object under the grip, shown or hidden as a whole.
/// </summary>
public static class EnemyTools
{
    /// <summary>
    /// The position here is the index into the array from Build, which fills its slots by fixed
    /// number: a name added without a matching block there leaves a null slot.
    /// </summary>
    public static readonly string[] Names = ["Cleaver", "Axe", "Sledgehammer", "Crowbar"];

    internal static GameObject[] Build(GameObject grip, Material iron, Material handle, Material blood)
    {
        var tools = new GameObject[Names.Length];

        var cleaver = tools[0] = grip.CreateChild(Names[0]);
        Piece(cleaver, "Handle", PrimitiveType.Cylinder, new Vector3(0, -0.02f, 0), new Vector3(0.032f, 0.07f, 0.032f), handle);
        Piece(cleaver, "Blade", PrimitiveType.Cube, new Vector3(0, -0.22f, 0.045f), new Vector3(0.012f, 0.26f, 0.13f), iron);
        // At 0.014 wide against the blade's 0.012, the blood stands 0.001 proud of each face
        // instead of being buried in it.
        Piece(cleaver, "Gore", PrimitiveType.Cube, new Vector3(0, -0.3f, 0.07f), new Vector3(0.014f, 0.1f, 0.08f), blood);

        var axe = tools[1] = grip.CreateChild(Names[1]);
        Piece(axe, "Haft", PrimitiveType.Cylinder, new Vector3(0, -0.22f, 0), new Vector3(0.034f, 0.3f, 0.034f), handle);
        Piece(axe, "Head", PrimitiveType.Cube, new Vector3(0, -0.48f, 0.05f), new Vector3(0.03f, 0.1f, 0.16f), iron);
        // The head reaches z 0.13 (0.05 + 0.08) and the edge starts at 0.125, so the two overlap
        // slightly and leave no gap.
        Piece(axe, "Edge", PrimitiveType.Cube, new Vector3(0, -0.48f, 0.14f), new Vector3(0.012f, 0.17f, 0.03f), iron);
        Piece(axe, "Gore", PrimitiveType.Cube, new Vector3(0, -0.5f, 0.13f), new Vector3(0.034f, 0.06f, 0.04f), blood);

        var sledge = tools[2] = grip.CreateChild(Names[2]);
        Piece(sledge, "Haft", PrimitiveType.Cylinder, new Vector3(0, -0.25f, 0), new Vector3(0.036f, 0.33f, 0.036f), handle);
        Piece(sledge, "Head", PrimitiveType.Cube, new Vector3(0, -0.57f, 0), new Vector3(0.1f, 0.1f, 0.24f), iron);

        var crowbar = tools[3] = grip.CreateChild(Names[3]);
        Piece(crowbar, "Bar", PrimitiveType.Cylinder, new Vector3(0, -0.24f, 0), new Vector3(0.022f, 0.3f, 0.022f), iron);
        Piece(crowbar, "Hook", PrimitiveType.Cube, new Vector3(0, -0.55f, 0.04f), new Vector3(0.02f, 0.03f, 0.1f), iron, new Vector3(25, 0, 0));
        Piece(crowbar, "Gore", PrimitiveType.Cube, new Vector3(0, -0.53f, 0.03f), new Vector3(0.026f, 0.05f, 0.05f), blood);

        return tools;
    }

    /// <summary>
    /// Scale and turn go on the piece alone, so its siblings under the tool keep their own
    /// proportions.
    /// </summary>
    private static void Piece(GameObject tool, string name, PrimitiveType shape, Vector3 local, Vector3 scale, Material material, Vector3? euler = null)
    {
        var part = tool.CreateChild(name, local);
        part.Transform.LocalScale = scale;
        if (euler is { } e) part.Transform.LocalEulerAngles = e;
        part.AddComponent(new MeshRenderer { Primitive = shape, Material = material });
    }
}
