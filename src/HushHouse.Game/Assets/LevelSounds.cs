using HushHouse.Engine.Audio;

namespace HushHouse.Game.Assets;

/// <summary>
/// The sounds the evenings add to the house's own: the corridor clock striking, and china or glass
/// smashing on the floor. Made in code once, like the rest of the game's sounds.
/// </summary>
public static class LevelSounds
{
    public const string ChimeName = "ClockChime";
    public const string ShatterName = "Shatter";

    private static readonly Lazy<AudioClip> ChimeClip = new(() => new AudioClip(ChimeName, MakeChime(), Synth.Rate));
    private static readonly Lazy<AudioClip> ShatterClip = new(() => new AudioClip(ShatterName, MakeShatter(), Synth.Rate));

    /// <summary>Three slow strokes of an old clock's bell.</summary>
    public static AudioClip Chime => ChimeClip.Value;

    /// <summary>A pot or a bottle breaking on boards: the crack, then pieces skittering.</summary>
    public static AudioClip Shatter => ShatterClip.Value;

    /// <summary>Puts both into an engine's bank; each is made the first time it is asked for.</summary>
    public static void Register(SoundBank bank)
    {
        bank.Add(ChimeName, () => Chime);
        bank.Add(ShatterName, () => Shatter);
    }

    private static float[] MakeChime()
    {
        var x = new float[Synth.Samples(4.6f)];
        for (var stroke = 0; stroke < 3; stroke++)
        {
            var at = stroke * 1.35f;
            // A bell's partials are not harmonic: that is what makes it sound like metal, not a flute.
            Synth.Partial(x, at, 196f, 0.5f, 1.1f);
            Synth.Partial(x, at, 196f * 2.01f, 0.3f, 0.8f);
            Synth.Partial(x, at, 196f * 2.76f, 0.18f, 0.5f);
            Synth.Partial(x, at, 196f * 5.4f, 0.08f, 0.2f);
            Synth.Knock(x, at, 2400f, 3f, 0.12f, 0.01f, 900u + (uint)stroke);
        }
        return Synth.FinishOneShot(x, 0.8f);
    }

    private static float[] MakeShatter()
    {
        var x = new float[Synth.Samples(1.1f)];
        var noise = new Synth.Noise(950);
        Synth.Knock(x, 0f, 900f, 1.2f, 0.9f, 0.03f, 951);
        Synth.Knock(x, 0.002f, 3800f, 2f, 0.7f, 0.05f, 952);
        for (var k = 0; k < 26; k++)
        {
            var at = 0.01f + noise.Next01() * noise.Next01() * 0.8f;
            var amp = 0.15f + 0.45f * (1f - at / 0.9f) * noise.Next01();
            Synth.Knock(x, at, 2500f + noise.Next01() * 5000f, 6f + noise.Next01() * 10f, amp, 0.01f + 0.02f * noise.Next01(), 960u + (uint)k);
        }
        Synth.Saturate(x, 1.4f);
        return Synth.FinishOneShot(x, 0.9f);
    }
}
