using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// A point light: a bulb, a candle, a lamp. Its light fades to nothing at <see cref="Range"/>.
/// Walls do not stop light, so a light can be confined to a box (its room): outside the box it gives no light.
/// </summary>
public sealed class Light : Component
{
    /// <summary>Warm incandescent bulb.</summary>
    public static readonly Color Bulb = new(1f, 0.72f, 0.42f);

    public Color Color = Bulb;
    public float Intensity = 1f;
    public float Range = 6f;

    /// <summary>0 steady; up to 1, how deep the light dips when it flickers.</summary>
    public float Flicker;

    /// <summary>Dips per second, roughly.</summary>
    public float FlickerSpeed = 7f;

    /// <summary>The world box the light is kept inside; null lights everything in range.</summary>
    public Bounds? Confine;

    /// <summary>
    /// Never moves (a room's lamp): while it is also steady, the host may bake its light into the static geometry
    /// and light per pixel only what moves. Switching it off or on, or changing it, bakes again what it reaches.
    /// </summary>
    public bool Static;

    public Vector3 Position => Transform.Position;

    /// <summary>The intensity this moment, with the flicker applied (it follows game time, so it stops while paused).</summary>
    public float CurrentIntensity => Intensity * FlickerFactor(Flicker, FlickerSpeed, GameObject.Id, Time.TimeSinceStart);

    /// <summary>
    /// Brightness factor in [1 − depth, 1] for a flickering light: smooth wobble plus short, rarer drops,
    /// different per light (seed) and the same on every run.
    /// </summary>
    public static float FlickerFactor(float depth, float speed, int seed, float time)
    {
        if (depth <= 0f) return 1f;
        depth = MathF.Min(depth, 1f);
        var t = time * MathF.Max(speed, 0f);
        var wobble = SmoothNoise(t, seed);
        var drops = SmoothNoise(t * 0.37f, seed ^ 0x5bd1e995);
        var dip = 0.45f * wobble + 0.55f * MathF.Max(0f, drops * 2.2f - 1.2f);
        return 1f - depth * Math.Clamp(dip, 0f, 1f);
    }

    private static float SmoothNoise(float t, int seed)
    {
        var i = (int)MathF.Floor(t);
        var f = t - i;
        f = f * f * (3f - 2f * f);
        return Hash01(i, seed) * (1f - f) + Hash01(i + 1, seed) * f;
    }

    private static float Hash01(int x, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    protected override void OnEnable() => Engine.Graphics.Add(this);
    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
