using System.Text;
using System.Text.Json;
using HushHouse.Engine.App;

namespace HushHouse.Engine.Services;

/// <summary>
/// A file in the data folder that grows by one JSON object per line (analytics events, revenue reports).
/// A write that fails is logged once and dropped: the game goes on.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly Log _log;
    private readonly bool _writable;
    private bool _warned;

    /// <param name="writable">False drops every line (another game owns the data folder and appends to the file).</param>
    public JsonLinesFile(string? folder, string fileName, Log log, bool writable = true)
    {
        _log = log;
        FileName = fileName;
        FilePath = folder is null ? null : Path.Combine(folder, fileName);
        _writable = writable;
    }

    public string FileName { get; }

    /// <summary>Null when the engine keeps no data folder; lines are then dropped.</summary>
    public string? FilePath { get; }

    public int LinesWritten { get; private set; }

    public void Append(Action<Utf8JsonWriter> writeObject)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            writeObject(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        if (FilePath is null || !_writable) return;
        if (Storage.FileKinds.Of(FilePath) is Storage.FileKind.Directory or Storage.FileKind.Other)
        {
            // A pipe would hold the frame until something reads it; a folder cannot take lines.
            if (!_warned) _log.Warning($"{FileName}: not a regular file; its lines are dropped.");
            _warned = true;
            return;
        }
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warning($"{FileName}: could not append ({e.Message}); further lines are dropped silently while this lasts.");
        }
    }

    /// <summary>Every line of the file, oldest first (for tools and tests).</summary>
    public IReadOnlyList<string> ReadAll()
    {
        if (FilePath is null || !File.Exists(FilePath)) return Array.Empty<string>();
        var lines = File.ReadAllLines(FilePath, Encoding.UTF8);
        return Array.FindAll(lines, l => l.Length > 0);
    }
}
