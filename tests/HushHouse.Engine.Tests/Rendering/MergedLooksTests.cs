using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

/// <summary>Static geometry of materials that differ only in colour and texture placement shares draws.</summary>
public class MergedLooksTests
{
    [Fact]
    public void Materials_sharing_texture_and_surface_share_a_piece_with_their_colours_and_uv_placement_baked_in()
    {
        var green = new Material("Green") { MainTexture = "stripes", Color = new Color(0.2f, 0.8f, 0.2f), WorldTile = 1f };
        var ochre = new Material("Ochre") { MainTexture = "stripes", Color = new Color(0.9f, 0.7f, 0.3f), TextureScale = new Vector2(2, 1), TextureOffset = new Vector2(0.5f, 0) };
        var glossy = new Material("Glossy") { MainTexture = "stripes", Smoothness = 0.5f };
        var glowing = new Material("Glowing") { MainTexture = "stripes", EmissionColor = Color.White };
        glowing.EnableKeyword(Material.EmissionKeyword);
        var glass = new Material("Glass") { MainTexture = "stripes", Blend = BlendMode.Transparent };
        var bright = new Material("Bright") { MainTexture = "stripes", Color = new Color(2f, 1f, 1f) };

        using var t = new TestEngine();
        var renderers = new Dictionary<string, MeshRenderer>();
        t.Engine.Scenes.Register("S", 0, s =>
        {
            var x = 0f;
            foreach (var m in new[] { green, ochre, glossy, glowing, glass, bright })
                renderers[m.Name] = s.Create(m.Name, new Vector3(x += 0.3f, 0, 0)).AddComponent(new MeshRenderer { Static = true, Material = m });
        });
        t.Engine.Start("S");
        t.Frames(1);
        var looks = new MergedLooks();
        var key = (string name) => StaticBatcher.KeyOf(renderers[name], looks: looks);

        Assert.Equal(key("Green"), key("Ochre"));
        Assert.Equal(Color.White, key("Green").Material.Color);
        // Another surface gets a look of its own; a glow, blending or a colour past white keep their material.
        Assert.NotEqual(key("Green"), key("Glossy"));
        Assert.True(MergedLooks.CanShare(glossy));
        foreach (var own in new[] { "Glowing", "Glass", "Bright" }) Assert.Same(renderers[own].Material, key(own).Material);

        var result = new List<MeshBatch>();
        StaticBatcher.BuildGroup([renderers["Green"], renderers["Ochre"]], result, look: key("Green").Material);
        var mesh = Assert.Single(result).Mesh;
        Assert.Equal(48, mesh.VertexCount);
        Assert.All(mesh.Colors![..24], c => Assert.Equal(green.Color, c));
        Assert.All(mesh.Colors![24..], c => Assert.Equal(ochre.Color, c));
        // The cube's own uvs run 0..1 on each face; ochre's scale and offset move them, green's world tile lays them in metres.
        var alone = Primitives.Get(PrimitiveType.Cube).Uvs;
        for (var i = 0; i < 24; i++) Assert.Equal(alone[i] * new Vector2(2, 1) + new Vector2(0.5f, 0), mesh.Uvs[24 + i]);
        Assert.Contains(mesh.Uvs[..24], uv => uv.X is < 0f or > 1f || uv.Y is < 0f or > 1f);
    }
}

/// <summary>With texture layers, merged static geometry of different textures shares draws, each vertex naming its texture.</summary>
public class TextureLayerLooksTests
{
    private static ProceduralTextures Recipes()
    {
        var textures = new ProceduralTextures();
        foreach (var name in new[] { "wood", "brick", "plaster" }) textures.Register(name, (_, _) => Color.White);
        textures.Register("chevrons", (_, _) => Color.White, 64);
        return textures;
    }

    private static Material Mat(string name, string? texture, float smoothness = 0f, bool unlit = false, bool doubleSided = false) =>
        new(name) { MainTexture = texture, Smoothness = smoothness, Unlit = unlit, DoubleSided = doubleSided };

    public static TheoryData<string, Material, bool> Cases => new()
    {
        // What shares the one look of matt, lit, single-sided surfaces, and what does not.
        { "another texture of the size", Mat("Brick", "brick"), true },
        { "no texture (plain white)", Mat("Plain", null), true },
        { "another texture placement and colour", new Material("Tinted") { MainTexture = "plaster", Color = new Color(0.5f, 0.4f, 0.3f), TextureScale = new Vector2(3, 1) }, true },
        { "a smoother surface", Mat("Glossy", "brick", smoothness: 0.4f), false },
        { "unlit", Mat("Unlit", "brick", unlit: true), false },
        { "double-sided", Mat("Sheet", "brick", doubleSided: true), false },
        { "a texture of another size", Mat("Chevrons", "chevrons"), false },
        { "an unknown texture", Mat("Missing", "no such texture"), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Textures_of_the_layer_size_share_one_look_per_surface(string why, Material other, bool shares)
    {
        var looks = new MergedLooks(Recipes());
        var wood = looks.LookOf(Mat("Wood", "wood"));
        var look = looks.LookOf(other);
        Assert.True(looks.IsLayered(wood));
        Assert.True(shares == ReferenceEquals(wood, look), why);
        if (shares) Assert.True(looks.LayerOf(other) >= 0, why);
        // Another surface of the size still draws from the array, under a look of its own; the rest keep a look per texture.
        else Assert.Equal(other.MainTexture is "wood" or "brick" or "plaster", looks.IsLayered(look));
    }

    [Fact]
    public void Layers_are_given_out_once_per_texture_in_first_use_order_until_the_array_is_full()
    {
        var looks = new MergedLooks(Recipes(), maxLayers: 2);
        var wood = Mat("Wood", "wood");
        var oak = new Material("Oak") { MainTexture = "wood", Color = new Color(0.6f, 0.4f, 0.2f) };
        var plain = Mat("Plain", null);
        var brick = Mat("Brick", "brick");

        Assert.Equal(-1, looks.LayerOf(wood)); // only looking up never gives one out
        var shared = looks.LookOf(wood);
        Assert.Same(shared, looks.LookOf(oak));
        Assert.Same(shared, looks.LookOf(plain));
        Assert.Equal([0, 0, 1], new[] { looks.LayerOf(wood), looks.LayerOf(oak), looks.LayerOf(plain) });
        Assert.Equal(["wood", null], looks.Layers);

        // A full array: the next texture falls back to a look of its own, drawn as before.
        var own = looks.LookOf(brick);
        Assert.False(looks.IsLayered(own));
        Assert.Equal("brick", own.MainTexture);
        Assert.Equal(-1, looks.LayerOf(brick));
        Assert.Equal(2, looks.Layers.Count);

        // Without recipes there are no layers at all: a look per texture.
        var plainLooks = new MergedLooks();
        Assert.False(plainLooks.IsLayered(plainLooks.LookOf(wood)));
        Assert.Equal(-1, plainLooks.LayerOf(wood));
    }

    [Fact]
    public void Every_merged_vertex_keeps_its_members_layer_and_each_texture_is_one_run_of_indices_near_and_far()
    {
        var looks = new MergedLooks(Recipes());
        var floorMat = Mat("Floor", "plaster");
        var chestMat = Mat("Chest", "wood");
        var knobMat = Mat("Knob", "brick");
        using var t = new TestEngine();
        var renderers = new List<MeshRenderer>();
        t.Engine.Scenes.Register("S", 0, s =>
        {
            // A chest on a floor (its bottom and the floor under it are hidden), and a knob small enough for a few-sided far copy.
            var floor = s.Create("Floor", new Vector3(2, 1.95f, 2));
            floor.Transform.LocalScale = new Vector3(2, 0.1f, 2);
            renderers.Add(floor.AddComponent(new MeshRenderer { Static = true, Material = floorMat }));
            var chest = s.Create("Chest", new Vector3(2, 2.4f, 2));
            chest.Transform.LocalScale = new Vector3(1, 0.8f, 0.5f);
            renderers.Add(chest.AddComponent(new MeshRenderer { Static = true, Material = chestMat }));
            var knob = s.Create("Knob", new Vector3(2, 2.5f, 1.72f));
            knob.Transform.LocalScale = new Vector3(0.05f);
            renderers.Add(knob.AddComponent(new MeshRenderer { Static = true, Primitive = PrimitiveType.Sphere, Material = knobMat }));
        });
        t.Engine.Start("S");
        t.Frames(1);
        // All three in one cell (0..4 m on each axis).
        var keys = renderers.Select(r => StaticBatcher.KeyOf(r, looks: looks)).ToList();
        Assert.Single(keys.Distinct());
        var solids = new SolidBoxes();
        solids.Rebuild(t.Engine.Graphics.StaticRenderers);

        var result = new List<MeshBatch>();
        Assert.True(StaticBatcher.BuildGroup(renderers, result, solids, keys[0].Material, looks: looks) > 0, "the chest's bottom is left out");
        var batch = Assert.Single(result);
        Assert.NotNull(batch.Far);
        foreach (var mesh in new[] { batch.Mesh, batch.Far! })
        {
            var layers = mesh.TextureLayers!;
            // Which member a vertex came from shows in where it is: the floor below the chest, the knob in front of it.
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var v = mesh.Vertices[i];
                var from = v.Y < 1.999f || MathF.Abs(v.X - 2f) > 0.51f ? floorMat : v.Z < 1.749f ? knobMat : chestMat;
                Assert.True(looks.LayerOf(from) == layers[i], $"{mesh.Name}: vertex {i} at {v} has layer {layers[i]}, not {from.Name}'s");
            }
            Assert.Equal(3, layers.Distinct().Count());
        }

        // Each texture is one run of indices, one after the other, with the box of what it draws; the far copy's runs match one for one.
        foreach (var (mesh, parts) in new[] { (batch.Mesh, batch.Parts!), (batch.Far!, batch.FarParts!) })
        {
            Assert.Equal(3, parts.Length);
            var next = 0;
            foreach (var part in parts)
            {
                Assert.Equal(next, part.FirstIndex);
                next += part.IndexCount;
                var used = mesh.Indices[part.FirstIndex..(part.FirstIndex + part.IndexCount)];
                Assert.Single(used.Select(i => mesh.TextureLayers![i]).Distinct());
                Assert.Equal(used.Aggregate(Bounds.Empty, (b, i) => b.Encapsulate(mesh.Vertices[i])), part.Bounds);
            }
            Assert.Equal(mesh.Indices.Length, next);
        }
        Assert.Equal(batch.Parts!.Select(p => batch.Mesh.TextureLayers![batch.Mesh.Indices[p.FirstIndex]]),
            batch.FarParts!.Select(p => batch.Far!.TextureLayers![batch.Far.Indices[p.FirstIndex]]));
    }
}
