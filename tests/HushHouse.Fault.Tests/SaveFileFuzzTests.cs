/*
 * Drives generated level states through SaveFileFormat.Write, Parse and RestorePlan.Build, the
 * path a save takes out to bytes and back. The generators yield functions waiting for an id; Build
 * turns them into states, and EntriesOf derives from those same states the id and kind list that
 * the plan is built against. One test compares the plan with its input, the other edits the text
 * between writing and parsing. The tests share only read-only generators, so no sample depends on
 * another.
 */
using System.Numerics;
using System.Text;
using System.Xml;
using CsCheck;
using HushHouse.Game.Core;
using HushHouse.Game.Level.Save;

namespace HushHouse.Fault.Tests;

/// <summary>
/// The save file against random content: any states written read back as exactly those states, and a
/// written file with random damage is either read whole or refused with a named fault, never half-read.
/// </summary>
public sealed class SaveFileFuzzTests
{
    private const int FilesPerProperty = 2_500;

    /// <summary>
    /// One draw in five comes from the fixed list, since a uniform range would hardly ever hit
    /// negative zero, the smallest subnormal float or exactly 4096 (16777216 / 4096).
    /// </summary>
    private static readonly Gen<float> Coordinate = Gen.Frequency(
        (4, Gen.Float[-SavedElement.MaxCoordinate, SavedElement.MaxCoordinate]),
        (1, Gen.OneOf(0f, -0f, 1e-5f, -1e-5f, 1.401298E-45f, 16777216f / 4096f, 9999.999f)));

    private static readonly Gen<float> Angle = Gen.Frequency((4, Gen.Float[0f, 360f]), (1, Gen.OneOf(0f, -0f, 359.99997f, 1e-30f)));

    private static readonly Gen<SavedPose> Pose =
        Gen.Select(Coordinate, Coordinate, Coordinate, Angle, Angle, Angle, (x, y, z, a, b, c) => new SavedPose(new Vector3(x, y, z), new Vector3(a, b, c)));

    /// <summary>A state of each kind; the id is set by its place in the file.</summary>
    private static readonly Gen<Func<int, SavedState>> State = Gen.OneOf(
        Gen.Select(Pose, Gen.Bool, (p, held) => (Func<int, SavedState>)(id => new SavedItem(id, p, held))),
        Gen.Select(Gen.Bool, Gen.Int[0, 2], Gen.Int[0, 9], (locked, state, locks) => (Func<int, SavedState>)(id => new SavedDoor(id, locked, state, locks))),
        Gen.Const((Func<int, SavedState>)(id => new SavedSwitchable(id))),
        Gen.Select(Gen.Int[0, 64], Coordinate, Coordinate, (slot, x, z) => (Func<int, SavedState>)(id => new SavedPuzzleBlock(id, slot, new Vector3(x, 0.8f, z)))),
        Gen.Select(Gen.Bool, Pose, (open, p) => (Func<int, SavedState>)(id => new SavedLock(id, open, p))),
        Gen.Bool.Select(fired => (Func<int, SavedState>)(id => new SavedTrigger(id, fired))));

    /// <summary>
    /// Ids follow position: 1, 7920, 15839 and so on. They are distinct and ascending but not
    /// consecutive, and the largest with 40 states is 308842, far from overflow.
    /// </summary>
    private static SavedState[] Build(Func<int, SavedState>[] makers) => makers.Select((m, i) => m(i * 7919 + 1)).ToArray();

    private static SaveEntry[] EntriesOf(SavedState[] states) => states.Select(s => new SaveEntry(s.Id, s.Kind)).ToArray();

    [Fact]
    public void Any_states_written_read_back_as_exactly_those_states()
    {
        Gen.Select(State.Array[0, 40], Gen.Int[1, 3]).Sample((makers, lives) =>
        {
            var states = Build(makers);
            var file = SaveFileFormat.Parse(Encoding.UTF8.GetString(SaveFileFormat.Write(2, states, lives)));
            var plan = RestorePlan.Build(file, EntriesOf(states), maxLives: 3);
            Assert.Equal(2, file.Level);
            Assert.Equal(lives, plan.Lifes);
            for (var i = 0; i < states.Length; i++) Assert.Equal(states[i], plan.States[i]);
            // Float equality counts 0 and -0 as equal, so this second pass compares the attribute
            // text too.
            for (var i = 0; i < states.Length; i++) Assert.True(SameBits(states[i], plan.States[i]!), $"{states[i]} read back as {plan.States[i]}");
        }, iter: FilesPerProperty);
    }

    [Fact]
    public void A_written_file_with_random_damage_is_read_whole_or_refused_with_its_fault()
    {
        // At least one state is written, so there is always text to edit. An empty insert with a
        // spot divisible by 3 changes nothing, so a sample may stay undamaged.
        Gen.Select(State.Array[1, 20], Gen.Int[0, 1 << 20].Array[1, 6], Gen.OneOf("<", ">", "\"", "=", "&", "x", "-", "E", "9", "", "<!DOCTYPE gen [<!ENTITY e \"e\">]>", "\u0000", "\uFFFE")).Sample((makers, spots, insert) =>
        {
            var states = Build(makers);
            var text = Encoding.UTF8.GetString(SaveFileFormat.Write(1, states, 3));
            var damaged = new StringBuilder(text);
            foreach (var spot in spots)
            {
                // One number picks both place and cut: with 500 characters, spot 1204 gives
                // position 204 and removes 1204 % 3 = 1 character. The length is read afresh
                // because each edit changes it, and Math.Min stops a cut at the end of the text.
                var at = spot % damaged.Length;
                damaged.Remove(at, Math.Min(spot % 3, damaged.Length - at)).Insert(at, insert);
            }
            RestorePlan plan;
            try
            {
                plan = RestorePlan.Build(SaveFileFormat.Parse(damaged.ToString()), EntriesOf(states), maxLives: 3);
            }
            catch (Exception e) when (e is FormatException or XmlException)
            {
                // Only these two exception types count as a refusal; any other escapes and fails
                // the sample.
                return;
            }
            // Read whole: every value within what the game can put back.
            Assert.InRange(plan.Lifes, 1, 3);
            // Damage can turn one valid value into another, so values are checked against their
            // limits, not against the originals. OfType also skips null slots.
            foreach (var s in plan.States.OfType<SavedState>())
            {
                if (s is SavedDoor d) Assert.InRange(d.State, 0, 2);
                if (s is SavedItem { Pose: var p }) Assert.True(Finite(p.Position) && Finite(p.Angles));
                if (s is SavedLock { Pose: var q }) Assert.True(Finite(q.Position) && Finite(q.Angles));
            }
        }, iter: FilesPerProperty);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Equal to the bit, so a negative zero must come back negative.</summary>
    private static bool SameBits(SavedState a, SavedState b) => Text(a) == Text(b);

    /// <summary>
    /// Id and kind are added so that states with the same attributes, or none, still differ.
    /// </summary>
    private static string Text(SavedState s) => string.Join(" ", s.Attributes().Select(p => p.Name + "=" + p.Value)) + " " + s.Id + " " + s.Kind;
}
