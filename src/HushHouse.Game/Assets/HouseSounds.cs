using HushHouse.Engine.Audio;

namespace HushHouse.Game.Assets;

/// <summary>
/// Every sound of the house, made in code when first asked for (no sound files): footsteps on wooden
/// boards, bone breaking, the danger drone and the house's wind and creaks (both loop seamlessly), doors,
/// locks, planks, the hammer, picking things up, the resident's blow, a scare sting, a heartbeat and the
/// interface click. The same samples come out on every run.
/// </summary>
public sealed class HouseSounds
{
    private static readonly Lazy<HouseSounds> SharedLibrary = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    private readonly List<AudioClip> _all = new();

    private HouseSounds()
    {
        // Every recipe stands alone (its own seeds, its own buffers), so they are made side by side on all
        // cores; the samples are the same as one after the other. In the order of Names.
        Func<float[]>[] recipes =
        [
            () => Footstep(0), () => Footstep(1), () => Footstep(2), () => Footstep(3), MakeLegBreak, MakeDangerDrone,
            MakeAmbience, MakeDoorOpen, MakeDoorClose, MakeDoorRattle, MakeLockClick, MakePlankCrack, MakeHammerHit,
            MakeItemPickup, MakeHeavyHit, MakeScareSting, MakeHeartbeat, MakeUiClick,
        ];
        var samples = new float[recipes.Length][];
        Parallel.For(0, recipes.Length, i => samples[i] = recipes[i]());
        for (var i = 0; i < recipes.Length; i++) Add(Names[i], samples[i]);

        Footsteps = [_all[0], _all[1], _all[2], _all[3]];
        LegBreak = _byName["LegBreak"];
        DangerDrone = _byName["DangerDrone"];
        Ambience = _byName["HouseAmbience"];
        DoorOpen = _byName["DoorOpen"];
        DoorClose = _byName["DoorClose"];
        DoorRattle = _byName["DoorRattle"];
        LockClick = _byName["LockClick"];
        PlankCrack = _byName["PlankCrack"];
        HammerHit = _byName["HammerHit"];
        ItemPickup = _byName["ItemPickup"];
        HeavyHit = _byName["HeavyHit"];
        ScareSting = _byName["ScareSting"];
        Heartbeat = _byName["Heartbeat"];
        UiClick = _byName["UiClick"];
    }

    /// <summary>The one set of the process: made once, then registered into every engine.</summary>
    public static HouseSounds Shared => SharedLibrary.Value;

    /// <summary>Makes a fresh set (the shared one is made by this too).</summary>
    public static HouseSounds Build() => new();

    /// <summary>Steps on wooden boards, a few variations ("Footstep1" to "Footstep4").</summary>
    public AudioClip[] Footsteps { get; }
    public AudioClip LegBreak { get; }

    /// <summary>Low and uneasy; loops.</summary>
    public AudioClip DangerDrone { get; }

    /// <summary>Wind around the house and the odd creak; loops.</summary>
    public AudioClip Ambience { get; }
    public AudioClip DoorOpen { get; }
    public AudioClip DoorClose { get; }
    public AudioClip DoorRattle { get; }
    public AudioClip LockClick { get; }

    /// <summary>A nail pulled out and a board cracking loose.</summary>
    public AudioClip PlankCrack { get; }
    public AudioClip HammerHit { get; }
    public AudioClip ItemPickup { get; }
    public AudioClip HeavyHit { get; }
    public AudioClip ScareSting { get; }

    /// <summary>One beat (lub-dub); loops at about 75 beats a minute.</summary>
    public AudioClip Heartbeat { get; }
    public AudioClip UiClick { get; }

    /// <summary>The name of every sound, in the order they are made: known without making them.</summary>
    public static readonly string[] Names =
    [
        "Footstep1", "Footstep2", "Footstep3", "Footstep4", "LegBreak", "DangerDrone", "HouseAmbience",
        "DoorOpen", "DoorClose", "DoorRattle", "LockClick", "PlankCrack", "HammerHit", "ItemPickup",
        "HeavyHit", "ScareSting", "Heartbeat", "UiClick",
    ];

    private static readonly string[] LoopNames = ["DangerDrone", "HouseAmbience", "Heartbeat"];

    /// <summary>The sounds that are meant to loop.</summary>
    public bool IsLoop(AudioClip clip) => clip == DangerDrone || clip == Ambience || clip == Heartbeat;

    public IReadOnlyList<AudioClip> All => _all;

    public AudioClip? Get(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// Puts every sound into an engine's bank, the loops marked as loops. Nothing is synthesized here: the
    /// shared set is made the first time one of its sounds is asked for (the first level, not the splash).
    /// </summary>
    public static void Register(SoundBank bank)
    {
        foreach (var name in Names) bank.Add(name, () => Shared.Get(name)!, LoopNames.Contains(name));
    }

    private AudioClip Add(string name, float[] samples)
    {
        var clip = new AudioClip(name, samples, Synth.Rate);
        _byName.Add(name, clip);
        _all.Add(clip);
        return clip;
    }

    // ---- the sounds ----

    private static float[] Footstep(int variation)
    {
        var x = new float[Synth.Samples(0.28f)];
        var seed = 101u + (uint)variation * 17u;
        // Heel on the board: a short low thud that drops in pitch, and the board's knock.
        Synth.Partial(x, 0f, 88f + 11f * variation, 0.75f, 0.045f, sweep: 0.6f, sweepSeconds: 0.012f);
        Synth.Knock(x, 0f, 330f + 45f * variation, 2.5f, 0.5f, 0.022f, seed);
        // Then the toe, a little later and lighter.
        var toe = 0.055f + 0.012f * variation;
        Synth.Knock(x, toe, 820f + 90f * (variation % 2), 3f, 0.22f, 0.014f, seed + 3);
        Synth.Partial(x, toe, 120f + 9f * variation, 0.2f, 0.03f);
        // Old boards complain now and then.
        if (variation == 3) Synth.Creak(x, 0.07f, 0.18f, 60f, 90f, 70f, 0.12f, seed + 5, (650f, 18f, 1f), (1450f, 22f, 0.5f));
        return Synth.FinishOneShot(x, 0.9f);
    }

    private static float[] MakeLegBreak()
    {
        var x = new float[Synth.Samples(0.6f)];
        var noise = new Synth.Noise(202);
        // The snap: a very short bright burst, then splintering crackles.
        Synth.Knock(x, 0f, 2600f, 1.2f, 1f, 0.006f, 203);
        for (var k = 0; k < 9; k++)
        {
            var at = 0.008f + noise.Next01() * 0.13f;
            Synth.Knock(x, at, 1400f + noise.Next01() * 2200f, 2f, 0.25f + 0.35f * noise.Next01(), 0.004f + 0.004f * noise.Next01(), 210u + (uint)k);
        }
        // The crunch and the body's thump.
        Synth.Knock(x, 0.01f, 620f, 1.5f, 0.55f, 0.07f, 230);
        Synth.Partial(x, 0f, 68f, 0.7f, 0.11f, sweep: 0.8f, sweepSeconds: 0.02f);
        Synth.Saturate(x, 1.6f);
        return Synth.FinishOneShot(x, 0.95f);
    }

    private static float[] MakeDangerDrone()
    {
        // Eight seconds; every frequency is a whole number of cycles over the loop, so it repeats without a seam.
        const float loop = 8f;
        var x = new float[Synth.Samples(loop)];
        (float Hz, float Amp)[] voices = [(55f, 0.5f), (58.25f, 0.4f), (77.75f, 0.3f), (110.5f, 0.22f), (164.875f, 0.08f)];
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (double)Synth.Rate;
            var swell = 0.7 + 0.3 * Math.Sin(2 * Math.PI * t / 4.0); // two slow swells per loop
            var v = 0.0;
            foreach (var (hz, amp) in voices) v += amp * Math.Sin(2 * Math.PI * hz * t);
            // A thin, wavering whine far above, fading in and out once per loop.
            var whine = 0.035 * Math.Sin(2 * Math.PI * 1244.0 * t + 0.8 * Math.Sin(2 * Math.PI * 0.5 * t)) * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t / loop));
            x[i] = (float)(v * swell + whine);
        }
        // A rumble of low noise under it, filtered around the loop.
        var rumble = Synth.WhiteNoise(x.Length, 303);
        Synth.LowPass(rumble, 90f, circular: true);
        Synth.LowPass(rumble, 90f, circular: true);
        var rp = Synth.Peak(rumble);
        for (var i = 0; i < x.Length; i++) x[i] += rumble[i] / rp * 0.25f;
        Synth.Saturate(x, 1.3f);
        return Synth.FinishLoop(x, 0.7f);
    }

    private static float[] MakeAmbience()
    {
        const float loop = 12f;
        var n = Synth.Samples(loop);
        // Wind: noise in a low band, gusting on cycles that fit the loop.
        var wind = Synth.WhiteNoise(n, 404);
        Synth.LowPass(wind, 380f, circular: true);
        Synth.LowPass(wind, 380f, circular: true);
        Synth.HighPass(wind, 70f, circular: true);
        var howl = new float[n];
        Synth.Resonate(wind, howl, 240f, 6f, 1f, circular: true);
        var wp = Synth.Peak(wind);
        var hp = Synth.Peak(howl);
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Synth.Rate;
            var gust = 0.55 + 0.25 * Math.Sin(2 * Math.PI * t / loop) + 0.2 * Math.Sin(2 * Math.PI * 3 * t / loop + 1.0);
            x[i] = (float)((wind[i] / wp * 0.8 + howl[i] / hp * 0.35) * gust);
        }
        // The house settling: two quiet creaks well inside the loop.
        Synth.Creak(x, 3.1f, 0.55f, 25f, 45f, 30f, 0.22f, 405, (520f, 20f, 1f), (1180f, 25f, 0.4f));
        Synth.Creak(x, 8.4f, 0.4f, 40f, 28f, 35f, 0.16f, 406, (700f, 18f, 1f), (1600f, 25f, 0.35f));
        return Synth.FinishLoop(x, 0.6f);
    }

    private static float[] MakeDoorOpen()
    {
        var x = new float[Synth.Samples(1.15f)];
        Synth.Creak(x, 0.02f, 1.1f, 32f, 95f, 55f, 0.8f, 505, (610f, 22f, 1f), (1380f, 28f, 0.55f), (2250f, 30f, 0.25f), (180f, 6f, 0.4f));
        return Synth.FinishOneShot(x, 0.85f);
    }

    private static float[] MakeDoorClose()
    {
        var x = new float[Synth.Samples(0.95f)];
        Synth.Creak(x, 0f, 0.62f, 70f, 50f, 38f, 0.55f, 606, (560f, 22f, 1f), (1290f, 28f, 0.5f), (170f, 6f, 0.4f));
        // The door meets the frame and the latch drops.
        Synth.Partial(x, 0.64f, 78f, 0.9f, 0.06f, sweep: 0.5f);
        Synth.Knock(x, 0.64f, 260f, 2f, 0.6f, 0.03f, 607);
        Synth.Knock(x, 0.655f, 2600f, 6f, 0.35f, 0.006f, 608);
        return Synth.FinishOneShot(x, 0.9f);
    }

    private static float[] MakeDoorRattle()
    {
        var x = new float[Synth.Samples(0.72f)];
        float[] hits = [0f, 0.1f, 0.19f, 0.31f, 0.4f, 0.52f];
        for (var k = 0; k < hits.Length; k++)
        {
            var strength = k % 2 == 0 ? 1f : 0.7f;
            Synth.Knock(x, hits[k], 240f + 20f * (k % 3), 2.2f, 0.7f * strength, 0.025f, 700u + (uint)k);
            // The latch knocking in its keeper.
            Synth.Partial(x, hits[k] + 0.004f, 2150f, 0.22f * strength, 0.012f);
            Synth.Partial(x, hits[k] + 0.004f, 3650f, 0.14f * strength, 0.009f);
        }
        return Synth.FinishOneShot(x, 0.9f);
    }

    private static float[] MakeLockClick()
    {
        var x = new float[Synth.Samples(0.25f)];
        foreach (var (at, level) in new[] { (0f, 0.7f), (0.075f, 1f) })
        {
            Synth.Knock(x, at, 4200f, 4f, 0.5f * level, 0.003f, 800);
            Synth.Partial(x, at, 3100f, 0.45f * level, 0.018f);
            Synth.Partial(x, at, 4730f, 0.3f * level, 0.012f);
            Synth.Partial(x, at, 6210f, 0.18f * level, 0.008f);
        }
        return Synth.FinishOneShot(x, 0.8f);
    }

    private static float[] MakePlankCrack()
    {
        var x = new float[Synth.Samples(0.95f)];
        // The nail squeals out of the wood...
        Synth.Creak(x, 0f, 0.46f, 140f, 260f, 320f, 0.45f, 900, (1750f, 30f, 1f), (3150f, 35f, 0.5f), (900f, 20f, 0.3f));
        // ...then the board cracks loose.
        var noise = new Synth.Noise(901);
        Synth.Knock(x, 0.5f, 1900f, 1.1f, 0.9f, 0.008f, 902);
        for (var k = 0; k < 6; k++)
            Synth.Knock(x, 0.505f + noise.Next01() * 0.09f, 900f + noise.Next01() * 1800f, 2f, 0.3f, 0.006f, 910u + (uint)k);
        Synth.Knock(x, 0.5f, 760f, 2f, 0.6f, 0.09f, 903);
        Synth.Partial(x, 0.5f, 150f, 0.6f, 0.09f, sweep: 0.4f);
        return Synth.FinishOneShot(x, 0.9f);
    }

    private static float[] MakeHammerHit()
    {
        var x = new float[Synth.Samples(0.5f)];
        Synth.Knock(x, 0f, 3000f, 0.9f, 0.8f, 0.004f, 1000);
        Synth.Partial(x, 0f, 118f, 0.8f, 0.05f, sweep: 0.5f);
        Synth.Knock(x, 0f, 420f, 2f, 0.5f, 0.035f, 1001);
        // The steel head rings a little.
        Synth.Partial(x, 0f, 1250f, 0.22f, 0.12f);
        Synth.Partial(x, 0f, 2730f, 0.15f, 0.08f);
        Synth.Partial(x, 0f, 4090f, 0.08f, 0.05f);
        return Synth.FinishOneShot(x, 0.9f);
    }

    private static float[] MakeItemPickup()
    {
        var x = new float[Synth.Samples(0.3f)];
        // A hand closing on it (a soft rustle), then a small clink.
        var rustle = Synth.WhiteNoise(Synth.Samples(0.14f), 1100);
        for (var i = 0; i < rustle.Length; i++)
        {
            var p = i / (float)rustle.Length;
            rustle[i] *= MathF.Sin(MathF.PI * p);
        }
        var shaped = new float[rustle.Length];
        Synth.Resonate(rustle, shaped, 2100f, 1.2f, 1f);
        var sp = Synth.Peak(shaped);
        for (var i = 0; i < shaped.Length; i++) x[i] += shaped[i] / sp * 0.35f;
        Synth.Partial(x, 0.1f, 2420f, 0.5f, 0.04f);
        Synth.Partial(x, 0.1f, 3910f, 0.3f, 0.028f);
        return Synth.FinishOneShot(x, 0.75f);
    }

    private static float[] MakeHeavyHit()
    {
        var x = new float[Synth.Samples(0.7f)];
        Synth.Partial(x, 0f, 52f, 1f, 0.17f, sweep: 1.1f, sweepSeconds: 0.03f);
        Synth.Knock(x, 0f, 300f, 0.9f, 0.7f, 0.07f, 1200);
        Synth.Knock(x, 0f, 1250f, 1.5f, 0.5f, 0.01f, 1201);
        Synth.Saturate(x, 2f);
        return Synth.FinishOneShot(x, 0.95f, fadeOutSeconds: 0.03f);
    }

    private static float[] MakeScareSting()
    {
        var x = new float[Synth.Samples(2.2f)];
        // A dissonant stab of strings: close clusters with a few harmonics each, striking at once and dying slowly.
        float[] cluster = [311.1f, 329.6f, 466.2f, 493.9f, 698.5f];
        for (var i = 0; i < x.Length; i++)
        {
            var t = i / (float)Synth.Rate;
            var env = MathF.Min(1f, t / 0.012f) * MathF.Exp(-t / 0.7f);
            var v = 0.0;
            foreach (var hz in cluster)
            {
                var vibrato = 1.0 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t);
                for (var k = 1; k <= 5; k++) v += Math.Sin(2 * Math.PI * hz * k * vibrato * t) / k;
            }
            // A screech that climbs.
            var screechHz = 1800.0 + 600.0 * Math.Min(1.0, t / 1.2);
            var screech = 0.35 * Math.Sin(2 * Math.PI * screechHz * t + 3 * Math.Sin(2 * Math.PI * 7 * t)) * Math.Exp(-t / 0.9) * Math.Min(1.0, t / 0.05);
            x[i] = (float)(v * 0.16 * env + screech);
        }
        Synth.Partial(x, 0f, 44f, 1.1f, 0.45f, sweep: 0.6f, sweepSeconds: 0.05f);
        Synth.Saturate(x, 1.5f);
        return Synth.FinishOneShot(x, 0.95f, fadeOutSeconds: 0.05f);
    }

    private static float[] MakeHeartbeat()
    {
        var x = new float[Synth.Samples(0.8f)];
        // Lub...
        Synth.Partial(x, 0.002f, 54f, 1f, 0.055f, sweep: 0.3f);
        Synth.Partial(x, 0.002f, 108f, 0.25f, 0.03f);
        // ...dub.
        Synth.Partial(x, 0.27f, 68f, 0.75f, 0.045f, sweep: 0.3f);
        Synth.Partial(x, 0.27f, 136f, 0.18f, 0.025f);
        Synth.LowPass(x, 400f);
        return Synth.FinishOneShot(x, 0.9f, fadeOutSeconds: 0.05f);
    }

    private static float[] MakeUiClick()
    {
        var x = new float[Synth.Samples(0.06f)];
        Synth.Knock(x, 0f, 5000f, 2f, 0.3f, 0.0015f, 1300);
        Synth.Partial(x, 0f, 1500f, 0.8f, 0.012f);
        Synth.Partial(x, 0f, 3010f, 0.3f, 0.007f);
        return Synth.FinishOneShot(x, 0.5f, fadeOutSeconds: 0.008f);
    }
}
