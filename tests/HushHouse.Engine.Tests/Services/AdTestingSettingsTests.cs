using HushHouse.Engine.App;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Services;

public class AdTestingSettingsTests
{
    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_reads_back_the_same()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        using var log = new Log { EchoToStderr = false };
        var first = AdTestingSettings.LoadOrCreate(folder, log);
        Assert.True(File.Exists(Path.Combine(folder, AdTestingSettings.FileName)));
        var again = AdTestingSettings.LoadOrCreate(folder, log);
        Assert.Equal(first.ToJson(), again.ToJson());
        Assert.Equal(1f, again.Mediation.FillRate);
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void A_malformed_file_is_logged_set_aside_and_the_defaults_hold_and_are_written()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var path = Path.Combine(folder, AdTestingSettings.FileName);
        File.WriteAllText(path, "{ \"mediation\": { \"fillRate\": 0.2 ");
        using var log = new Log { EchoToStderr = false };
        var settings = AdTestingSettings.LoadOrCreate(folder, log);
        Assert.Equal(1f, settings.Mediation.FillRate);
        Assert.Equal(1, log.ErrorCount);
        var kept = Assert.Single(Directory.GetFiles(folder, AdTestingSettings.FileName + ".unreadable-*"));
        Assert.Equal("{ \"mediation\": { \"fillRate\": 0.2 ", File.ReadAllText(kept));
        Assert.Equal(new AdTestingSettings().ToJson(), File.ReadAllText(path));
    }

    [Fact]
    public void A_bad_value_keeps_its_default_while_the_good_ones_are_read()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        File.WriteAllText(Path.Combine(folder, AdTestingSettings.FileName),
            """{ "mediation": { "fillRate": 3, "latencySeconds": 2, "failNextLoads": 1.5 }, "network": { "currency": "euro", "revenue": 0.01 }, "rewardSeconds": 1 }""");
        using var log = new Log { EchoToStderr = false };
        var s = AdTestingSettings.LoadOrCreate(folder, log);
        Assert.Equal(1f, s.Mediation.FillRate);
        Assert.Equal(2f, s.Mediation.LatencySeconds);
        Assert.Equal(0, s.Mediation.FailNextLoads);
        Assert.Equal("USD", s.Network.Currency);
        Assert.Equal(0.01, s.Network.Revenue);
        Assert.Equal(1f, s.RewardSeconds);
        Assert.Equal(3, log.WarningCount);
    }
}
