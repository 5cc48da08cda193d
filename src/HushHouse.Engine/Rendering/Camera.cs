using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

/// <summary>What a camera paints before drawing its objects.</summary>
public enum CameraClear
{
    /// <summary>The sky of the scene's <see cref="RenderSettings"/> (the background colour when it names none).</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the picture and clears only depth: its objects are drawn over everything before (a held item).</summary>
    DepthOnly,
}

/// <summary>
/// A view into the scene. The host draws through the enabled camera of highest <see cref="Depth"/> that clears
/// the screen, then any depth-only cameras above it; switching <see cref="Component.Enabled"/> off takes a camera out.
/// It looks along its transform's forward axis; <see cref="FieldOfView"/> is vertical, in degrees.
/// </summary>
public sealed class Camera : Component
{
    public const int AllLayers = -1;

    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 100f;
    public Color Background = Color.Black;
    public CameraClear ClearFlags = CameraClear.Skybox;
    public int Depth;

    /// <summary>Bit n set: objects on layer n are drawn by this camera.</summary>
    public int CullingMask = AllLayers;

    public bool DrawsLayer(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    protected override void OnEnable() => Engine.Graphics.Add(this);
    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
