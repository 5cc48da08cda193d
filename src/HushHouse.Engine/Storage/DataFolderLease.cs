using System.Globalization;
using HushHouse.Engine.App;

namespace HushHouse.Engine.Storage;

/// <summary>What one game may do with its data folder.</summary>
public enum DataFolderAccess
{
    /// <summary>This game holds the folder: it reads and writes its files.</summary>
    Owned,

    /// <summary>Another running game holds the folder: this one reads the files but writes none of them.</summary>
    Shared,

    /// <summary>No usable folder: everything stays in memory for this run.</summary>
    InMemory,
}

/// <summary>
/// One game's hold on its data folder. The first game to start on a folder takes an exclusive lock on
/// "NAME.lock" (NAME the product's folder name; the system frees the lock when the game ends, however it
/// ends) and writes its process id to "NAME.owner"; a second game on the same folder reads the files but
/// never writes, so the two cannot lose each other's changes. A folder that is not a folder, cannot be made or cannot be written is refused
/// with a one-line reason.
/// </summary>
public sealed class DataFolderLease : IDisposable
{
    public static string LockFileName(ProductInfo product) => product.FolderName + ".lock";
    public static string OwnerFileName(ProductInfo product) => product.FolderName + ".owner";

    private FileStream? _lock;

    private DataFolderLease(string? folder, DataFolderAccess access, string? note, FileStream? held)
    {
        Folder = folder;
        Access = access;
        Note = note;
        _lock = held;
    }

    /// <summary>The folder, or null in memory.</summary>
    public string? Folder { get; }
    public DataFolderAccess Access { get; }

    /// <summary>Whether this game may write files of the folder.</summary>
    public bool CanWrite => Access == DataFolderAccess.Owned;

    /// <summary>Why the folder is shared or unusable, in one line for the player; null when owned.</summary>
    public string? Note { get; }

    public static DataFolderLease InMemory(string? why = null) => new(null, DataFolderAccess.InMemory, why, null);

    /// <summary>Claims a folder (making it if needed); null with the reason when it cannot be used at all.</summary>
    public static DataFolderLease? TryClaim(string folder, ProductInfo product, out string? problem)
    {
        problem = null;
        switch (FileKinds.Of(folder))
        {
            case FileKind.Regular:
            case FileKind.Other:
                problem = $"'{folder}' is not a folder";
                return null;
            case FileKind.Missing:
                try
                {
                    Directory.CreateDirectory(folder);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    problem = $"'{folder}' cannot be created: {e.Message.TrimEnd('.')}";
                    return null;
                }
                break;
        }

        var lockPath = Path.Combine(folder, LockFileName(product));
        if (FileKinds.Of(lockPath) is FileKind.Directory or FileKind.Other)
        {
            problem = $"'{lockPath}' is not a file";
            return null;
        }
        FileStream held;
        try
        {
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"'{folder}' cannot be written: {e.Message.TrimEnd('.')}";
            return null;
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            var owner = DataFile.ReadText(Path.Combine(folder, OwnerFileName(product)), 64).Text?.Trim();
            var who = string.IsNullOrEmpty(owner) ? $"another {product.Name}" : $"another {product.Name} (process {owner})";
            return new(folder, DataFolderAccess.Shared, $"{who} is running on this data folder: this one saves nothing.", null);
        }
        catch (IOException e)
        {
            problem = $"'{folder}' cannot be written: {e.Message.TrimEnd('.')}";
            return null;
        }

        try
        {
            // Only read while this game holds the lock, that is in this boot: it need not outlive a crash of the machine.
            AtomicFile.Write(Path.Combine(folder, OwnerFileName(product)), System.Text.Encoding.ASCII.GetBytes(
                Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            held.Dispose();
            problem = $"'{folder}' cannot be written: {e.Message.TrimEnd('.')}";
            return null;
        }
        RemoveLeftoverTemporaryFiles(folder);
        return new(folder, DataFolderAccess.Owned, null, held);
    }

    /// <summary>Temporary files of writes cut short by a killed game: only the owner writes, so none is in use.</summary>
    private static void RemoveLeftoverTemporaryFiles(string folder)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (!AtomicFile.IsTemporaryFile(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
