using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Draws a mesh (a built-in shape or one of its own) with a material at its object's transform,
/// for every camera whose culling mask holds the object's layer.
/// A static renderer promises that its object never moves: the host may merge it with others.
/// </summary>
public sealed class MeshRenderer : Component
{
    internal int RenderIndex = -1;
    internal bool InStaticList;

    /// <summary>The shape drawn when <see cref="Mesh"/> is null.</summary>
    public PrimitiveType Primitive
    {
        get;
        set { field = value; Touch(); }
    } = PrimitiveType.Cube;

    /// <summary>A mesh of its own; null draws <see cref="Primitive"/>.</summary>
    public Mesh? Mesh
    {
        get;
        set { field = value; Touch(); }
    }

    /// <summary>The material, shared by reference; null draws the engine's default white material.</summary>
    public Material? Material
    {
        get;
        set { field = value; Touch(); }
    }

    /// <summary>Hidden renderers keep their place but are not drawn.</summary>
    public bool Visible
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Touch();
        }
    } = true;

    public bool Static
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Touch();
        }
    }

    /// <summary>The mesh that is drawn.</summary>
    public Mesh SharedMesh => Mesh ?? Primitives.Get(Primitive);

    /// <summary>The material that is drawn.</summary>
    public Material DrawMaterial => Material ?? Engine.Graphics.DefaultMaterial;

    /// <summary>The box around the drawn mesh in world space, now.</summary>
    public Bounds WorldBounds => SharedMesh.Bounds.Transform(Transform.LocalToWorldMatrix);

    protected override void OnEnable() => Engine.Graphics.Add(this);
    protected override void OnDisable() => Engine.Graphics.Remove(this);

    private void Touch()
    {
        if (GameObject is not null) Engine.Graphics.Changed(this);
    }
}
