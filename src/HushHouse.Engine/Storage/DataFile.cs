using System.Globalization;
using System.Text;
using HushHouse.Engine.App;

namespace HushHouse.Engine.Storage;

/// <summary>How reading a data file went.</summary>
public enum DataFileOutcome
{
    /// <summary>The file was read and parsed.</summary>
    Loaded,

    /// <summary>There is no file: a first run. The defaults hold.</summary>
    Missing,

    /// <summary>The file was bad; it was moved aside (kept, never deleted) and the defaults hold.</summary>
    SetAside,

    /// <summary>The file was bad and could not be moved aside: the defaults hold, and it must not be overwritten.</summary>
    Blocked,
}

/// <summary>What <see cref="DataFile.Load{T}"/> gives back: the value (parsed or the defaults) and how it went.</summary>
public readonly record struct DataFileLoad<T>(T Value, DataFileOutcome Outcome, string? Problem)
{
    public bool Loaded => Outcome == DataFileOutcome.Loaded;
}

/// <summary>
/// The one way the game reads a file of its data folder (preferences, settings, saves). Only a regular
/// file is read (a symbolic link counts as the file it finally points at); a pipe, a device or a folder is
/// a bad file, as is one over its size cap or one that is not valid UTF-8. A bad file, or one its parser
/// rejects, is logged, moved aside as "NAME.unreadable-YYYYMMDD-HHMMSS" and the defaults are used: the game
/// goes on and nothing of the old file is lost.
///
/// Use: <c>var load = DataFile.Load(path, log, "save.xml", text => Parse(text), () => Empty());</c>, then
/// write with <see cref="AtomicFile.Write(string, ReadOnlySpan{byte})"/> unless <c>load.Outcome</c> is
/// <see cref="DataFileOutcome.Blocked"/>.
/// </summary>
public static class DataFile
{
    /// <summary>The size cap of a data file unless its reader asks for another.</summary>
    public const int DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads and parses a data file. <paramref name="parse"/> throws on any fault it finds; every exception
    /// it throws counts as a damaged file. <paramref name="name"/> is how the log names the file.
    /// </summary>
    public static DataFileLoad<T> Load<T>(string path, Log log, string name, Func<string, T> parse, Func<T> defaults, int maxBytes = DefaultMaxBytes)
    {
        var read = ReadText(path, maxBytes);
        if (read.Text is null && read.Problem is null) return new(defaults(), DataFileOutcome.Missing, null);
        var problem = read.Problem;
        if (read.Text is { } text)
        {
            try
            {
                return new(parse(text), DataFileOutcome.Loaded, null);
            }
            catch (Exception e)
            {
                problem = e.Message;
            }
        }
        var outcome = SetAsideAndLog(path, log, name, problem!);
        return new(defaults(), outcome, problem);
    }

    /// <summary>
    /// The text of a data file. Text null and problem null: there is no file. Text null and a problem:
    /// the file is there but cannot be used (not a regular file, too big, not UTF-8, unreadable).
    /// A leading byte-order mark is dropped.
    /// </summary>
    public static (string? Text, string? Problem) ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        var bytes = ReadBytes(path, maxBytes, out var problem);
        if (bytes is null) return (null, problem);
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
            return (StrictUtf8.GetString(span), null);
        }
        catch (DecoderFallbackException)
        {
            return (null, "it is not valid UTF-8 text");
        }
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; null with no problem when there is no file.</summary>
    public static byte[]? ReadBytes(string path, int maxBytes, out string? problem)
    {
        problem = null;
        switch (FileKinds.Of(path))
        {
            case FileKind.Missing:
                // A symbolic link to nothing is a broken file, not a first run.
                if (IsLink(path)) problem = "it is a link to nothing";
                return null;
            case FileKind.Directory:
                problem = "it is a folder, not a file";
                return null;
            case FileKind.Other:
                problem = "it is not a regular file (a pipe, socket or device)";
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (stream.Length > maxBytes)
            {
                problem = TooBig(stream.Length, maxBytes);
                return null;
            }
            // Read at most one byte past the cap: a file that grows while it is read is still refused.
            var buffer = new byte[Math.Min(maxBytes + 1L, stream.Length + 1L)];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
                if (total == buffer.Length && total <= maxBytes) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            if (total > maxBytes)
            {
                problem = TooBig(total, maxBytes);
                return null;
            }
            return total == buffer.Length ? buffer : buffer[..total];
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// Moves a bad file aside as "NAME.unreadable-STAMP" and logs why. Returns <see cref="DataFileOutcome.SetAside"/>,
    /// or <see cref="DataFileOutcome.Blocked"/> when it could not be moved (then it must be left alone).
    /// </summary>
    public static DataFileOutcome SetAsideAndLog(string path, Log log, string name, string problem)
    {
        if (TryKeepAside(path, move: true, out var aside, out var error))
        {
            log.Error($"{name}: the file is unusable ({problem}); it was kept as '{Path.GetFileName(aside)}' and the defaults are used.");
            return DataFileOutcome.SetAside;
        }
        log.Error($"{name}: the file is unusable ({problem}) and could not be set aside ({error}); the defaults are used and the file is left as it is.");
        return DataFileOutcome.Blocked;
    }

    /// <summary>
    /// Keeps a copy of a file beside it as "NAME.unreadable-STAMP" (or moves it there): used when part of a
    /// file was dropped, so the original stays at hand.
    /// </summary>
    public static bool TryKeepAside(string path, bool move, out string aside, out string? error)
    {
        error = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        aside = $"{path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside) || IsLink(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            if (move)
            {
                // A rename moves the entry itself: a link stays a link, a pipe stays a pipe, nothing is read.
                if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
            }
            else
            {
                File.Copy(path, aside);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string TooBig(long size, int max) =>
        string.Create(CultureInfo.InvariantCulture, $"it is larger than {max / 1024} KB ({(size > max ? size : max + 1L)} bytes or more)");
}
