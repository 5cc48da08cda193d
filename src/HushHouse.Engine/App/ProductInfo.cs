namespace HushHouse.Engine.App;

/// <summary>
/// Who the engine runs as: the name players see, and the one-word name of the per-user data folder and of
/// the log file in it. The game hands its own in through <see cref="EngineOptions.Product"/>.
/// </summary>
public sealed record ProductInfo
{
    public ProductInfo(string name, string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        // One plain word: it becomes a folder and a file name, so nothing in it may climb out of its parent.
        if (string.IsNullOrEmpty(folderName) || !folderName.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new ArgumentException($"'{folderName}' is not a plain folder name (letters, digits, '-' and '_' only).", nameof(folderName));
        Name = name;
        FolderName = folderName;
    }

    /// <summary>What an engine runs as until a game says otherwise.</summary>
    public static ProductInfo Unnamed { get; } = new("Game", "game");

    public string Name { get; }
    public string FolderName { get; }

    /// <summary>The diagnostic log's file name in the data folder.</summary>
    public string LogFileName => FolderName + ".log";

    /// <summary>The per-user data folder: $XDG_DATA_HOME/&lt;folder name&gt;, or the platform's equivalent.</summary>
    public string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, FolderName);
    }
}
