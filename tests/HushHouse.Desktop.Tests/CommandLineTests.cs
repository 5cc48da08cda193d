using HushHouse.Desktop.Host;

namespace HushHouse.Desktop.Tests;

public class CommandLineTests
{
    private static ParseResult Parse(params string[] args) => CommandLine.Parse(args, () => "/tmp/hh-default");

    [Fact]
    public void No_options_open_the_window_on_the_splash_with_the_default_data_folder()
    {
        var r = Parse();
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.False(o.Headless);
        Assert.Equal("Splash", o.Scene);
        Assert.Equal("/tmp/hh-default", o.DataFolder);
        Assert.Null(o.Seed);
        Assert.Null(o.Exec);
        Assert.Null(o.RemoteSettingsUrl);
        Assert.Equal(1, o.ToEngineOptions().Seed);
    }

    [Fact]
    public void Every_option_reaches_the_engine_options()
    {
        var r = Parse("--headless", "--data-dir", "rel/data", "--scene", "Horror Chase", "--exec", "wait 1; dump",
            "--script", "s.txt", "--seed", "-42", "--offline", "--remote-settings", "http://127.0.0.1:8080/settings.json");
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("Horror Chase", o.Scene);
        Assert.Equal("wait 1; dump", o.Exec);
        Assert.Equal("s.txt", o.ScriptFile);
        Assert.Equal(Path.GetFullPath("rel/data"), o.DataFolder);

        var e = o.ToEngineOptions();
        Assert.True(e.Headless);
        Assert.True(e.Offline);
        Assert.Equal(-42, e.Seed);
        Assert.Equal(Path.GetFullPath("rel/data"), e.DataFolder);
        Assert.Equal("http://127.0.0.1:8080/settings.json", e.RemoteSettingsUrl);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign()
    {
        var r = Parse("--seed=7", "--scene=MainMenu", "--exec=dump");
        Assert.True(r.Ok, r.Error);
        Assert.Equal(7, r.Options!.Seed);
        Assert.Equal("MainMenu", r.Options.Scene);
        Assert.Equal("dump", r.Options.Exec);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'dump'", "--headless", "dump")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--seed needs a whole number", "--seed", "abc")]
    [InlineData("--seed needs a whole number", "--seed", "99999999999")]
    [InlineData("given more than once", "--seed", "1", "--seed", "2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("needs a folder", "--data-dir", "  ")]
    [InlineData("must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "shot.png")]
    public void Bad_command_lines_are_refused_with_the_reason(string expected, params string[] args)
    {
        var r = Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        Assert.Contains(expected, r.Error);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080/settings.json")]
    [InlineData("https://localhost/remote")]
    [InlineData("http://LOCALHOST:9/x")]
    [InlineData("http://[::1]:9000/")]
    public void Remote_settings_from_this_machine_are_accepted(string url)
    {
        var r = Parse("--remote-settings", url);
        Assert.True(r.Ok, r.Error);
        Assert.Equal(url, r.Options!.RemoteSettingsUrl);
    }

    [Theory]
    [InlineData("http://example.com/settings.json", "must point at this machine")]
    [InlineData("http://10.0.0.5/settings.json", "must point at this machine")]
    [InlineData("http://localhost.example.com/", "must point at this machine")]
    [InlineData("http://127.0.0.1.nip.io/", "must point at this machine")]
    [InlineData("file:///etc/passwd", "only http or https")]
    [InlineData("ftp://127.0.0.1/x", "only http or https")]
    [InlineData("settings.json", "absolute http(s) address")]
    [InlineData("http://user:secret@localhost/", "user name or password")]
    public void Remote_settings_from_anywhere_else_are_refused(string url, string expected)
    {
        var r = Parse("--remote-settings", url);
        Assert.False(r.Ok);
        Assert.Contains(expected, r.Error);
    }

    [Fact]
    public void Help_is_honoured_even_with_other_options()
    {
        var r = Parse("--headless", "--help");
        Assert.True(r.Ok, r.Error);
        Assert.True(r.Options!.Help);
    }
}
