/*
 * Checks the extras an evening puts into the house by causing each one and reading the objects
 * afterwards. Props and scares are set off by dropping a prop or teleporting the player into a
 * trigger zone, with a listener on the zone counting how often it fires. The portrait and the
 * resident's clothes are chosen by preferences, so those are passed to LevelPlayer.Open rather
 * than written later.
 */
using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Content;
using HushHouse.Game.World;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Tests.Level;

/// <summary>What the evenings add to the house: props that fall and call the resident, scares, the portrait and the resident's clothes, the win panel.</summary>
public class LevelContentTests
{
    /// <summary>
    /// The invariant culture keeps a decimal point in the script text on machines that would write
    /// a comma.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(0.12f, 0)]
    [InlineData(1.2f, 1)]
    public void A_prop_set_down_gently_is_quiet_and_one_dropped_from_high_smashes_and_calls_the_resident(float height, int impacts)
    {
        using var p = LevelPlayer.Open(1);
        p.Run("click StartButton; wait 3.3");
        var vase = p.Object("DiningVase");
        var floorAt = new Vector3(4.6f, 0f, 8.0f);
        // Placed first and released after: physics takes over once the body stops being kinematic,
        // so the fall starts from this height.
        vase.Transform.Position = floorAt + new Vector3(0f, height, 0f);
        vase.GetComponent<Rigidbody>()!.IsKinematic = false;
        p.Run("wait 1.5");

        Assert.Equal(impacts, vase.GetComponent<CollideEvent>()!.impacts);
        var enemy = p.Component<HushHouse.Game.Enemy.Enemy>();
        // X and Z are compared without the height, as the destination may lie at another level
        // than the noise. The 1.5 limit tells a resident called to the spot from one that is going
        // elsewhere.
        var toNoise = Vector2.Distance(new(enemy.agentDestination.X, enemy.agentDestination.Z), new(floorAt.X, floorAt.Z));
        if (impacts > 0) Assert.True(toNoise < 1.5f, $"the resident goes to {enemy.agentDestination}");
        else Assert.True(toNoise > 1.5f, "a quiet prop calls no one");
    }

    [Fact]
    public void Walking_into_its_zone_knocks_the_dining_vase_off_the_table_once()
    {
        using var p = LevelPlayer.Open(1);
        p.StartMission();
        var vase = p.Object("DiningVase");
        var onTable = vase.Transform.Position.Y;
        var zone = p.Object("DiningVaseZone").GetComponent<TriggerEvents>()!;
        var fired = 0;
        // Added before the player enters, so the first firing is counted too.
        zone.interactEvent.AddListener(() => fired++);

        // In, out and in again: without the second visit a zone that fires on each entry would
        // pass as well.
        p.Run("tp 5.3 0.9 9.0; wait 1.5; tp 7.5 0.9 9.0; wait 0.5; tp 5.3 0.9 9.0; wait 0.5");
        Assert.Equal(1, fired);
        Assert.True(vase.GetComponent<KnockOver>()!.knocked);
        Assert.True(vase.Transform.Position.Y < onTable - 0.5f, "the vase is on the floor");
        // One impact in all: the fall counts once, and the second visit adds none.
        Assert.Equal(1, vase.GetComponent<CollideEvent>()!.impacts);
    }

    [Fact]
    public void The_figure_in_the_corridor_shows_for_a_moment_and_is_gone_and_the_scare_never_comes_again()
    {
        using var p = LevelPlayer.Open(3);
        p.StartMission();
        var figure = p.Object("FigureInTheCorridorFigure");
        Assert.False(figure.ActiveSelf);
        var zone = p.Object("FigureInTheCorridor").GetComponent<TriggerEvents>()!;
        var fired = 0;
        zone.interactEvent.AddListener(() => fired++);

        // Three frames are enough for the zone to fire and few enough to see the figure before
        // FigureSeconds is over.
        p.Run("tp 6.95 0.9 5.3; frames 3");
        Assert.True(figure.ActiveSelf);
        p.Run($"wait {F(LevelProps.FigureSeconds + 0.2f)}");
        // The figure is destroyed, not just hidden, so nothing is left that a later visit could
        // show.
        Assert.True(figure.IsDestroyed);
        p.Run("tp 7.5 0.9 2.5; wait 0.5; tp 6.95 0.9 5.3; wait 0.5");
        Assert.Equal(1, fired);
        Assert.True(zone.activated);
    }

    [Theory]
    [InlineData(0, 1, 3, "portrait_m_1")]
    [InlineData(1, 1, 2, "portrait_f_2")]
    [InlineData(1, 3, 0, "portrait_f_0")]
    public void The_portrait_follows_the_chosen_gender_and_that_genders_skin(int gender, int male, int female, string portrait)
    {
        // Skins are stored for both genders, but the chosen gender decides which one counts:
        // gender 1 with male 1 and female 2 gives portrait_f_2, while gender 0 with the male skin
        // at 1 gives portrait_m_1.
        using var p = LevelPlayer.Open(1, extraPrefs: $"pref set SelectedGender int {gender}; pref set SelectedSkin_M int {male}; pref set SelectedSkin_F int {female}; ");
        Assert.Equal(portrait, p.Object("PlayerPortrait").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void At_the_mission_start_the_resident_wears_the_chosen_texture_with_emission_on()
    {
        using var p = LevelPlayer.Open(2, extraPrefs: "pref set SelectedTextureIndex int 2; ");
        var clothes = HushHouse.Game.Scenes.LevelObjectivesRig.ClothesOf(p.Object("Enemy"))!;
        // It is the same Material instance, so a change made through the component shows on the
        // resident itself.
        Assert.Same(clothes, p.Component<LoadNameAndImage>().REPO_Material);
        p.Run("click StartButton; frames 2");
        Assert.Equal(TextureNames.GuardFlannel, clothes.MainTexture);
        // Emission takes the same texture as the main map, and its keyword has to be on along with
        // it.
        Assert.Equal(TextureNames.GuardFlannel, clothes.GetTexture(Material.EmissionMapProperty));
        Assert.True(clothes.IsKeywordEnabled(Material.EmissionKeyword));
    }

    [Fact]
    public void A_texture_the_list_does_not_have_leaves_the_clothes_and_says_so()
    {
        using var p = LevelPlayer.Open(1, extraPrefs: "pref set SelectedTextureIndex int 7; ");
        var clothes = p.Component<LoadNameAndImage>().REPO_Material!;
        // Read before the click, because starting the mission is what puts the chosen texture on.
        var before = clothes.MainTexture;
        p.Run("click StartButton; frames 2");
        Assert.Equal(before, clothes.MainTexture);
        Assert.Contains(p.Dump().GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("No resident texture 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Won_before_the_last_level_the_panel_keeps_its_next_and_restart()
    {
        using var p = LevelPlayer.Open(3);
        p.StartMission();
        // The win is called directly in level 3, which has a level after it; when level 5 is won,
        // the next and restart buttons are missing.
        p.Run("call GameControll.GameWin; wait 2.5");
        var dump = p.Dump();
        Assert.True(LevelPlayer.Panel(dump, "GameWinPanel"));
        Assert.NotEqual(HushHouse.Game.Scenes.LevelHud.GameWonTitle, LevelPlayer.Text(dump, "GameWinPanelTitle"));
        var buttons = dump.GetProperty("ui").GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("NextButton", buttons);
        Assert.Contains("WinRestartButton", buttons);
    }
}
