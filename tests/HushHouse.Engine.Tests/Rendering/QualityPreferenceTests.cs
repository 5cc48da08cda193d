/*
 * Follows the graphics quality from the console command into the stored preferences and back into
 * the engine at the next start. Apply takes the stored name if it is a level and the host's
 * fallback otherwise; low, medium and high are 0, 1 and 2.
 */
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Rendering;

public class QualityPreferenceTests
{
    [Fact]
    public void The_console_sets_the_quality_and_it_is_kept_for_the_next_start()
    {
        using var first = new TestEngine();
        Assert.Equal(0, first.Run("quality MEDIUM"));
        Assert.Equal(1, first.Engine.Graphics.QualityLevel);
        Assert.Contains(first.Output.Messages, m => m == "Quality: medium");
        // An unknown level makes the command return 2 and leaves medium in force.
        Assert.Equal(2, first.Run("quality best"));
        Assert.Equal(1, first.Engine.Graphics.QualityLevel);

        // The first engine is still open here, so the choice must already have been written to the
        // shared data folder. The fallback of 2 differs from the stored level, so a result of 1
        // can only come from the preference.
        using var next = new TestEngine(first.DataFolder);
        Assert.Equal("medium", QualityPreference.Key.Read(next.Engine.Prefs));
        Assert.Equal(1, QualityPreference.Apply(next.Engine.Graphics, next.Engine.Prefs, next.Engine.Log, fallback: 2));
    }

    [Theory]
    [InlineData(null, 1, 1)]      // nothing stored: the host's choice
    [InlineData("high", 1, 2)]    // the player's choice wins
    [InlineData("Low", 2, 0)]
    [InlineData("ultra", 1, 1)]   // not a level: warned about, the host's choice
    public void A_stored_level_wins_over_the_hosts_choice_unless_it_is_no_level(string? stored, int fallback, int expected)
    {
        using var t = new TestEngine();
        if (stored is not null) t.Engine.Prefs.SetString(QualityPreference.Key.Name, stored);
        Assert.Equal(expected, QualityPreference.Apply(t.Engine.Graphics, t.Engine.Prefs, t.Engine.Log, fallback));
        Assert.Equal(stored == "ultra", t.Engine.Log.History().Any(l => l.Contains("not low, medium or high")));
    }

    [Fact]
    public void A_number_stored_instead_of_a_name_is_ignored()
    {
        using var t = new TestEngine();
        // 0 would be a valid level index, but only names count, so Read gives null.
        t.Engine.Prefs.SetInt(QualityPreference.Key.Name, 0);
        Assert.Null(QualityPreference.Read(t.Engine.Prefs, t.Engine.Log));
    }
}
