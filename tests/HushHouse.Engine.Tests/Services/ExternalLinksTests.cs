using System.Diagnostics;
using HushHouse.Engine.App;

namespace HushHouse.Engine.Tests.Services;

public class ExternalLinksTests
{
    private const string Page = "https://hushhouse.example/privacy";

    [Fact]
    public void Only_a_registered_address_opens_and_the_browser_gets_it_as_its_one_argument()
    {
        using var log = new Log { EchoToStderr = false };
        var started = new List<ProcessStartInfo>();
        var links = new ExternalLinks(log) { CanLaunch = true, Launcher = info => { started.Add(info); return true; } };
        links.Allow(Page);

        Assert.False(links.Open("https://elsewhere.example/"));
        Assert.Empty(started);
        Assert.True(log.Contains("Link refused"));

        Assert.True(links.Open(Page));
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal([Page], info.ArgumentList);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "powershell" });
    }

    [Fact]
    public void Without_a_window_an_address_is_only_logged()
    {
        using var log = new Log { EchoToStderr = false };
        var links = new ExternalLinks(log) { Launcher = _ => throw new InvalidOperationException("must not start") };
        links.Allow(Page);
        Assert.True(links.Open(Page));
        Assert.True(log.Contains($"Link: {Page} (not opened: no window)"));
    }

    [Theory]
    [InlineData("http://hushhouse.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:secret@hushhouse.example/")]
    [InlineData("https://hushhouse.example/a b")]
    [InlineData("https://hushhouse.example/\"; rm -rf ~")]
    [InlineData("hushhouse.example")]
    public void Only_plain_https_addresses_can_be_registered(string url)
    {
        using var log = new Log { EchoToStderr = false };
        Assert.Throws<ArgumentException>(() => new ExternalLinks(log).Allow(url));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_a_warning_not_a_crash()
    {
        using var log = new Log { EchoToStderr = false };
        var links = new ExternalLinks(log) { CanLaunch = true, Launcher = _ => throw new System.ComponentModel.Win32Exception("no such program") };
        links.Allow(Page);
        Assert.False(links.Open(Page));
        Assert.True(log.Contains("Link could not be opened"));
    }
}
