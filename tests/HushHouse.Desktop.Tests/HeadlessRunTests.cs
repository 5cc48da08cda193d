using System.Text.Json;
using HushHouse.Desktop.Tests.Support;

namespace HushHouse.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private string Data => _folder.Path;

    [Fact]
    public void Dump_prints_one_json_line_of_the_splash()
    {
        var r = DesktopProcess.Run("--headless", "--data-dir", Data, "--exec", "dump");
        Assert.Equal(0, r.ExitCode);
        var dump = r.SingleJson();
        Assert.Equal("Splash", dump.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Object, dump.GetProperty("ui").ValueKind);
        Assert.True(File.Exists(Path.Combine(Data, "hushhouse.log")), "the log file goes to the data folder");
    }

    [Fact]
    public void The_first_run_reaches_stealth_level_one_from_the_splash_by_clicks()
    {
        var r = DesktopProcess.Run("--headless", "--data-dir", Data, "--offline", "--exec",
            "wait 7.1; click CalibrationConfirmButton; frames 2; click PlayButton; click GenderNextButton; click SkinNextButton; click TexturePlayButton; click ToolPlayButton; " +
            "click SkyNextButton; click DifficultyNextButton; wait 2.5; click HouseAtNightButton; click EscapeModeButton; click StealthLevel1; wait 3; dump");
        Assert.Equal(0, r.ExitCode);
        var dump = r.SingleJson();
        Assert.Equal("GamePlay", dump.GetProperty("scene").GetString());
        var prefs = dump.GetProperty("prefs");
        Assert.Equal(1, prefs.GetProperty("Level").GetInt32());
        Assert.Equal(0, prefs.GetProperty("LoadGame").GetInt32());
        Assert.Equal(1.0, prefs.GetProperty("Brightness").GetDouble()); // the first start's brightness screen, confirmed as it stood
        Assert.Contains("INFO  Scene 'Calibration' loading.", r.Stderr);
        Assert.Contains("INFO  Scene 'LoadScene' loading.", r.Stderr);
    }

    [Fact]
    public void Paused_game_time_stands_still_while_real_time_runs()
    {
        var r = DesktopProcess.Run("--headless", "--data-dir", Data, "--exec", "timescale 0; wait 2; dump");
        Assert.Equal(0, r.ExitCode);
        var dump = r.SingleJson();
        Assert.InRange(dump.GetProperty("unscaledTime").GetDouble(), 2.0 - 1e-3, 2.0 + 1.0 / 60 + 1e-3);
        Assert.Equal(0.0, dump.GetProperty("time").GetDouble());
        Assert.Equal(0.0, dump.GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void A_preference_set_in_one_run_is_read_in_the_next()
    {
        var set = DesktopProcess.Run("--headless", "--data-dir", Data, "--exec", "pref set Volume float 0.25; pref set Nick string \"night owl\"");
        Assert.Equal(0, set.ExitCode);
        Assert.Empty(set.Stdout);

        var get = DesktopProcess.Run("--headless", "--data-dir", Data, "--exec", "pref get Volume; pref get Nick; pref get Missing");
        Assert.Equal(0, get.ExitCode);
        var lines = get.StdoutLines;
        Assert.Equal(3, lines.Length);
        Assert.Equal("""{"key":"Volume","kind":"float","value":0.25}""", lines[0]);
        Assert.Equal("""{"key":"Nick","kind":"string","value":"night owl"}""", lines[1]);
        Assert.Equal("""{"key":"Missing","kind":null,"value":null}""", lines[2]);
    }

    [Theory]
    [InlineData("frobnicate; dump", "unknown command 'frobnicate'")]
    [InlineData("wait soon; dump", "'soon' is not a number")]
    [InlineData("screenshot shot.png; dump", "no window in a headless run")]
    [InlineData("fullscreen; dump", "no window in a headless run")]
    public void A_failing_command_stops_the_run_with_exit_code_2_and_nothing_on_stdout(string script, string message)
    {
        var r = DesktopProcess.Run("--headless", "--data-dir", Data, "--exec", script);
        Assert.Equal(2, r.ExitCode);
        Assert.Empty(r.Stdout);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void Exec_runs_before_the_script_file_and_comments_are_skipped()
    {
        var script = Path.Combine(Data, "steps.txt");
        File.WriteAllText(script, "# pause first, then let a second of real time pass\nwait 1\n\n   # indented comment\ndump\n");
        var r = DesktopProcess.Run("--headless", "--data-dir", Data, "--exec", "timescale 0", "--script", script);
        Assert.Equal(0, r.ExitCode);
        var dump = r.SingleJson();
        Assert.Equal(0.0, dump.GetProperty("timeScale").GetDouble());
        Assert.Equal(0.0, dump.GetProperty("time").GetDouble());
        Assert.InRange(dump.GetProperty("unscaledTime").GetDouble(), 1.0 - 1e-3, 1.0 + 1.0 / 60 + 1e-3);
    }

    [Theory]
    [InlineData("no scene named 'Attic'", "--scene", "Attic")]
    [InlineData("cannot read", "--script", "/nonexistent/steps.txt")]
    [InlineData("unknown option '--turbo'", "--turbo")]
    [InlineData("must point at this machine", "--remote-settings", "http://example.com/x")]
    public void A_bad_start_exits_2_with_nothing_on_stdout(string message, params string[] extra)
    {
        var r = DesktopProcess.Run(["--headless", "--data-dir", Data, "--exec", "dump", .. extra]);
        Assert.Equal(2, r.ExitCode);
        Assert.Empty(r.Stdout);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void The_first_scene_can_be_chosen()
    {
        var r = DesktopProcess.Run("--headless", "--data-dir", Data, "--scene", "MainMenu", "--exec", "dump");
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("MainMenu", r.SingleJson().GetProperty("scene").GetString());
    }

    public void Dispose() => _folder.Dispose();
}
