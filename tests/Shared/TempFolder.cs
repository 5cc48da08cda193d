namespace HushHouse.Tests.Shared;

/// <summary>
/// A fresh, empty folder under the system's temporary folder, deleted with everything in it when disposed.
/// All folders of one test process share a parent that is swept when the process ends, so a test that
/// fails before it disposes its folder leaves nothing behind either.
/// </summary>
public sealed class TempFolder : IDisposable
{
    private static readonly Lazy<string> RunRoot = new(() =>
    {
        var root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "hushhouse-tests", $"run-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(root);
        return root;
    });

    public TempFolder()
    {
        Path = System.IO.Path.Combine(RunRoot.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public override string ToString() => Path;

    public void Dispose() => Delete(Path);

    /// <summary>Deletes a folder and its contents; a file still held open elsewhere is left for the sweep at exit.</summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // The shared parent goes too once its last run has gone.
        var parent = System.IO.Path.GetDirectoryName(path);
        if (parent is not null && System.IO.Path.GetFileName(parent) == "hushhouse-tests")
        {
            try
            {
                if (!Directory.EnumerateFileSystemEntries(parent).Any()) Directory.Delete(parent);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
