namespace HushHouse.Engine;

/// <summary>How the engine is started: from the command line, or by a test.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for preferences, saves, logs and service stand-ins; null keeps preferences in memory.</summary>
    public string? DataFolder { get; set; }
    public int Seed { get; set; } = 1;
    public bool Offline { get; set; }
    public bool Headless { get; set; } = true;
    public bool EchoLogToStderr { get; set; } = true;

    /// <summary>A loopback address to fetch remote settings from instead of the local file; null uses the file.</summary>
    public string? RemoteSettingsUrl { get; set; }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/hushhouse, or the platform's equivalent.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "hushhouse");
    }
}
