namespace HushHouse.Engine.Physics;

/// <summary>The built-in object layers (0..31); the game names the rest in its own vocabulary.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;

    /// <summary>Objects on this layer are left out of the default ray mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int Water = 4;
    public const int UI = 5;
    public const int Count = 32;
}

/// <summary>A set of object layers, one bit per layer; queries only see colliders whose object's layer is in the mask.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>Every layer except <see cref="Layers.IgnoreRaycast"/>: the mask of rays that name none.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << Layers.IgnoreRaycast));

    public static LayerMask Of(int layer) => Nothing.With(layer);

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var mask = Nothing;
        foreach (var layer in layers) mask = mask.With(layer);
        return mask;
    }

    /// <summary>Whether the layer is in the mask; layers outside 0..31 are in none.</summary>
    public bool Contains(int layer) => (uint)layer < Layers.Count && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => (uint)layer < Layers.Count ? new(Value | (1 << layer)) : this;
    public LayerMask Without(int layer) => (uint)layer < Layers.Count ? new(Value & ~(1 << layer)) : this;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);
    public static implicit operator LayerMask(int value) => new(value);
    public static implicit operator int(LayerMask mask) => mask.Value;

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"0x{Value:X8}";
}
