using HushHouse.Engine.App;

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

    /// <summary>The game's name, and the names of its data folder and log file.</summary>
    public ProductInfo Product { get; set; } = ProductInfo.Unnamed;
}
