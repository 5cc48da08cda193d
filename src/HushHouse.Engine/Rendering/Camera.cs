using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

/// <summary>A view into the scene; the host draws through the first enabled one.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 100f;
    public Color Background = Color.Black;
}
