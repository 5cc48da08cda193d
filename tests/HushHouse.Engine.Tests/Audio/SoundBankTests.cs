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
        Assert.False(bank.IsLoop(Clip("Hum"))); // a look-alike is not the registered clip
    }

    [Fact]
    public void A_different_clip_under_a_known_name_is_refused_and_the_first_kept()
    {
        var bank = new SoundBank();
        var first = Clip("Tick");
        bank.Add(first);
        var e = Assert.Throws<ArgumentException>(() => bank.Add(Clip("Tick")));
        Assert.Contains("'Tick'", e.Message);
        Assert.Same(first, bank.Get("Tick"));
        Assert.Single(bank.All);
    }
}
