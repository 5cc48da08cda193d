/*
 * Get looks a sky up by name and, on a miss, has Build assemble the whole mesh and MeshCache
 * upload it. Build adds the gradient sphere first, then appends stars and moon through Disc, all
 * into one MeshBuilder. The uploaded meshes stay in the dictionary until Dispose unloads them.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using Raylib_cs;
using Color = HushHouse.Engine.Rendering.Color;

namespace HushHouse.Desktop.Rendering;

/// <summary>The sky: a gradient dome with stars and a moon, baked into vertex colours, one mesh per sky.</summary>
internal sealed class SkyDome(MeshCache meshes) : IDisposable
{
    private readonly Dictionary<string, GpuMesh?> _domes = new(StringComparer.Ordinal);

    /// <summary>The dome mesh of a sky (unit radius), made on first use.</summary>
    public GpuMesh? Get(SkyBox sky)
    {
        // The name alone is the key, so a later SkyBox with the same name gets the first one's
        // mesh. A null upload is stored too and not tried again.
        if (_domes.TryGetValue(sky.Name, out var gpu)) return gpu;
        gpu = meshes.UploadOwned(Build(sky));
        _domes[sky.Name] = gpu;
        return gpu;
    }

    private static HushHouse.Engine.Rendering.Mesh Build(SkyBox sky)
    {
        var b = new MeshBuilder();
        const int segments = 24;
        const int rings = 16;
        for (var r = 0; r <= rings; r++)
        {
            var lat = MathF.PI * r / rings;
            var y = MathF.Cos(lat);
            var ring = MathF.Sin(lat);
            // Powers below 1 crowd the change near the horizon: at y = 0.1 the blend is already
            // about 0.28 towards the zenith.
            var color = y >= 0f
                ? Color.Lerp(sky.Horizon, sky.Zenith, MathF.Pow(y, 0.55f))
                : Color.Lerp(sky.Horizon, sky.Ground, MathF.Pow(-y, 0.35f));
            // The last column repeats the first, giving 25 vertices a ring; the index step of
            // segments + 1 below relies on it.
            for (var s = 0; s <= segments; s++)
            {
                var lon = MathF.Tau * s / segments;
                var n = new Vector3(ring * MathF.Sin(lon), y, ring * MathF.Cos(lon));
                b.AddVertex(n, n, Vector2.Zero, color);
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            // Counts from vertex 0, so the grid must go into the builder before any disc.
            var a = r * (segments + 1) + s;
            b.AddTriangle(a, a + segments + 1, a + segments + 2);
            b.AddTriangle(a, a + segments + 2, a + 1);
        }

        // Stars: small bright specks above the horizon, the same every run.
        var stars = (int)(sky.Stars * 320);
        for (var i = 0; i < stars; i++)
        {
            var az = TextureNoise.Hash(i, 1, 7) * MathF.Tau;
            var el = 0.08f + TextureNoise.Hash(i, 2, 7) * 1.4f;
            var dir = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
            var size = 0.0025f + 0.004f * TextureNoise.Hash(i, 3, 7);
            var glow = 0.35f + 0.65f * TextureNoise.Hash(i, 4, 7);
            Disc(b, dir * 0.98f, size, new Color(glow, glow, glow * 1.05f), 4);
        }
        if (sky.Moon.A > 0f)
        {
            var moonDir = Vector3.Normalize(new Vector3(0.55f, 0.42f, 0.72f));
            // The flat dome faces dip to about 0.987 from the centre, so stars (0.98), halo
            // (0.975) and moon (0.97) all sit inside them, the moon nearest.
            Disc(b, moonDir * 0.97f, 0.045f, sky.Moon, 20);
            Disc(b, moonDir * 0.975f, 0.09f, sky.Moon * 0.18f, 20);
        }
        return b.ToMesh($"sky {sky.Name}");
    }

    /// <summary>A flat disc facing the centre of the dome.</summary>
    private static void Disc(MeshBuilder b, Vector3 center, float radius, Color color, int segments)
    {
        var n = -Vector3.Normalize(center);
        // Crossing with Y breaks down when n is nearly vertical, as for stars high overhead, so X
        // takes over there.
        var right = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, n));
        var up = Vector3.Cross(n, right);
        var mid = b.AddVertex(center, n, Vector2.Zero, color);
        var first = -1;
        var prev = -1;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var p = b.AddVertex(center + (right * MathF.Cos(a) + up * MathF.Sin(a)) * radius, n, Vector2.Zero, color);
            if (prev >= 0) b.AddTriangle(mid, prev, p);
            else first = p;
            prev = p;
        }
        // Closes the fan from the last rim vertex back to the first.
        b.AddTriangle(mid, prev, first);
    }

    public void Dispose()
    {
        foreach (var gpu in _domes.Values)
            if (gpu is not null) Raylib.UnloadMesh(gpu.Mesh);
        _domes.Clear();
    }
}
