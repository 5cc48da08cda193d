using System.Numerics;
using HushHouse.Game.Core;

namespace HushHouse.Game.Level.Save;

/// <summary>A world placement as the save file keeps it: the position and the Euler angles in degrees.</summary>
public readonly record struct SavedPose(Vector3 Position, Vector3 Angles);

/// <summary>
/// What the save file keeps of one object, by its kind. Each kind writes its attributes in a fixed order
/// and reads them back from an "instance" element; the element's kind is never in the file, it is always
/// that of the live object with the same id.
/// </summary>
public abstract record SavedState(int Id)
{
    public abstract ObjectType Kind { get; }

    /// <summary>The element's attributes after "id", in the order they are written.</summary>
    public abstract IEnumerable<(string Name, string Value)> Attributes();

    /// <summary>Reads the state of an object of <paramref name="kind"/> from its element; throws <see cref="FormatException"/> naming the fault.</summary>
    public static SavedState Read(ObjectType kind, SavedElement element) => kind switch
    {
        ObjectType.item => new SavedItem(element.Id, element.Pose(), element.OptionalBool(SavedItem.HeldName)),
        ObjectType.door => SavedDoor.Checked(element.Id, element.Bool("locked"), element.Int("state"), element.Int("locks")),
        ObjectType.switchable => new SavedSwitchable(element.Id),
        ObjectType.puzzle => SavedPuzzleBlock.Checked(element.Id, element.Int("puzzleID"), element.Position()),
        ObjectType.locks => new SavedLock(element.Id, element.Bool("lockState"), element.Pose()),
        ObjectType.triggerEvent => new SavedTrigger(element.Id, element.Bool("state")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "only the kinds of the table are saved"),
    };

    protected static IEnumerable<(string, string)> PoseAttributes(SavedPose pose)
    {
        foreach (var pair in PositionAttributes(pose.Position)) yield return pair;
        yield return ("rx", SaveNumbers.Format(pose.Angles.X));
        yield return ("ry", SaveNumbers.Format(pose.Angles.Y));
        yield return ("rz", SaveNumbers.Format(pose.Angles.Z));
    }

    protected static IEnumerable<(string, string)> PositionAttributes(Vector3 position)
    {
        yield return ("x", SaveNumbers.Format(position.X));
        yield return ("y", SaveNumbers.Format(position.Y));
        yield return ("z", SaveNumbers.Format(position.Z));
    }
}

/// <summary>
/// A loose item where it lies. <see cref="Held"/> marks the one in the player's hand: it goes back to the
/// hand on loading, since the place of a hand means nothing once the player starts the level again.
/// </summary>
public sealed record SavedItem(int Id, SavedPose Pose, bool Held = false) : SavedState(Id)
{
    public const string HeldName = "held";
    public override ObjectType Kind => ObjectType.item;

    public override IEnumerable<(string, string)> Attributes()
    {
        foreach (var pair in PoseAttributes(Pose)) yield return pair;
        if (Held) yield return (HeldName, SaveNumbers.Format(true));
    }
}

/// <summary>A door: its key lock, which way it stands open (0 shut, 1 and 2 open by its first or second clip), the fastenings left.</summary>
public sealed record SavedDoor(int Id, bool Locked, int State, int Locks) : SavedState(Id)
{
    public override ObjectType Kind => ObjectType.door;

    public override IEnumerable<(string, string)> Attributes()
    {
        yield return ("locked", SaveNumbers.Format(Locked));
        yield return ("state", SaveNumbers.Format(State));
        yield return ("locks", SaveNumbers.Format(Locks));
    }

    internal static SavedDoor Checked(int id, bool locked, int state, int locks)
    {
        if (state is < 0 or > 2) throw new FormatException($"door {id} has state {state}; 0, 1 or 2 was expected");
        if (locks < 0) throw new FormatException($"door {id} has {locks} fastenings");
        return new SavedDoor(id, locked, state, locks);
    }
}

/// <summary>An object whose only state is that it is still there.</summary>
public sealed record SavedSwitchable(int Id) : SavedState(Id)
{
    public override ObjectType Kind => ObjectType.switchable;
    public override IEnumerable<(string, string)> Attributes() => [];
}

/// <summary>A puzzle piece: the slot it is in and where it is.</summary>
public sealed record SavedPuzzleBlock(int Id, int PuzzleId, Vector3 Position) : SavedState(Id)
{
    public override ObjectType Kind => ObjectType.puzzle;

    public override IEnumerable<(string, string)> Attributes()
    {
        yield return ("puzzleID", SaveNumbers.Format(PuzzleId));
        foreach (var pair in PositionAttributes(Position)) yield return pair;
    }

    internal static SavedPuzzleBlock Checked(int id, int slot, Vector3 position)
    {
        if (slot < 0) throw new FormatException($"puzzle piece {id} is in slot {slot}");
        return new SavedPuzzleBlock(id, slot, position);
    }
}

/// <summary>A padlock or a nailed plank: open or not, and where it is (an open one has fallen).</summary>
public sealed record SavedLock(int Id, bool IsOpen, SavedPose Pose) : SavedState(Id)
{
    public override ObjectType Kind => ObjectType.locks;

    public override IEnumerable<(string, string)> Attributes()
    {
        yield return ("lockState", SaveNumbers.Format(IsOpen));
        foreach (var pair in PoseAttributes(Pose)) yield return pair;
    }
}

/// <summary>A one-shot zone: whether it has fired.</summary>
public sealed record SavedTrigger(int Id, bool Activated) : SavedState(Id)
{
    public override ObjectType Kind => ObjectType.triggerEvent;

    public override IEnumerable<(string, string)> Attributes()
    {
        yield return ("state", SaveNumbers.Format(Activated));
    }
}
