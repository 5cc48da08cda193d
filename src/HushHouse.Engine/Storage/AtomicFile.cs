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

    /// <param name="durable">False only for a file nobody needs after a crash of the machine (it is still
    /// replaced whole): the flush to disk can cost a start tens of milliseconds on a busy disk.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable = true)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy), durable);
    }

    public static void Write(string path, Action<Stream> write, bool durable = true)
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
                stream.Flush(flushToDisk: durable);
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
    public static bool IsTemporaryFile(string fileName)
    {
        // ".PID-N.tmp" at the end; read by hand, as a pattern costs the start-up its first compile.
        const string Suffix = ".tmp";
        if (!fileName.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        var end = fileName.Length - Suffix.Length;
        var n = Digits(fileName, end);
        if (n == 0 || end - n - 1 < 0 || fileName[end - n - 1] != '-') return false;
        var dash = end - n - 1;
        var pid = Digits(fileName, dash);
        return pid > 0 && dash - pid - 1 >= 0 && fileName[dash - pid - 1] == '.';
    }

    /// <summary>How many ASCII digits come right before <paramref name="end"/>.</summary>
    private static int Digits(string text, int end)
    {
        var i = end;
        while (i > 0 && char.IsAsciiDigit(text[i - 1])) i--;
        return end - i;
    }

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
