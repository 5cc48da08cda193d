namespace HushHouse.Engine.Rendering;

/// <summary>
/// Seeded, repeatable noise for the procedural textures. Every function is periodic over the unit square
/// (integer frequencies wrap), so textures tile without seams.
/// </summary>
public static class TextureNoise
{
    /// <summary>A pseudo-random value in [0, 1] for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise at (u, v) in the unit square with <paramref name="fu"/> × <paramref name="fv"/> lattice cells.</summary>
    public static float Value(float u, float v, int fu, int fv, int seed)
    {
        var x = u * fu;
        var y = v * fv;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Smooth(x - x0);
        var ty = Smooth(y - y0);
        var xa = Wrap(x0, fu);
        var xb = Wrap(x0 + 1, fu);
        var ya = Wrap(y0, fv);
        var yb = Wrap(y0 + 1, fv);
        var a = Hash(xa, ya, seed);
        var b = Hash(xb, ya, seed);
        var c = Hash(xa, yb, seed);
        var d = Hash(xb, yb, seed);
        return Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
    }

    /// <summary>Octaves of value noise, each twice the frequency and half the weight; result in [0, 1].</summary>
    public static float Fbm(float u, float v, int frequency, int octaves, int seed, int stretchV = 1)
    {
        float sum = 0f, weight = 0.5f, total = 0f;
        var f = Math.Max(1, frequency);
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, f, f * stretchV, seed + o * 131) * weight;
            total += weight;
            weight *= 0.5f;
            f *= 2;
        }
        return sum / total;
    }

    /// <summary>Thin bright ridges where noise crosses its middle: cracks, veins.</summary>
    public static float Ridge(float u, float v, int frequency, int octaves, int seed)
    {
        var n = Fbm(u, v, frequency, octaves, seed);
        return 1f - MathF.Abs(2f * n - 1f);
    }

    /// <summary>Index of a cell along an axis of <paramref name="count"/> cells, and the position in it.</summary>
    public static int Cell(float t, int count, out float local)
    {
        var x = Fract(t) * count;
        var i = (int)MathF.Floor(x);
        local = x - i;
        return Math.Min(i, count - 1);
    }

    public static float Fract(float t) => t - MathF.Floor(t);

    public static float Smooth(float t) => t * t * (3f - 2f * t);

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static int Wrap(int i, int period)
    {
        var m = i % period;
        return m < 0 ? m + period : m;
    }
}
