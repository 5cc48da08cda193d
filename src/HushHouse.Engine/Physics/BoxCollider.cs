using System.Numerics;

namespace HushHouse.Engine.Physics;

/// <summary>A box; it follows the object's turn about the vertical axis only (tilts are ignored).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size in the object's local space, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetShapeValue(ref _size, Vector3.Abs(value));
    }

    private protected override WorldShape BuildShape()
    {
        var t = Transform;
        YawOf(t, out var cos, out var sin);
        var half = _size * Vector3.Abs(t.LossyScale) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), half, cos, sin);
    }
}
