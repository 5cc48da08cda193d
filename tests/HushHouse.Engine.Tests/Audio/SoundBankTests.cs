/*
 * Tests the bank that files sound clips under their names. A clip goes in ready made or as a maker
 * function that runs on the first Get, and after that the same instance comes back. The tests fix
 * the rules on duplicates: the same instance again is accepted, while another clip or maker under
 * a known name is refused.
 */
using HushHouse.Engine.Audio;

namespace HushHouse.Engine.Tests.Audio;

public class SoundBankTests
{
    private static AudioClip Clip(string name) => new(name, new float[64], Synth.Rate);

    [Fact]
    public void Clips_are_found_by_name_in_the_order_registered_with_loops_marked()
    {
        var bank = new SoundBank();
        var hum = Clip("Hum");
        var tick = Clip("Tick");
        bank.Add(hum, loops: true);
        bank.Add(tick);
        bank.Add(hum, loops: true); // the same clip again changes nothing

        Assert.Equal([hum, tick], bank.All);
        Assert.Same(tick, bank.Get("Tick"));
        Assert.Null(bank.Get("Nope"));
        Assert.True(bank.IsLoop(hum));
        Assert.False(bank.IsLoop(tick));
        // Loop marks go by instance, not by name.
        Assert.False(bank.IsLoop(Clip("Hum"))); // a look-alike is not the registered clip
    }

    [Fact]
    public void A_different_clip_under_a_known_name_is_refused_and_the_first_kept()
    {
        var bank = new SoundBank();
        var first = Clip("Tick");
        bank.Add(first);
        // Assert.Throws wants exactly this type, so a subclass of ArgumentException would fail
        // too.
        var e = Assert.Throws<ArgumentException>(() => bank.Add(Clip("Tick")));
        Assert.Contains("'Tick'", e.Message);
        Assert.Same(first, bank.Get("Tick"));
        Assert.Single(bank.All);
    }

    [Fact]
    public void A_sound_registered_as_a_maker_is_made_once_when_first_asked_for()
    {
        var bank = new SoundBank();
        var made = 0;
        bank.Add("Drone", () =>
        {
            made++;
            return Clip("Drone");
        }, loops: true);

        // The name is listed before any clip exists, so listing names doesn't run makers.
        Assert.Equal(["Drone"], bank.Names);
        Assert.Equal(0, made); // registering makes nothing
        var drone = bank.Get("Drone")!;
        Assert.Same(drone, bank.Get("Drone"));
        Assert.True(bank.IsLoop(drone));
        Assert.Equal(1, made);
        // A name stays taken after its maker has run.
        Assert.Throws<ArgumentException>(() => bank.Add("Drone", () => Clip("Drone")));
    }

    [Fact]
    public void A_maker_that_makes_a_clip_of_another_name_is_reported_not_filed_under_the_wrong_name()
    {
        var bank = new SoundBank();
        bank.Add("Chime", () => Clip("Gong"));
        // The clip's name is known only once the maker runs, so the error comes from Get and not
        // from Add.
        var e = Assert.Throws<InvalidOperationException>(() => bank.Get("Chime"));
        Assert.Contains("'Gong'", e.Message);
    }
}
