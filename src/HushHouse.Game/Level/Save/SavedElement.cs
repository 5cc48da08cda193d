using System.Numerics;

namespace HushHouse.Game.Level.Save;

/// <summary>
/// One "instance" element of a save file as read: its id and its attributes as text. The values are read
/// only for the live object with that id, as that object's kind needs them; a value that is missing or does
/// not read throws <see cref="FormatException"/> with the object and the attribute named.
/// </summary>
public sealed class SavedElement
{
    /// <summary>Positions further out than this (metres) are not a place in the house: the file is damaged.</summary>
    public const float MaxCoordinate = 10_000f;

    private readonly IReadOnlyDictionary<string, string> _attributes;

    public SavedElement(int id, IReadOnlyDictionary<string, string> attributes)
    {
        Id = id;
        _attributes = attributes;
    }

    public int Id { get; }

    public int Int(string name) =>
        SaveNumbers.TryParse(Text(name), out int value) ? value : throw Bad(name, "a whole number");

    public bool Bool(string name) =>
        SaveNumbers.TryParse(Text(name), out bool value) ? value : throw Bad(name, "true or false");

    public bool OptionalBool(string name) => _attributes.ContainsKey(name) && Bool(name);

    public float Float(string name) =>
        SaveNumbers.TryParse(Text(name), out float value) ? value : throw Bad(name, "a finite number");

    public Vector3 Position() => new(Coordinate("x"), Coordinate("y"), Coordinate("z"));

    public SavedPose Pose() => new(Position(), new Vector3(Float("rx"), Float("ry"), Float("rz")));

    private float Coordinate(string name)
    {
        var v = Float(name);
        return MathF.Abs(v) <= MaxCoordinate ? v : throw Bad(name, $"a place within {MaxCoordinate} m");
    }

    private string Text(string name) =>
        _attributes.TryGetValue(name, out var text) ? text : throw new FormatException($"object {Id} has no \"{name}\"");

    private FormatException Bad(string name, string expected) =>
        new($"object {Id} has \"{name}\" = \"{_attributes[name]}\"; {expected} was expected");
}
