using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using HushHouse.Engine.App;

namespace HushHouse.Engine.Rendering;

/// <summary>
/// Generated texture pixels kept in the data folder, so a start needs no recipe to run twice. A file is used
/// only when everything that decides its pixels matches: the recipe's name, size and version, the build of the
/// code that draws it, this file format, and a checksum of the pixels. Anything else (no file, another
/// recipe, a truncated or altered file) makes the pixels again and writes them anew; what a failed check
/// found is never drawn. Without a data folder, or when it cannot be written, pixels are simply made.
/// Safe to call from several threads at once for different recipes.
/// </summary>
public sealed class TextureStore(string? dataFolder, Log log)
{
    public const string FolderName = "texture-cache";

    private const uint Magic = 0x58544848; // "HHTX"
    private const int FormatVersion = 1;
    private const int HeaderSize = 4 + 4 + 4 + 4 + 16 + 32;

    private readonly string? _folder = dataFolder is null ? null : Path.Combine(dataFolder, FolderName);
    private int _writeWarned;

    /// <summary>Where a recipe's pixels are kept, or null without a data folder.</summary>
    public string? PathOf(TextureRecipe recipe) => _folder is null ? null : Path.Combine(_folder, FileName(recipe));

    /// <summary>The recipe's pixels: from the store when a sound copy of exactly these is there, else made and stored.</summary>
    public TexturePixels Get(TextureRecipe recipe) => Get(recipe, out _);

    public TexturePixels Get(TextureRecipe recipe, out bool fromStore)
    {
        var path = PathOf(recipe);
        if (path is not null && TryRead(path, recipe) is { } stored)
        {
            fromStore = true;
            return stored;
        }
        fromStore = false;
        var pixels = recipe.Generate();
        if (path is not null) Write(path, recipe, pixels);
        return pixels;
    }

    /// <summary>
    /// The file name: the recipe's name made safe for any file system, then a digest of its identity, so two
    /// names that clean up alike, or two versions of one, never share a file.
    /// </summary>
    private static string FileName(TextureRecipe recipe)
    {
        var safe = new StringBuilder(recipe.Name.Length);
        foreach (var c in recipe.Name.Length > 40 ? recipe.Name[..40] : recipe.Name)
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_');
        return $"{safe}-{Convert.ToHexStringLower(Identity(recipe).AsSpan(0, 8))}.rgba";
    }

    /// <summary>A digest of everything that decides the pixels but the pixels themselves.</summary>
    private static byte[] Identity(TextureRecipe recipe)
    {
        // The build of the code that draws: a recipe edited without a new version still gets new pixels.
        var build = recipe.Texel.Method.Module.ModuleVersionId;
        var text = $"{recipe.Name}\n{recipe.Size}\n{recipe.Version}\n{FormatVersion}\n{build:N}";
        return SHA256.HashData(Encoding.UTF8.GetBytes(text));
    }

    private TexturePixels? TryRead(string path, TextureRecipe recipe)
    {
        var length = recipe.Size * recipe.Size * 4;
        // A regular file of exactly the size a stored texture has; anything else is made again.
        if (Storage.DataFile.ReadBytes(path, HeaderSize + length, out _) is not { } file) return null;
        var span = file.AsSpan();
        if (file.Length != HeaderSize + length
            || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != FormatVersion
            || BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != recipe.Size
            || BinaryPrimitives.ReadInt32LittleEndian(span[12..]) != recipe.Version
            || !span.Slice(16, 16).SequenceEqual(Identity(recipe).AsSpan(0, 16)))
        {
            log.Info($"Stored texture '{recipe.Name}' is not this recipe's; making it again.");
            return null;
        }
        var pixels = span[HeaderSize..];
        if (!span.Slice(32, 32).SequenceEqual(SHA256.HashData(pixels)))
        {
            log.Warning($"Stored texture '{recipe.Name}' is damaged; making it again.");
            return null;
        }
        return new TexturePixels(recipe.Size, recipe.Size, pixels.ToArray());
    }

    private void Write(string path, TextureRecipe recipe, TexturePixels pixels)
    {
        var file = new byte[HeaderSize + pixels.Rgba.Length];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], recipe.Size);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], recipe.Version);
        Identity(recipe).AsSpan(0, 16).CopyTo(span[16..]);
        SHA256.HashData(pixels.Rgba, span.Slice(32, 32));
        pixels.Rgba.CopyTo(span[HeaderSize..]);
        try
        {
            // Renamed into place, so a crash mid-write leaves no half file under the real name.
            Storage.AtomicFile.Write(path, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _writeWarned, 1) == 0)
                log.Warning($"Textures cannot be kept in '{_folder}' ({e.Message}); they are made at every start.");
        }
    }
}
