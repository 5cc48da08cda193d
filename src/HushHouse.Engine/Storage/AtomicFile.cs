using System.Globalization;

namespace HushHouse.Engine.Storage;

/// <summary>
/// The one way the game writes a whole file of its data folder. The new content goes to a temporary file
/// beside the target whose name is unique to this process and write ("NAME.PID-N.tmp"), is flushed to
/// disk, then renamed over the target: whenever the game is killed, the target holds either the old or
/// the new content, never a mix, and two games on one folder never write into each other's temporary file.
/// A symbolic link to a regular file is kept: the file it points at is replaced.
///
/// Use: <c>AtomicFile.Write(path, bytes)</c> or <c>AtomicFile.Write(path, stream => ...)</c>; both throw
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be written,
/// after removing their temporary file.
/// </summary>
public static class AtomicFile
{
    private static int _writes;

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    public static void Write(string path, Action<Stream> write)
    {
        var target = FinalTarget(path);
        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = TemporaryNameFor(target);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The temporary name a write of this process uses next for a target.</summary>
    public static string TemporaryNameFor(string target) => string.Create(CultureInfo.InvariantCulture,
        $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref _writes)}.tmp");

    /// <summary>True for the temporary files of <see cref="Write(string, Action{Stream})"/> (left behind only by a killed game).</summary>
    public static bool IsTemporaryFile(string fileName) => TemporaryName.IsMatch(fileName);

    private static readonly System.Text.RegularExpressions.Regex TemporaryName = new(@"\.[0-9]+-[0-9]+\.tmp$");

    /// <summary>Where a write really lands: the path, or the regular file a link at the path points at.</summary>
    private static string FinalTarget(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final is not null && FileKinds.Of(final.FullName) == FileKind.Regular) return final.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // A link to nothing or to something other than a file is replaced by the file itself.
        return path;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
