namespace HushHouse.Engine.Physics;

/// <summary>
/// An upright capsule: <see cref="Height"/> from the bottom of the lower cap to the top of the upper one.
/// It always stands along the world's vertical axis; the radius scales with the larger horizontal
/// scale factor, the height with the vertical one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetShapeValue(ref _radius, MathF.Abs(value));
    }

    public float Height
    {
        get => _height;
        set => SetShapeValue(ref _height, MathF.Abs(value));
    }

    private protected override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var radius = _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        var height = _height * MathF.Abs(s.Y);
        return WorldShape.Round(t.TransformPoint(Center), radius, height * 0.5f - radius);
    }
}
