namespace HushHouse.Engine.Audio;

/// <summary>
/// The sounds a game has registered, by clip name, with the ones meant to loop marked. The game makes its
/// clips (with <see cref="Synth"/> or otherwise) and registers them at start-up, ready or as a maker that
/// runs the first time the sound is asked for (so start-up does not wait for sounds nobody plays yet).
/// A clip is shared by reference, so registering the same clips in many engines costs nothing.
/// </summary>
public sealed class SoundBank
{
    private sealed record Entry(Lazy<AudioClip> Clip, bool Loops);

    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    /// <summary>Every registered name, in the order registered; nothing is made by asking.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Every registered clip, in the order registered (makes those not made yet).</summary>
    public IReadOnlyList<AudioClip> All => _names.Select(n => Get(n)!).ToArray();

    /// <summary>The clip of a name, made now if it was registered as a maker; null for an unknown name.</summary>
    public AudioClip? Get(string name)
    {
        if (!_byName.TryGetValue(name, out var entry)) return null;
        var clip = entry.Clip.Value;
        if (clip.Name != name)
            throw new InvalidOperationException($"The sound registered as '{name}' was made as '{clip.Name}'.");
        return clip;
    }

    /// <summary>True for a registered clip that is meant to loop.</summary>
    public bool IsLoop(AudioClip clip) =>
        _byName.TryGetValue(clip.Name, out var entry) && entry.Loops && ReferenceEquals(entry.Clip.Value, clip);

    /// <summary>Adds a ready clip under its name. A second clip of the same name is refused: names are how scripts find sounds.</summary>
    public void Add(AudioClip clip, bool loops = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.TryGetValue(clip.Name, out var known) && ReferenceEquals(known.Clip.Value, clip))
            return; // registering the same content twice is harmless
        Insert(clip.Name, new Entry(new Lazy<AudioClip>(clip), loops));
    }

    /// <summary>Adds a sound made by <paramref name="make"/> the first time it is asked for; the clip must carry <paramref name="name"/>.</summary>
    public void Add(string name, Func<AudioClip> make, bool loops = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        Insert(name, new Entry(new Lazy<AudioClip>(make), loops));
    }

    private void Insert(string name, Entry entry)
    {
        if (!_byName.TryAdd(name, entry))
            throw new ArgumentException($"A different sound named '{name}' is already registered.", nameof(name));
        _names.Add(name);
    }
}
