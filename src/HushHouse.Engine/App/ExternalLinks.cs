using System.Diagnostics;

namespace HushHouse.Engine.App;

/// <summary>
/// Opens web addresses in the system browser, but only the fixed addresses the game registered: nothing
/// typed, stored or downloaded can make the game start a program. The browser is started directly with the
/// address as its one argument, never through a shell. Headless runs (and tests) only log what would open.
/// </summary>
public sealed class ExternalLinks
{
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly Log _log;

    public ExternalLinks(Log log) => _log = log;

    /// <summary>Whether a browser may be started; the window host turns this on.</summary>
    public bool CanLaunch { get; set; }

    /// <summary>Starts a process; tests replace it to see what would be started.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = DefaultLauncher;

    /// <summary>The last address opened (or logged as opened), for the console and tests.</summary>
    public string? LastOpened { get; private set; }

    /// <summary>Registers an address the game may open: an absolute https address with no user name or password.</summary>
    public void Allow(string url)
    {
        if (!IsSafeAddress(url)) throw new ArgumentException($"Not an https address the game can open: '{url}'.", nameof(url));
        _known.Add(url);
    }

    public bool IsKnown(string url) => _known.Contains(url);

    /// <summary>Opens a registered address; anything else is refused with a warning. Returns whether it opened (or would have).</summary>
    public bool Open(string url)
    {
        if (!_known.Contains(url))
        {
            _log.Warning($"Link refused (not one of the game's addresses): {url}");
            return false;
        }
        LastOpened = url;
        if (!CanLaunch)
        {
            _log.Info($"Link: {url} (not opened: no window)");
            return true;
        }
        try
        {
            if (Launcher(StartInfoFor(url)))
            {
                _log.Info($"Link opened: {url}");
                return true;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Link could not be opened ({e.Message}): {url}");
            return false;
        }
        _log.Warning($"Link could not be opened: {url}");
        return false;
    }

    /// <summary>The browser opener of this platform with the address as its single argument.</summary>
    public static ProcessStartInfo StartInfoFor(string url)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }

    public static bool IsSafeAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && string.IsNullOrEmpty(uri.UserInfo)
        && !string.IsNullOrEmpty(uri.Host)
        && url.IndexOfAny(['"', '\'', ' ', '\n', '\r', '\t', '`']) < 0;

    private static bool DefaultLauncher(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
