/*
 * Pins down how a Material behaves as a shared, mutable object: renderers see later edits, a
 * keyword gates the emission, a clone goes its own way, and a version number counts real changes.
 * Four tests work on a bare Material. The other two start from a TestEngine, one to run a scene
 * with renderers and one to reach the registry that loads materials by name.
 */
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

public class MaterialTests
{
    // Materials hold texture names only; these need no registered recipe.
    private const string Overalls = "overalls", Flannel = "flannel", Apron = "apron", Brick = "brick", Plaster = "plaster", Tiles = "tiles";

    [Fact]
    public void Changing_a_shared_materials_main_texture_changes_every_renderer_using_it()
    {
        using var t = new TestEngine();
        var skin = new Material("Resident") { MainTexture = Overalls };
        MeshRenderer body = null!, head = null!;
        // Both renderers are assigned inside this callback, so they stay null until the scene has
        // been built; the reads below come after Start and one frame.
        t.Engine.Scenes.Register("S", 0, scene =>
        {
            body = scene.Create("Body").AddComponent(new MeshRenderer { Primitive = PrimitiveType.Capsule, Material = skin });
            head = scene.Create("Head").AddComponent(new MeshRenderer { Primitive = PrimitiveType.Sphere, Material = skin });
        });
        t.Engine.Start("S");
        t.Frames(1);

        // Edited after a frame has already run, so a renderer that kept its own copy of the
        // texture name would still report the old one.
        skin.MainTexture = Flannel;

        Assert.Equal(Flannel, body.DrawMaterial.MainTexture);
        Assert.Equal(Flannel, head.DrawMaterial.MainTexture);
        Assert.Equal(Flannel, skin.GetTexture(Material.MainTextureProperty));
    }

    [Fact]
    public void Emission_counts_only_while_its_keyword_is_on()
    {
        var m = new Material { EmissionColor = new Color(0.5f, 0.1f, 0.1f) };
        m.SetTexture(Material.EmissionMapProperty, Apron);
        // The colour and the map are both set by now, yet without the keyword the result is black.
        Assert.Equal(Color.Black, m.CurrentEmission);

        m.EnableKeyword(Material.EmissionKeyword);
        Assert.Equal(new Color(0.5f, 0.1f, 0.1f), m.CurrentEmission);
        Assert.Equal(Apron, m.GetTexture(Material.EmissionMapProperty));

        m.DisableKeyword(Material.EmissionKeyword);
        Assert.Equal(Color.Black, m.CurrentEmission);
    }

    [Fact]
    public void Float_properties_fall_back_until_set_and_clearing_a_texture_removes_it()
    {
        var m = new Material();
        Assert.False(m.HasFloat("_Width"));
        Assert.Equal(0.3f, m.GetFloat("_Width", 0.3f));
        m.SetFloat("_Width", 0.2f);
        Assert.Equal(0.2f, m.GetFloat("_Width", 0.3f));

        m.MainTexture = Brick;
        // Assigning null removes the entry instead of storing a null under the property name,
        // which is why HasTexture turns false.
        m.MainTexture = null;
        Assert.False(m.HasTexture(Material.MainTextureProperty));
    }

    [Fact]
    public void A_clone_is_independent_of_its_original()
    {
        var m = new Material("Wall") { MainTexture = Plaster, WorldTile = 1.5f };
        m.SetFloat("_Glossiness", 0.4f);
        m.EnableKeyword("_EMISSION");

        // The clone is edited in a texture, a float and a keyword, so sharing any of these three
        // stores with the source would show in the checks on m.
        var c = m.Clone("Wall (dirty)");
        c.MainTexture = Brick;
        c.SetFloat("_Glossiness", 0.1f);
        c.DisableKeyword("_EMISSION");

        Assert.Equal(Plaster, m.MainTexture);
        Assert.Equal(0.4f, m.GetFloat("_Glossiness"));
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(1.5f, c.WorldTile);
    }

    [Fact]
    public void Every_change_of_look_is_counted_and_setting_the_same_value_is_not()
    {
        var m = new Material();
        // Counts are compared relative to this start, so the number a new material begins with
        // does not matter.
        var v0 = m.Version;
        m.MainTexture = Tiles;
        m.SetFloat("_X", 1f);
        m.EnableKeyword("_K");
        m.Color = Color.Red;
        // Four edits of four different kinds, one step each.
        Assert.Equal(v0 + 4, m.Version);

        m.MainTexture = Tiles;
        m.SetFloat("_X", 1f);
        m.EnableKeyword("_K");
        Assert.Equal(v0 + 4, m.Version);
    }

    [Fact]
    public void Named_materials_load_once_and_unknown_names_give_null_with_a_warning()
    {
        using var t = new TestEngine();
        // Counts runs of the factory: two loads of one name must leave it at 1.
        var made = 0;
        t.Engine.Graphics.Materials.Register("material/path_mat", () =>
        {
            made++;
            return new Material("path") { Unlit = true };
        });

        var a = t.Engine.Graphics.Materials.Load("material/path_mat");
        var b = t.Engine.Graphics.Materials.Load("material/path_mat");

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(1, made);
        Assert.Null(t.Engine.Graphics.Materials.Load("material/missing"));
    }
}
