using System.Numerics;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// A static light as it is baked into merged static geometry: where it is, its colour times its intensity, its
/// range and the box it is kept in. <see cref="At"/> is the lighting shader's own formula for one light, so a baked
/// surface looks as it would lit per pixel.
/// </summary>
public readonly record struct BakedLight(Vector3 Position, Vector3 Color, float Range, Bounds? Confine)
{
    /// <summary>Whether a light is baked whole, colour and all: static, steady and giving light.</summary>
    public static bool Bakes(Light light) => light.Static && light.Flicker <= 0f && light.Intensity > 0f && light.Range > 0f;

    /// <summary>
    /// Whether a light's shape is baked (how much of it reaches each point) while its colour and flicker are applied
    /// as it is drawn: static but flickering.
    /// </summary>
    public static bool BakesShape(Light light) => light.Static && light.Flicker > 0f && light.Range > 0f;

    public static BakedLight Of(Light light) =>
        new(light.Position, new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity, light.Range, light.Confine);

    /// <summary>The light's shape alone: white of intensity 1, so the light at a point is how much of it arrives.</summary>
    public static BakedLight ShapeOf(Light light) => new(light.Position, Vector3.One, light.Range, light.Confine);

    /// <summary>Where its light can land: its range's box cut by its room's box.</summary>
    public Bounds Reach
    {
        get
        {
            var sphere = Bounds.FromCenterSize(Position, new Vector3(Range * 2f));
            return Confine is { } box ? new Bounds(Vector3.Max(sphere.Min, box.Min), Vector3.Min(sphere.Max, box.Max)) : sphere;
        }
    }

    /// <summary>The light falling on a point of a surface facing <paramref name="normal"/> (unit length).</summary>
    public Vector3 At(Vector3 point, Vector3 normal)
    {
        var d = Position - point;
        var r2 = Range * Range;
        var d2 = Vector3.Dot(d, d);
        if (d2 >= r2) return Vector3.Zero;
        var keep = 1f;
        if (Confine is { } box)
        {
            // Fades out within 20 cm outside the box, as the shader does.
            var outside = Vector3.Max(Vector3.Max(box.Min - point, point - box.Max), Vector3.Zero);
            keep = 1f - Math.Clamp(outside.Length() * 5f, 0f, 1f);
            if (keep <= 0f) return Vector3.Zero;
        }
        var l = d / MathF.Sqrt(MathF.Max(d2, 1e-6f));
        var q = d2 / r2;
        var window = 1f - q;
        var att = window * window / (1f + 10f * q) * keep;
        var ndl = Vector3.Dot(normal, l);
        return ndl <= 0f ? Vector3.Zero : Color * (ndl * att);
    }
}

/// <summary>
/// What static geometry is baked with: the steady lights, the shapes of the static flickering ones (with the light
/// each stands for) and how many light-map texels a metre gets.
/// </summary>
public sealed record LightBake(IReadOnlyList<BakedLight> Lights, float TexelsPerMetre, IReadOnlyList<(Light Source, BakedLight Shape)>? Flickering = null)
{
    /// <summary>Texels per metre at each quality level (Low, Medium, High).</summary>
    public static readonly float[] Density = [5f, 8f, 12f];

    public static float DensityFor(int quality) => Density[Math.Clamp(quality, 0, Density.Length - 1)];
}

/// <summary>
/// Light held in texels, as half floats, bottom row first, so a dim corner keeps its shades and a lamp's pool may go
/// above 1: <see cref="Texels"/> red, green and blue (the steady lights) and alpha (how much of the first flickering
/// lamp arrives, to be tinted by its colour of the moment); <see cref="LampTexels"/>, when there are more flickering
/// lamps, how much of each of the next four arrives.
/// </summary>
public sealed class LightMap(int width, int height, Half[] texels, Half[]? lampTexels = null)
{
    /// <summary>Flickering lamps a map holds: one in the alpha of <see cref="Texels"/>, four in <see cref="LampTexels"/>.</summary>
    public const int MaxLamps = 5;

    public int Width { get; } = width;
    public int Height { get; } = height;
    public Half[] Texels { get; } = texels;
    public Half[]? LampTexels { get; } = lampTexels;

    public Vector3 Texel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Vector3((float)Texels[i], (float)Texels[i + 1], (float)Texels[i + 2]);
    }

    /// <summary>How much of the map's flickering lamp <paramref name="lamp"/> reaches texel (x, y).</summary>
    public float Shape(int x, int y, int lamp = 0) =>
        lamp == 0 ? (float)Texels[(y * Width + x) * 4 + 3] : LampTexels is null ? 0f : (float)LampTexels[(y * Width + x) * 4 + lamp - 1];
}

/// <summary>
/// One flat face (all of a group of triangles joined by their corners) laid out in a light map: its texels start
/// at (<see cref="X"/>, <see cref="Y"/>) after one texel of border, and texel (i, j) holds the light at
/// <see cref="Origin"/> + <see cref="U"/> · (i + ½) · <see cref="Width"/> / <see cref="Columns"/> + <see cref="V"/> · (j + ½) · <see cref="Height"/> / <see cref="Rows"/>.
/// </summary>
public readonly record struct LightChart(Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal, float Width, float Height, int Columns, int Rows, int X, int Y)
{
    /// <summary>The chart's texels in the map, border included.</summary>
    public int SpanX => Columns + 2;
    public int SpanY => Rows + 2;

    /// <summary>The point texel (i, j) of the chart (without the border) holds the light of.</summary>
    public Vector3 PointOf(int i, int j) => Origin + U * ((i + 0.5f) * Width / Columns) + V * ((j + 0.5f) * Height / Rows);
}

/// <summary>
/// Baked light of one merged mesh: its light map and, per vertex, where in it the vertex is, or (−1, −1) for the
/// vertices of curved parts that are lit per pixel as before (<see cref="LiveFaces"/> then). <see cref="Lamps"/>
/// are the flickering lamps whose shapes the map holds, those that give the mesh the most light first;
/// <see cref="Dark"/> those that reach its box but none of its flat faces (from the next room, behind a wall).
/// Neither needs lighting again where the map applies.
/// </summary>
public sealed record BakedLighting(LightMap Map, Vector2[] Uvs, IReadOnlyList<LightChart> Charts, bool LiveFaces, Light[] Lamps, Light[] Dark);

/// <summary>
/// Bakes static lights into merged static geometry. Every flat face (the triangles joined by their corners, all
/// facing one way: a box's side, a plane, a cylinder's cap) gets a rectangle of a light map at a few texels a
/// metre; the texels hold the light of the steady lights at their point of the face, by the shader's own
/// formula, and how much of each of the (up to five) strongest flickering lamps arrives there, so the shader only
/// adds them (those lamps tinted by their colours of the moment) and lights per pixel just the lights that move.
/// </summary>
public static class LightBaker
{
    /// <summary>A light map is at most this many texels on a side; more charts bake at a lower density.</summary>
    public const int MaxSize = 2048;

    /// <summary>Whether geometry of a material can have its light baked: opaque, lit, one-sided and matt (a highlight follows the eye).</summary>
    public static bool Suits(Material m) => m.Blend == BlendMode.Opaque && !m.Unlit && !m.DoubleSided && m.Smoothness <= 0f;

    /// <summary>
    /// Bakes the lights of <paramref name="bake"/> that reach <paramref name="mesh"/> into a light map for it; null when
    /// none reaches it or nothing of it is flat.
    /// </summary>
    public static BakedLighting? Bake(Mesh mesh, LightBake bake)
    {
        var lights = Reaching(bake.Lights, mesh.Bounds);
        var flickering = new List<(Light Source, BakedLight Shape)>();
        if (bake.Flickering is not null)
            foreach (var f in bake.Flickering)
                if (f.Shape.Reach.Intersects(mesh.Bounds.Expand(0.01f))) flickering.Add(f);
        if (lights.Count == 0 && flickering.Count == 0) return null;
        var faces = FindFlatFaces(mesh, out var faceOf, out var live);
        if (faces.Count == 0) return null;
        var densities = Densities(faces, bake.TexelsPerMetre, lights, flickering);
        var charts = Pack(faces, densities, out var width, out var height);
        var lamps = Strongest(flickering, charts, out var dark);
        var texels = new Half[width * height * 4];
        var lampTexels = lamps.Count > 1 ? new Half[width * height * 4] : null;
        var near = new List<BakedLight>(lights.Count);
        var shapes = new BakedLight?[LightMap.MaxLamps];
        foreach (var chart in charts) Fill(chart, lights, lamps, near, shapes, texels, lampTexels, width);

        var map = new LightMap(width, height, texels, lampTexels);
        return new BakedLighting(map, Uvs(mesh, faceOf, charts, width, height), charts, live, [.. lamps.Select(l => l.Source)], dark);
    }

    /// <summary>
    /// The light of <paramref name="mesh"/> (a far copy of the mesh <paramref name="like"/> was baked for) taken from
    /// <paramref name="like"/>'s map: its faces that are also there read the same texels, the rest (the few-sided
    /// stand-ins of small round parts) are lit per pixel. Baked anew when <paramref name="like"/> is null.
    /// </summary>
    public static BakedLighting? BakeLike(Mesh mesh, BakedLighting? like, LightBake bake)
    {
        if (like is null) return Bake(mesh, bake);
        var faces = FindFlatFaces(mesh, out var faceOf, out var live);
        var known = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < like.Charts.Count; i++) known.TryAdd((like.Charts[i].Origin, like.Charts[i].Normal), i);
        var chartOf = new int[faces.Count];
        for (var f = 0; f < faces.Count; f++)
        {
            var face = faces[f];
            chartOf[f] = known.TryGetValue((face.Origin, face.Normal), out var c) && Same(face, like.Charts[c]) ? c : -1;
            live |= chartOf[f] < 0;
        }
        for (var v = 0; v < faceOf.Length; v++)
            if (faceOf[v] >= 0) faceOf[v] = chartOf[faceOf[v]];
        return new BakedLighting(like.Map, Uvs(mesh, faceOf, like.Charts, like.Map.Width, like.Map.Height), like.Charts, live, like.Lamps, like.Dark);
    }

    /// <summary>
    /// The flickering lamps that give the charts the most light (as much light is there as they give), strongest
    /// first; in <paramref name="dark"/> those that cannot light any chart.
    /// </summary>
    private static List<(Light Source, BakedLight Shape)> Strongest(List<(Light Source, BakedLight Shape)> lamps, LightChart[] charts, out Light[] dark)
    {
        var totals = new float[lamps.Count];
        var none = new List<Light>();
        for (var k = 0; k < lamps.Count; k++)
        {
            var (source, shape) = lamps[k];
            var total = 0f;
            var reaches = false;
            foreach (var c in charts)
            {
                if (!Lights(shape, c, BoxOf(c))) continue;
                reaches = true;
                for (var j = 0; j < c.Rows; j += 2)
                    for (var i = 0; i < c.Columns; i += 2) total += shape.At(c.PointOf(i, j), c.Normal).X;
            }
            if (!reaches)
            {
                none.Add(source);
                totals[k] = -1f;
                continue;
            }
            // Lighting only texels between those sampled still counts, below every lamp that lights a sampled one.
            totals[k] = 1e-9f + total * source.Intensity * MathF.Max(source.Color.R + source.Color.G + source.Color.B, 1e-3f);
        }
        dark = [.. none];
        var order = Enumerable.Range(0, lamps.Count).Where(k => totals[k] > 0f).OrderByDescending(k => totals[k]).ThenBy(k => k);
        return [.. order.Take(LightMap.MaxLamps).Select(k => lamps[k])];
    }

    private static Bounds BoxOf(LightChart chart) =>
        Bounds.Empty.Encapsulate(chart.Origin).Encapsulate(chart.Origin + chart.U * chart.Width)
            .Encapsulate(chart.Origin + chart.V * chart.Height).Encapsulate(chart.Origin + chart.U * chart.Width + chart.V * chart.Height).Expand(0.01f);

    private static bool Same(Face face, LightChart chart) =>
        face.U == chart.U && face.V == chart.V && face.Width == chart.Width && face.Height == chart.Height;

    /// <summary>Where each vertex is in the map: its place on its face's chart, or (−1, −1) when it has none.</summary>
    private static Vector2[] Uvs(Mesh mesh, int[] chartOf, IReadOnlyList<LightChart> charts, int width, int height)
    {
        var uvs = new Vector2[mesh.VertexCount];
        for (var v = 0; v < uvs.Length; v++)
        {
            var f = chartOf[v];
            if (f < 0)
            {
                uvs[v] = new Vector2(-1f);
                continue;
            }
            var c = charts[f];
            var p = mesh.Vertices[v] - c.Origin;
            var s = Vector3.Dot(p, c.U) / c.Width * c.Columns;
            var t = Vector3.Dot(p, c.V) / c.Height * c.Rows;
            uvs[v] = new Vector2((c.X + 1 + s) / width, (c.Y + 1 + t) / height);
        }
        return uvs;
    }

    private static List<BakedLight> Reaching(IReadOnlyList<BakedLight> lights, Bounds bounds)
    {
        var result = new List<BakedLight>();
        var box = bounds.Expand(0.01f);
        foreach (var l in lights)
            if (l.Reach.Intersects(box)) result.Add(l);
        return result;
    }

    /// <summary>A flat face before packing: its frame and size in metres.</summary>
    private readonly record struct Face(Vector3 Origin, Vector3 U, Vector3 V, Vector3 Normal, float Width, float Height);

    /// <summary>
    /// The mesh's triangles grouped by shared corners; the groups that are flat (one plane, every normal along it)
    /// become faces. <paramref name="faceOf"/> gives each vertex its face, −1 when it is lit per pixel.
    /// </summary>
    private static List<Face> FindFlatFaces(Mesh mesh, out int[] faceOf, out bool live)
    {
        var n = mesh.VertexCount;
        var parent = new int[n];
        for (var i = 0; i < n; i++) parent[i] = i;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            Union(parent, idx[t], idx[t + 1]);
            Union(parent, idx[t], idx[t + 2]);
        }
        // Group the triangles by their corners' group.
        var groupOf = new Dictionary<int, int>();
        var groups = new List<List<int>>();
        for (var t = 0; t < idx.Length; t += 3)
        {
            var root = Find(parent, idx[t]);
            if (!groupOf.TryGetValue(root, out var g))
            {
                g = groups.Count;
                groupOf[root] = g;
                groups.Add(new List<int>());
            }
            groups[g].Add(t);
        }
        var faces = new List<Face>();
        faceOf = new int[n];
        Array.Fill(faceOf, -1);
        live = false;
        foreach (var triangles in groups)
        {
            if (FlatFace(mesh, triangles) is { } face)
            {
                foreach (var t in triangles)
                    for (var k = 0; k < 3; k++) faceOf[idx[t + k]] = faces.Count;
                faces.Add(face);
            }
            else live = true;
        }
        return faces;
    }

    private static Face? FlatFace(Mesh mesh, List<int> triangles)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // The plane of the group's largest triangle (the first may be a sliver).
        var normal = Vector3.Zero;
        var best = 0f;
        var first = triangles[0];
        foreach (var t in triangles)
        {
            var cross = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var area = cross.LengthSquared();
            if (area <= best) continue;
            best = area;
            normal = cross;
            first = t;
        }
        if (best < 1e-14f) return null;
        normal = Vector3.Normalize(normal);
        var origin = v[idx[first]];
        foreach (var t in triangles)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = idx[t + k];
                if (MathF.Abs(Vector3.Dot(v[i] - origin, normal)) > 1e-3f) return null;
                if (Vector3.Dot(mesh.Normals[i], normal) < 0.999f) return null;
            }
        }
        // Lay the face along the shortest edge of its largest triangle: a side of a rectangle, not its diagonal.
        var a = v[idx[first]];
        var b = v[idx[first + 1]];
        var c = v[idx[first + 2]];
        var edge = b - a;
        if ((c - b).LengthSquared() < edge.LengthSquared()) edge = c - b;
        if ((a - c).LengthSquared() < edge.LengthSquared()) edge = a - c;
        var u = Vector3.Normalize(edge - normal * Vector3.Dot(edge, normal));
        var w = Vector3.Cross(normal, u);
        float minU = float.MaxValue, minV = float.MaxValue, maxU = float.MinValue, maxV = float.MinValue;
        foreach (var t in triangles)
        {
            for (var k = 0; k < 3; k++)
            {
                var p = v[idx[t + k]] - origin;
                var pu = Vector3.Dot(p, u);
                var pv = Vector3.Dot(p, w);
                minU = MathF.Min(minU, pu);
                maxU = MathF.Max(maxU, pu);
                minV = MathF.Min(minV, pv);
                maxV = MathF.Max(maxV, pv);
            }
        }
        var width = maxU - minU;
        var height = maxV - minV;
        if (width < 1e-4f || height < 1e-4f) return null;
        return new Face(origin + u * minU + w * minV, u, w, normal, width, height);
    }

    /// <summary>
    /// Rows of charts, tallest first, in a map about as wide as it is high; when that would be larger than
    /// <see cref="MaxSize"/>, the density goes down until it fits.
    /// </summary>
    /// <summary>
    /// Texels per metre for each face: the base density, finer on a face a light is close to (a sconce's pool on its
    /// wall is about as wide as the lamp is far from it, and wants a few texels across), at most <see cref="MaxDensity"/>.
    /// </summary>
    private static float[] Densities(List<Face> faces, float density, List<BakedLight> lights, List<(Light Source, BakedLight Shape)> flickering)
    {
        var result = new float[faces.Count];
        for (var i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            var nearest = float.MaxValue;
            foreach (var l in lights) nearest = MathF.Min(nearest, Distance(f, l));
            foreach (var l in flickering) nearest = MathF.Min(nearest, Distance(f, l.Shape));
            result[i] = Math.Clamp(TexelsAcrossPool / MathF.Max(nearest, 0.01f), density, MathF.Max(density, MaxDensity));
        }
        return result;
    }

    /// <summary>Texels across the distance from a light to a face near it.</summary>
    private const float TexelsAcrossPool = 4f;

    /// <summary>The finest light map, texels per metre (near lamps).</summary>
    public const float MaxDensity = 32f;

    /// <summary>How far a light is from a face it shines on; infinite when it does not.</summary>
    private static float Distance(Face f, BakedLight l)
    {
        var p = l.Position - f.Origin;
        if (Vector3.Dot(p, f.Normal) <= 0f) return float.MaxValue;
        var closest = f.Origin + f.U * Math.Clamp(Vector3.Dot(p, f.U), 0f, f.Width) + f.V * Math.Clamp(Vector3.Dot(p, f.V), 0f, f.Height);
        var d = Vector3.Distance(l.Position, closest);
        return d < l.Range ? d : float.MaxValue;
    }

    private static LightChart[] Pack(List<Face> faces, float[] densities, out int width, out int height)
    {
        var scale = 1f;
        var order = new int[faces.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        var charts = new LightChart[faces.Count];
        while (true)
        {
            long area = 0;
            var widest = 0;
            for (var i = 0; i < faces.Count; i++)
            {
                var f = faces[i];
                var density = densities[i] * scale;
                var cols = Math.Max(1, (int)MathF.Ceiling(f.Width * density));
                var rows = Math.Max(1, (int)MathF.Ceiling(f.Height * density));
                charts[i] = new LightChart(f.Origin, f.U, f.V, f.Normal, f.Width, f.Height, cols, rows, 0, 0);
                area += (long)(cols + 2) * (rows + 2);
                widest = Math.Max(widest, cols + 2);
            }
            width = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.1f)));
            width = (width + 3) & ~3;
            Array.Sort(order, (x, y) => charts[y].SpanY != charts[x].SpanY ? charts[y].SpanY.CompareTo(charts[x].SpanY) : x.CompareTo(y));
            int x = 0, y = 0, row = 0;
            foreach (var i in order)
            {
                var c = charts[i];
                if (x + c.SpanX > width)
                {
                    y += row;
                    x = row = 0;
                }
                charts[i] = c with { X = x, Y = y };
                x += c.SpanX;
                row = Math.Max(row, c.SpanY);
            }
            height = y + row;
            if (width <= MaxSize && height <= MaxSize) return charts;
            scale *= 0.75f;
        }
    }

    /// <summary>Lights a chart's texels; its border repeats its edge so filtering never reads a neighbour's light.</summary>
    private static void Fill(LightChart chart, List<BakedLight> lights, List<(Light Source, BakedLight Shape)> lamps, List<BakedLight> near,
        BakedLight?[] shapes, Half[] texels, Half[]? lampTexels, int width)
    {
        var box = BoxOf(chart);
        near.Clear();
        foreach (var l in lights)
            if (Lights(l, chart, box)) near.Add(l);
        var anyLamp = false;
        for (var k = 0; k < shapes.Length; k++)
        {
            shapes[k] = k < lamps.Count && Lights(lamps[k].Shape, chart, box) ? lamps[k].Shape : null;
            anyLamp |= shapes[k] is not null;
        }
        if (near.Count == 0 && !anyLamp) return;
        for (var j = 0; j < chart.Rows; j++)
        {
            for (var i = 0; i < chart.Columns; i++)
            {
                var p = chart.PointOf(i, j);
                var light = Vector3.Zero;
                foreach (var l in near) light += l.At(p, chart.Normal);
                var at = ((chart.Y + 1 + j) * width + chart.X + 1 + i) * 4;
                texels[at] = (Half)light.X;
                texels[at + 1] = (Half)light.Y;
                texels[at + 2] = (Half)light.Z;
                texels[at + 3] = (Half)(shapes[0]?.At(p, chart.Normal).X ?? 0f);
                if (lampTexels is null) continue;
                for (var k = 1; k < shapes.Length; k++) lampTexels[at + k - 1] = (Half)(shapes[k]?.At(p, chart.Normal).X ?? 0f);
            }
        }
        Border(chart, texels, width);
        if (lampTexels is not null) Border(chart, lampTexels, width);
    }

    /// <summary>The border: rows then columns, corners included, copied from the nearest texel inside.</summary>
    private static void Border(LightChart chart, Half[] texels, int width)
    {
        for (var i = 0; i < chart.SpanX; i++)
        {
            var from = Math.Clamp(i, 1, chart.Columns);
            Copy(texels, width, chart.X + from, chart.Y + 1, chart.X + i, chart.Y);
            Copy(texels, width, chart.X + from, chart.Y + chart.Rows, chart.X + i, chart.Y + chart.Rows + 1);
        }
        for (var j = 1; j <= chart.Rows; j++)
        {
            Copy(texels, width, chart.X + 1, chart.Y + j, chart.X, chart.Y + j);
            Copy(texels, width, chart.X + chart.Columns, chart.Y + j, chart.X + chart.Columns + 1, chart.Y + j);
        }
    }

    private static bool Lights(BakedLight l, LightChart chart, Bounds box) =>
        l.Reach.Intersects(box) && Vector3.Dot(l.Position - chart.Origin, chart.Normal) > 0f;

    private static void Copy(Half[] texels, int width, int fromX, int fromY, int toX, int toY)
    {
        var from = (fromY * width + fromX) * 4;
        var to = (toY * width + toX) * 4;
        for (var k = 0; k < 4; k++) texels[to + k] = texels[from + k];
    }

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[b] = a;
    }
}
