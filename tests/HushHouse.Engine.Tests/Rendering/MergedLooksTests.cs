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
