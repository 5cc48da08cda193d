using System.Numerics;
using HushHouse.Engine.Rendering;

namespace HushHouse.Game.House;

/// <summary>A light a piece of furniture carries, in the item's own frame.</summary>
internal readonly record struct LightSocket(Vector3 Local, Color Color, float Range, float Intensity, float Flicker);

/// <summary>Small repeatable random numbers, so the same layout always gives the same clutter.</summary>
internal struct Rng
{
    private uint _state;

    public Rng(int seed) => _state = (uint)seed * 2654435761u + 0x9E3779B9u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 16777216f;
    }

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Index(int count) => Math.Min((int)(Next() * count), count - 1);
}

/// <summary>
/// Collects the primitives of one piece of furniture while its type's recipe runs.
/// Coordinates are the item's own: x across its width, y up from the floor, z towards its front.
/// </summary>
internal sealed class PartSink
{
    private readonly Dictionary<string, int> _nameCounts = new(StringComparer.Ordinal);
    private string? _group;

    public PartSink(Vector3 size, string material, string accent, bool dark, int seed)
    {
        W = size.X;
        H = size.Y;
        D = size.Z;
        M = material;
        A = accent;
        Dark = dark;
        Rng = new Rng(seed);
    }

    public float W { get; }
    public float H { get; }
    public float D { get; }
    /// <summary>The item's main material (usually its wood).</summary>
    public string M { get; }
    /// <summary>The item's second material (linen, upholstery, fittings).</summary>
    public string A { get; }
    /// <summary>A lamp that is off, a cold hearth.</summary>
    public bool Dark { get; }
    public Rng Rng;

    public List<FurniturePart> Parts { get; } = new();
    public List<PartGroup> Groups { get; } = new();
    public List<LightSocket> Lights { get; } = new();

    /// <summary>A box between two corners.</summary>
    public void Block(string name, float x0, float x1, float y0, float y1, float z0, float z1, string material, bool collides = false) =>
        Add(name, PartShape.Box, new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f),
            new Vector3(x1 - x0, y1 - y0, z1 - z0), Vector3.Zero, material, true, collides);

    /// <summary>A box by centre and size, tilted by Euler degrees (drawn only; tilted parts never collide).</summary>
    public void Tilted(string name, Vector3 centre, Vector3 size, Vector3 euler, string material) =>
        Add(name, PartShape.Box, centre, size, euler, material, true, false);

    /// <summary>An upright cylinder standing from y0 to y1.</summary>
    public void Cylinder(string name, float x, float z, float y0, float y1, float diameter, string material, bool collides = false) =>
        Add(name, PartShape.Cylinder, new Vector3(x, (y0 + y1) * 0.5f, z), new Vector3(diameter, y1 - y0, diameter), Vector3.Zero, material, true, collides);

    /// <summary>A cylinder turned by Euler degrees (a clock face, a bottle lying down).</summary>
    public void TurnedCylinder(string name, Vector3 centre, float diameter, float length, Vector3 euler, string material) =>
        Add(name, PartShape.Cylinder, centre, new Vector3(diameter, length, diameter), euler, material, true, false);

    public void Sphere(string name, float x, float y, float z, float diameter, string material) =>
        Add(name, PartShape.Sphere, new Vector3(x, y, z), new Vector3(diameter), Vector3.Zero, material, true, false);

    public void Ellipsoid(string name, Vector3 centre, Vector3 size, string material) =>
        Add(name, PartShape.Sphere, centre, size, Vector3.Zero, material, true, false);

    /// <summary>An invisible box that only stops bodies: one simple shape instead of many small ones.</summary>
    public void Collider(float x0, float x1, float y0, float y1, float z0, float z1) =>
        Add("Collider", PartShape.Box, new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f),
            new Vector3(x1 - x0, y1 - y0, z1 - z0), Vector3.Zero, M, false, true);

    /// <summary>The whole footprint, floor to top, as the collider.</summary>
    public void SolidCollider(float top = float.NaN) => Collider(-W / 2, W / 2, 0, float.IsNaN(top) ? H : top, -D / 2, D / 2);

    /// <summary>Following parts belong to a child object that turns about <paramref name="pivot"/>.</summary>
    public void BeginGroup(string name, Vector3 pivot)
    {
        Groups.Add(new PartGroup(name, pivot));
        _group = name;
    }

    public void EndGroup() => _group = null;

    public void Light(float x, float y, float z, Color color, float range, float intensity, float flicker = 0f) =>
        Lights.Add(new LightSocket(new Vector3(x, y, z), color, range, intensity, flicker));

    private void Add(string name, PartShape shape, Vector3 centre, Vector3 size, Vector3 euler, string material, bool visible, bool collides)
    {
        var count = _nameCounts.TryGetValue(name, out var n) ? n + 1 : 1;
        _nameCounts[name] = count;
        var unique = count == 1 ? name : name + count;
        Parts.Add(new FurniturePart(unique, shape, centre, size, euler, material, visible, collides && euler == Vector3.Zero, _group));
    }
}
