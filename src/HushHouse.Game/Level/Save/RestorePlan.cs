using HushHouse.Game.Core;

namespace HushHouse.Game.Level.Save;

/// <summary>A saved object of the scene as the restore sees it: its save identity and its kind.</summary>
public readonly record struct SaveEntry(int Id, ObjectType Kind);

/// <summary>
/// What loading a save file will do to each registered object, worked out from the whole file before any
/// object is touched: a file with one bad value is refused whole, never restored by halves. An object with
/// no element is removed (it was gone when the game was saved); one of a kind the file does not keep is left alone.
/// </summary>
public sealed class RestorePlan
{
    private RestorePlan(int lifes, SavedState?[] states, bool[] remove)
    {
        Lifes = lifes;
        States = states;
        Remove = remove;
    }

    public int Lifes { get; }

    /// <summary>By registry index: the state to restore, or null.</summary>
    public IReadOnlyList<SavedState?> States { get; }

    /// <summary>By registry index: the object goes (the file does not mention it).</summary>
    public IReadOnlyList<bool> Remove { get; }

    /// <summary>
    /// The plan for <paramref name="entries"/> (in registry order); throws <see cref="FormatException"/>
    /// naming the first fault. <paramref name="maxLives"/> is the most lives a level can have (its hearts).
    /// </summary>
    public static RestorePlan Build(SaveFile file, IReadOnlyList<SaveEntry> entries, int maxLives)
    {
        if (file.Lifes < 1 || file.Lifes > maxLives)
            throw new FormatException($"it has {file.Lifes} lives; 1 to {maxLives} was expected");
        var states = new SavedState?[entries.Count];
        var remove = new bool[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (!Enum.IsDefined(entry.Kind)) continue;
            if (file.Find(entry.Id) is { } element) states[i] = SavedState.Read(entry.Kind, element);
            else remove[i] = true;
        }
        return new RestorePlan(file.Lifes, states, remove);
    }
}
