/*
 * Checks the generated sound library, first as raw samples and then as registered in a running
 * game. Most tests read the one shared library; the repeatability test builds a second to compare
 * with it. The sample checks cover level, quiet ends and loop seams, and the last test compares
 * the engine's bank with the library plus the two level sounds, in order.
 */
using HushHouse.Game.Assets;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Assets;

public class HouseSoundsTests
{
    private static readonly HouseSounds Library = HouseSounds.Shared;

    public static TheoryData<string> Names() => new(HouseSounds.Shared.All.Select(c => c.Name));

    [Fact]
    public void The_library_has_every_sound_the_house_needs_under_the_names_it_declares()
    {
        string[] expected =
        [
            "Footstep1", "Footstep2", "Footstep3", "Footstep4", "LegBreak", "DangerDrone", "HouseAmbience",
            "DoorOpen", "DoorClose", "DoorRattle", "LockClick", "PlankCrack", "HammerHit", "ItemPickup",
            "HeavyHit", "ScareSting", "Heartbeat", "UiClick",
        ];
        // Order counts here as well as content, because the sequences are compared element by
        // element.
        Assert.Equal(expected, Library.All.Select(c => c.Name));
        Assert.Equal(expected, HouseSounds.Names); // what the bank is told before anything is made
        Assert.Same(Library.DangerDrone, Library.Get("DangerDrone"));
        Assert.Null(Library.Get("Nope"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_clean_and_starts_and_ends_near_silence(string name)
    {
        var clip = Library.Get(name)!;
        var x = clip.Samples;

        Assert.InRange(clip.Length, 0.05f, 12.5f);
        // Root mean square measures loudness over the whole clip, so a single loud sample in a
        // long silence does not pass.
        var rms = MathF.Sqrt(x.Sum(v => v * v) / x.Length);
        Assert.True(rms > 0.01f, $"{name} is nearly silent (rms {rms})");
        Assert.All(x, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // A clip that begins or ends far from zero is heard as a click.
        Assert.True(MathF.Abs(x[0]) < 0.02f, $"{name} starts at {x[0]}");
        Assert.True(MathF.Abs(x[^1]) < 0.02f, $"{name} ends at {x[^1]}");
    }

    [Fact]
    public void The_loops_join_without_a_jump()
    {
        foreach (var clip in new[] { Library.DangerDrone, Library.Ambience, Library.Heartbeat })
        {
            Assert.True(Library.IsLoop(clip));
            var x = clip.Samples;
            // Across the seam the step is no larger than the loop's ordinary steps.
            var typicalStep = 0f;
            // Despite its name this holds the largest step between neighbouring samples, not an
            // average.
            for (var i = 1; i < x.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(x[i] - x[i - 1]));
            // If the largest inner step is 0.04, the jump from last sample to first may be at most
            // 0.0201. The small constant leaves room for rounding in very quiet loops.
            Assert.True(MathF.Abs(x[0] - x[^1]) <= typicalStep * 0.5f + 1e-4f, $"{clip.Name} jumps at its seam");
        }
    }

    [Fact]
    public void Building_the_library_again_gives_the_same_samples()
    {
        // A fresh build must match bit for bit, so any unseeded randomness in the synthesis fails
        // here.
        var again = HouseSounds.Build();
        for (var i = 0; i < Library.All.Count; i++)
            Assert.True(Library.All[i].Samples.AsSpan().SequenceEqual(again.All[i].Samples), Library.All[i].Name);
    }

    [Fact]
    public void The_footstep_variations_differ()
    {
        var steps = Library.Footsteps;
        // Only the first footstep is compared with the others; the later ones are not compared
        // among themselves.
        for (var i = 1; i < steps.Length; i++)
            Assert.False(steps[0].Samples.AsSpan().SequenceEqual(steps[i].Samples));
    }

    [Fact]
    public void The_game_registers_every_sound_it_plays_into_the_engines_bank()
    {
        using var game = new TestGame();
        var bank = game.Engine.Audio.Sounds;
        Assert.Equal([.. HouseSounds.Names, LevelSounds.ChimeName, LevelSounds.ShatterName], bank.Names);
        Assert.Equal([.. Library.All, LevelSounds.Chime, LevelSounds.Shatter], bank.All);
        Assert.Same(Library.DoorRattle, bank.Get("DoorRattle"));
        // The bank has to keep the loop flag too, and the chime and shatter must not be marked as
        // loops.
        Assert.Equal([Library.DangerDrone, Library.Ambience, Library.Heartbeat], bank.All.Where(bank.IsLoop));
    }
}
