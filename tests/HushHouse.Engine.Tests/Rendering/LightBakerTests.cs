/*
 * Checks the light maps that hold steady lamps' light for merged static meshes, from choosing the
 * lamps to the values in single texels. Most tests build a mesh by hand, wrap lamps in a
 * LightBake, call LightBaker.Bake and inspect the charts, texels and UVs it returns. ShaderLight
 * computes the same light separately as the reference, so a change to the shader's formula has to
 * be made there too. Others go through a running TestEngine to check which materials StaticBatcher
 * bakes and when StaticLights asks for another bake.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

/// <summary>Steady lights baked into light maps of merged static geometry: which lights, how much light, where.</summary>
public class LightBakerTests
{
    /// <summary>
    /// The three channels differ, so a swapped one would show, and red is the strongest, which is
    /// why the tests read X as the brightness.
    /// </summary>
    private static readonly Vector3 Warm = new(1f, 0.72f, 0.42f);

    /// <summary>The lighting shader's term for one point light, written out again from the shader's text.</summary>
    private static Vector3 ShaderLight(Vector3 lightPos, Vector3 color, float range, Bounds confine, Vector3 p, Vector3 n)
    {
        var d = lightPos - p;
        var r2 = range * range;
        var d2 = Vector3.Dot(d, d);
        if (d2 >= r2) return Vector3.Zero;
        var outside = Vector3.Max(Vector3.Max(confine.Min - p, p - confine.Max), Vector3.Zero);
        // Light fades out over the first 20 cm outside the confining box: 10 cm out keeps half, 20
        // cm or more keeps nothing.
        var keep = 1f - Math.Clamp(outside.Length() * 5f, 0f, 1f);
        if (keep <= 0f) return Vector3.Zero;
        // The lower limit avoids dividing by zero when the point lies at the lamp itself.
        var l = d * (1f / MathF.Sqrt(MathF.Max(d2, 1e-6f)));
        var q = d2 / r2;
        // The falloff reaches zero exactly at the range. At half the range q is 0.25, which gives
        // 0.5625 / 3.5, about 0.16.
        var att = (1f - q) * (1f - q) / (1f + 10f * q) * keep;
        var ndl = Vector3.Dot(n, l);
        return ndl <= 0f ? Vector3.Zero : color * (ndl * att);
    }

    private static Mesh Boxes(params (Vector3 Centre, Vector3 Size)[] boxes)
    {
        var b = new MeshBuilder();
        foreach (var (c, s) in boxes) b.AddBox(c, s, tile: 1f);
        return b.ToMesh("test");
    }

    /// <summary>
    /// The 8 is the usual density in texels per metre, which the sconce test measures on its far
    /// wall.
    /// </summary>
    private static LightBake Bake(params BakedLight[] lights) => new(lights, 8f);

    /// <summary>
    /// The first row bakes, and each of the others changes a single value of it, so a failing row
    /// points to one condition.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f, 5f, true)]
    [InlineData(false, 0f, 1f, 5f, false)] // may move: lit per pixel
    [InlineData(true, 0.03f, 1f, 5f, false)] // flickers, however little
    [InlineData(true, 0f, 0f, 5f, false)] // off
    [InlineData(true, 0f, 1f, 0f, false)] // reaches nothing
    public void Only_static_steady_lights_that_give_light_are_baked(bool isStatic, float flicker, float intensity, float range, bool baked)
    {
        var light = new Light { Static = isStatic, Flicker = flicker, Intensity = intensity, Range = range };
        Assert.Equal(baked, BakedLight.Bakes(light));
    }

    [Fact]
    public void Every_texel_holds_the_shaders_light_at_its_point_and_vertices_find_their_own_chart()
    {
        // A room's floor and one wall, a lamp confined to the room near the wall.
        var room = new Bounds(new Vector3(-2f, 0f, -2f), new Vector3(2f, 2.5f, 2f));
        var lamp = new BakedLight(new Vector3(1.2f, 1.6f, 1.5f), Warm * 1.3f, 5f, room);
        // The floor's top lies at y 0 and the wall's inner face at z 2, just on the room's bounds,
        // so both get the lamp's full light.
        var mesh = Boxes((new Vector3(0f, -0.05f, 0f), new Vector3(4f, 0.1f, 4f)), (new Vector3(0f, 1.25f, 2.1f), new Vector3(4f, 2.5f, 0.2f)));

        var baked = LightBaker.Bake(mesh, Bake(lamp));

        Assert.NotNull(baked);
        Assert.False(baked.LiveFaces);
        // Two boxes of six sides each: sides that the lamp does not light still get a chart.
        Assert.Equal(12, baked.Charts.Count);
        var lit = 0;
        foreach (var c in baked.Charts)
        {
            for (var j = 0; j < c.Rows; j++)
            {
                for (var i = 0; i < c.Columns; i++)
                {
                    var expected = ShaderLight(lamp.Position, lamp.Color, lamp.Range, room, c.PointOf(i, j), c.Normal);
                    // A chart keeps a border of one texel around its contents, so texel (0, 0)
                    // sits one in from X and Y.
                    var texel = baked.Map.Texel(c.X + 1 + i, c.Y + 1 + j);
                    Assert.True(Vector3.Distance(expected, texel) <= 2e-3f + 1e-3f * expected.Length(), $"texel ({i}, {j}) of a chart facing {c.Normal}: {texel}, shader {expected}");
                    // Counts clearly lit texels, since an all-black map could otherwise agree with
                    // an all-black reference.
                    if (expected.X > 0.05f) lit++;
                }
            }
        }
        Assert.True(lit > 100, "the lamp pools light on the floor and the wall");

        // Each vertex sits on its chart's edge in the map, and the texel under it is lit like its corner.
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var texel = baked.Uvs[v] * new Vector2(baked.Map.Width, baked.Map.Height);
            // Single also fails when two charts claim the same vertex. The range leaves out the
            // border, with a small margin for rounding.
            var chart = baked.Charts.Single(c => texel.X >= c.X + 1 - 1e-3f && texel.X <= c.X + 1 + c.Columns + 1e-3f
                && texel.Y >= c.Y + 1 - 1e-3f && texel.Y <= c.Y + 1 + c.Rows + 1e-3f);
            Assert.True(Vector3.Dot(chart.Normal, mesh.Normals[v]) > 0.999f, "a vertex maps into the chart of its own face");
            // Checks the reverse way: the vertex, measured from the chart's origin along its two
            // axes, must fall within the chart's size in metres.
            var onFace = mesh.Vertices[v] - chart.Origin;
            Assert.InRange(Vector3.Dot(onFace, chart.U), -1e-3f, chart.Width + 1e-3f);
            Assert.InRange(Vector3.Dot(onFace, chart.V), -1e-3f, chart.Height + 1e-3f);
        }
    }

    [Fact]
    public void A_confined_light_gives_nothing_beyond_its_room_and_nothing_to_faces_turned_away()
    {
        // Two rooms along x with a wall between them at x = 0; the lamp is kept to the left room.
        var left = new Bounds(new Vector3(-4f, 0f, -2f), new Vector3(-0.1f, 2.5f, 2f));
        // The lamp hangs 0.5 m from the wall and its range of 6 m goes well into the right room,
        // so only the confinement keeps that room dark. The bounds end at the wall's left face, x
        // -0.1, and the 20 cm fade is used up at its right face, x 0.1.
        var lamp = new BakedLight(new Vector3(-0.6f, 1.5f, 0f), Warm, 6f, left);
        var mesh = Boxes(
            (new Vector3(-2.05f, -0.05f, 0f), new Vector3(3.9f, 0.1f, 4f)),  // left floor
            (new Vector3(2.05f, -0.05f, 0f), new Vector3(3.9f, 0.1f, 4f)),   // right floor
            (new Vector3(0f, 1.25f, 0f), new Vector3(0.2f, 2.5f, 4f)));      // the wall

        var baked = LightBaker.Bake(mesh, Bake(lamp))!;

        float Brightest(Func<LightChart, bool> which)
        {
            var most = 0f;
            // The loops run from -1 to Columns and Rows inclusive to take in the border, which
            // could otherwise bleed light into an unlit face.
            foreach (var c in baked.Charts.Where(which))
                for (var j = -1; j <= c.Rows; j++)
                    for (var i = -1; i <= c.Columns; i++) most = MathF.Max(most, baked.Map.Texel(c.X + 1 + i, c.Y + 1 + j).X);
            return most;
        }
        // The x of the chart's centre, to tell apart faces that point the same way.
        static float X(LightChart c) => (c.Origin + c.U * (c.Width * 0.5f) + c.V * (c.Height * 0.5f)).X;
        Assert.True(Brightest(c => c.Normal.Y > 0.9f && X(c) < -1f) > 0.2f, "the left floor is lit");
        // Exactly zero is expected, with no tolerance.
        Assert.Equal(0f, Brightest(c => c.Normal.Y > 0.9f && X(c) > 1f));
        Assert.Equal(0f, Brightest(c => c.Normal.X > 0.9f && X(c) > 0.05f)); // the wall's right side
        Assert.True(Brightest(c => c.Normal.X < -0.9f) > 0.2f, "the wall's left side is lit");
    }

    [Fact]
    public void Charts_of_boxes_and_caps_never_overlap_and_curved_parts_stay_lit_per_pixel()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 0.5f));
        b.AddBox(new Vector3(1.5f, 0.4f, 0.2f), new Vector3(0.6f, 0.8f, 0.6f), rotation: Quaternion.CreateFromYawPitchRoll(0.6f, 0f, 0f));
        // At 8 texels a metre its 0.03 m side would be a quarter of a texel, yet each chart must
        // have at least one.
        b.AddBox(new Vector3(-1f, 0.02f, 0f), new Vector3(0.03f, 0.04f, 0.02f)); // smaller than a texel
        b.AddCylinder(new Vector3(0f, 1.3f, 0f), 0.2f, 0.6f);
        var mesh = b.ToMesh("furniture");

        var baked = LightBaker.Bake(mesh, Bake(new BakedLight(new Vector3(0f, 2f, 1f), Warm, 5f, null)))!;

        Assert.Equal(3 * 6 + 2, baked.Charts.Count); // the boxes' sides and the cylinder's two caps
        // Flat caps can go into the map but the curved side cannot, so the mesh keeps some faces
        // that are lit as they are drawn.
        Assert.True(baked.LiveFaces);
        var taken = new bool[baked.Map.Width, baked.Map.Height];
        foreach (var c in baked.Charts)
        {
            Assert.True(c.Columns >= 1 && c.Rows >= 1);
            // The whole span is marked, border included, so even the borders of neighbouring
            // charts may not share a texel.
            for (var y = c.Y; y < c.Y + c.SpanY; y++)
            {
                for (var x = c.X; x < c.X + c.SpanX; x++)
                {
                    Assert.False(taken[x, y], $"texel ({x}, {y}) is in two charts");
                    taken[x, y] = true;
                }
            }
        }
        // The cylinder's side (its first vertices after the three boxes) has no place in the map.
        var side = 3 * 24;
        // A UV of (-1, -1) marks a vertex without a place in the map. The side's 34 vertices start
        // at 72, after 24 for each of the three boxes.
        Assert.All(Enumerable.Range(side, 34), v => Assert.Equal(new Vector2(-1f), baked.Uvs[v]));
        Assert.All(Enumerable.Range(0, side), v => Assert.True(baked.Uvs[v].X >= 0f));
    }

    [Fact]
    public void A_huge_face_bakes_coarser_to_stay_within_the_largest_map()
    {
        // At 8 texels a metre the 600 m side would ask for 4800 texels in one row.
        var mesh = Boxes((new Vector3(0f, -0.05f, 0f), new Vector3(600f, 0.1f, 2f)));

        var baked = LightBaker.Bake(mesh, Bake(new BakedLight(new Vector3(0f, 2f, 0f), Warm, 5f, null)))!;

        Assert.InRange(baked.Map.Width, 1, LightBaker.MaxSize);
        Assert.InRange(baked.Map.Height, 1, LightBaker.MaxSize);
    }

    [Fact]
    public void Geometry_no_steady_light_reaches_gets_no_light_map()
    {
        var mesh = Boxes((new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f)));
        var far = new BakedLight(new Vector3(20f, 1f, 0f), Warm, 5f, null);
        // The lamp's 5 m range covers the cube, whose side is at x 0.5, but its bounds begin at x
        // 1.5, far beyond the 20 cm fade.
        var confinedElsewhere = new BakedLight(new Vector3(2f, 1f, 0f), Warm, 5f, new Bounds(new Vector3(1.5f, 0f, -1f), new Vector3(3f, 2f, 1f)));

        // The result is null, not a black map, so callers have to check for it.
        Assert.Null(LightBaker.Bake(mesh, Bake(far, confinedElsewhere)));
    }

    /// <summary>
    /// A map stores one amount of light per surface point, whatever the direction it is seen from,
    /// so a highlight that moves with the viewer or light on a leaf's other side does not fit in
    /// it.
    /// </summary>
    public static TheoryData<string, Material, bool> Looks => new()
    {
        { "matt wallpaper", new Material("Wallpaper"), true },
        { "polished wood keeps its highlight", new Material("Polish") { Smoothness = 0.4f }, false },
        { "glass", new Material("Glass") { Blend = BlendMode.Transparent }, false },
        { "a leaf lit from both sides", new Material("Leaf") { DoubleSided = true }, false },
        { "unlit", new Material("Sign") { Unlit = true }, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Merging_bakes_only_looks_whose_light_a_map_can_hold(string what, Material material, bool baked)
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("S", 0, s =>
        {
            s.Create("Floor", new Vector3(0f, -0.05f, 0f)).AddComponent(new MeshRenderer { Static = true, Material = material });
        });
        t.Engine.Start("S");
        t.Frames(1);
        var result = new List<MeshBatch>();

        StaticBatcher.BuildGroup(t.Engine.Graphics.StaticRenderers, result, bake: Bake(new BakedLight(new Vector3(0f, 1.5f, 0f), Warm, 5f, null)));

        // Every look must still merge into one batch; only the presence of its light differs.
        Assert.True(baked == (Assert.Single(result).Light is not null), what);
    }

    [Fact]
    public void Switching_moving_or_flickering_a_static_lamp_asks_for_its_reach_to_bake_again_but_its_dips_do_not()
    {
        using var t = new TestEngine();
        Light lamp = null!, other = null!;
        t.Engine.Scenes.Register("S", 0, s =>
        {
            lamp = s.Create("Lamp", new Vector3(0f, 2f, 0f)).AddComponent(new Light { Static = true, Range = 4f });
            other = s.Create("Other", new Vector3(10f, 2f, 0f)).AddComponent(new Light { Static = true, Range = 4f, Flicker = 0.3f });
            s.Create("Torch", new Vector3(5f, 1f, 0f)).AddComponent(new Light { Range = 4f });
        });
        t.Engine.Start("S");
        t.Frames(1);
        var lights = new StaticLights();
        var changed = new List<Bounds>();
        // The first update has nothing to compare with, so it always reports a change.
        Assert.True(lights.Update(t.Engine.Graphics.Lights, changed));
        // The torch is not static, so it appears in neither list.
        Assert.Single(lights.Steady);
        Assert.Same(other, Assert.Single(lights.Flickering).Source);
        changed.Clear();
        other.Intensity = 0.2f; // a flickering lamp's brightness and colour are applied as it is drawn
        other.Color = new Color(0.5f, 0.5f, 1f);
        // Neither the reach nor the kind of lamp has changed, so nothing needs baking again.
        Assert.False(lights.Update(t.Engine.Graphics.Lights, changed));
        Assert.Empty(changed);

        var reach = BakedLight.Of(lamp).Reach;
        // The steps run in order on the same lamp, each starting from what the last one left: it
        // stays dimmed from the third on. A change between two lit states reports the old and the
        // new reach, while switching on or off has only one of them.
        var steps = new (string What, Action Change, int Reaches)[]
        {
            ("switched off", () => lamp.Enabled = false, 1),
            ("switched on", () => lamp.Enabled = true, 1),
            ("dimmed", () => lamp.Intensity = 0.5f, 2), // the light it gave and the light it gives
            ("made to flicker", () => lamp.Flicker = 0.2f, 2),
            ("steady again", () => lamp.Flicker = 0f, 2),
            ("moved", () => lamp.Transform.Position += new Vector3(1f, 0f, 0f), 2),
        };
        foreach (var (what, change, reaches) in steps)
        {
            change();
            // Cleared before each update so that the count belongs to this step alone.
            changed.Clear();
            Assert.True(lights.Update(t.Engine.Graphics.Lights, changed), what);
            Assert.Equal(reaches, changed.Count);
            Assert.Contains(changed, b => b == reach || b == BakedLight.Of(lamp).Reach);
            // The other lamp stays as it was, so its surroundings must not be baked again.
            Assert.DoesNotContain(BakedLight.ShapeOf(other).Reach, changed);
        }
    }

    [Fact]
    public void The_maps_hold_how_much_of_each_of_the_five_strongest_flickering_lamps_arrives()
    {
        // Six flickering lamps in a ring over a floor, ever weaker: the weakest stays lit per pixel.
        using var t = new TestEngine();
        var lamps = new Light[6];
        t.Engine.Scenes.Register("S", 0, s =>
        {
            // The lamps stand 60 degrees apart, with intensities falling from 1.5 to 0.5 in steps
            // of 0.2.
            for (var k = 0; k < lamps.Length; k++)
                lamps[k] = s.Create($"Lamp {k}", new Vector3(0.6f * MathF.Cos(k * MathF.PI / 3f), 1.5f, 0.6f * MathF.Sin(k * MathF.PI / 3f)))
                    .AddComponent(new Light { Static = true, Range = 4f, Intensity = 1.5f - 0.2f * k, Flicker = 0.3f });
        });
        t.Engine.Start("S");
        t.Frames(1);
        var mesh = Boxes((new Vector3(0f, -0.05f, 0f), new Vector3(4f, 0.1f, 4f)));
        // The lamps are passed weakest first, so finding them strongest first below shows that the
        // baker sorts them itself.
        var bake = new LightBake([], 8f, [.. lamps.Reverse().Select(l => (l, BakedLight.ShapeOf(l)))]);

        var baked = LightBaker.Bake(mesh, bake)!;

        Assert.Equal(lamps.Take(LightMap.MaxLamps), baked.Lamps);
        Assert.NotNull(baked.Map.LampTexels);
        var top = baked.Charts.Single(c => c.Normal.Y > 0.9f);
        // Bounds this large make the confinement in ShaderLight have no effect.
        var everywhere = new Bounds(new Vector3(-1e6f), new Vector3(1e6f));
        for (var k = 0; k < LightMap.MaxLamps; k++)
        {
            for (var j = 0; j < top.Rows; j += 3)
            {
                for (var i = 0; i < top.Columns; i += 3)
                {
                    // White is passed in because the map holds only the share of light that
                    // arrives; a flickering lamp's colour and brightness are applied when it is
                    // drawn.
                    var expected = ShaderLight(lamps[k].Position, Vector3.One, lamps[k].Range, everywhere, top.PointOf(i, j), top.Normal).X;
                    Assert.Equal(expected, baked.Map.Shape(top.X + 1 + i, top.Y + 1 + j, k), 2e-3f + expected * 1e-3f);
                    Assert.Equal(Vector3.Zero, baked.Map.Texel(top.X + 1 + i, top.Y + 1 + j)); // no steady light
                }
            }
        }
    }

    [Fact]
    public void A_far_copy_reads_its_near_copys_map_and_its_few_sided_knobs_are_lit_per_pixel()
    {
        // A cabinet with a small cylindrical knob: far away the knob is few-sided, the rest is the same.
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 0.5f));
        b.Append(Primitives.Get(PrimitiveType.Cylinder), Matrix4x4.CreateScale(0.04f, 0.02f, 0.04f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0.27f));
        var near = b.ToMesh("cabinet");
        var coarse = new MeshBuilder();
        coarse.AppendCoarse(near, Matrix4x4.Identity, StaticBatcher.SmallRoundPart);
        var far = coarse.ToMesh("cabinet far");
        // Makes sure the knob really was simplified; otherwise both meshes would be the same and
        // the rest would prove little.
        Assert.NotEqual(near.VertexCount, far.VertexCount);
        var bake = Bake(new BakedLight(new Vector3(0f, 1.5f, 1.5f), Warm, 5f, null));

        var nearLight = LightBaker.Bake(near, bake)!;
        // BakeLike fits the far mesh to the near one's existing light and makes no second map.
        var farLight = LightBaker.BakeLike(far, nearLight, bake)!;

        Assert.Same(nearLight.Map, farLight.Map);
        Assert.True(farLight.LiveFaces);
        // The cabinet's 24 vertices come first in both and read the same texels; the coarse knob's caps have no place.
        Assert.Equal(nearLight.Uvs.Take(24), farLight.Uvs.Take(24));
        Assert.All(farLight.Uvs.Skip(24), uv => Assert.Equal(new Vector2(-1f), uv));
    }

    [Fact]
    public void A_face_with_a_lamp_close_to_it_gets_finer_texels_for_the_lamps_pool()
    {
        // A sconce 15 cm in front of one wall, the facing wall 3 m away.
        var near = (new Vector3(0f, 1.25f, -0.1f), new Vector3(2f, 2.5f, 0.2f));
        var far = (new Vector3(0f, 1.25f, 3.3f), new Vector3(2f, 2.5f, 0.2f));
        var sconce = new BakedLight(new Vector3(0f, 1.7f, 0.15f), Warm, 5f, null);

        var baked = LightBaker.Bake(Boxes(near, far), Bake(sconce))!;

        // Each wall has a face towards +Z and one towards -Z, so the origin's z is needed to pick
        // the two that face each other, at z 0 and z 3.2.
        var nearFace = baked.Charts.Single(c => c.Normal.Z > 0.9f && c.Origin.Z < 1f);
        var farFace = baked.Charts.Single(c => c.Normal.Z < -0.9f && c.Origin.Z > 1f);
        // Columns are whole numbers, so the density can be slightly off 8: one extra column over 2
        // m adds 0.5.
        Assert.Equal(8f, farFace.Columns / farFace.Width, 0.6f);
        // At least three times the usual density, while the next line keeps it under the cap, with
        // room for rounding up to a whole texel.
        Assert.True(nearFace.Columns / nearFace.Width >= 24f, $"{nearFace.Columns / nearFace.Width} texels a metre by the sconce");
        Assert.True(nearFace.Columns / nearFace.Width <= LightBaker.MaxDensity + 1f);
    }

    [Fact]
    public void A_flickering_lamp_that_reaches_a_piece_but_none_of_its_faces_needs_no_lighting_there()
    {
        // A ceiling's upper side, seen from the room above: one lamp above it, one in the room below.
        using var t = new TestEngine();
        Light above = null!, below = null!;
        t.Engine.Scenes.Register("S", 0, s =>
        {
            above = s.Create("Above", new Vector3(0f, 1.5f, 0f)).AddComponent(new Light { Static = true, Range = 4f, Flicker = 0.3f });
            // One metre under the plane and with a range of 4 m, this lamp reaches it by distance
            // but only from behind.
            below = s.Create("Below", new Vector3(0f, -1f, 0f)).AddComponent(new Light { Static = true, Range = 4f, Flicker = 0.3f });
        });
        t.Engine.Start("S");
        t.Frames(1);
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, 4f, 4f);
        var bake = new LightBake([], 8f, [(below, BakedLight.ShapeOf(below)), (above, BakedLight.ShapeOf(above))]);

        var baked = LightBaker.Bake(b.ToMesh("ceiling top"), bake)!;

        Assert.Equal([above], baked.Lamps);
        // Dark names the lamps found to give this mesh nothing, which sets them apart from lamps
        // that are left out of the map but still need lighting per pixel.
        Assert.Equal([below], baked.Dark);
    }
}
