namespace HushHouse.Engine.Audio;

/// <summary>
/// The sounds a game has registered, by clip name, with the ones meant to loop marked. The game makes its
/// clips (with <see cref="Synth"/> or otherwise) and registers them at start-up; a clip is shared by
/// reference, so registering the same clips in many engines costs nothing.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<AudioClip> _loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _all = new();

    /// <summary>Every registered clip, in the order registered.</summary>
    public IReadOnlyList<AudioClip> All => _all;

    public AudioClip? Get(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True for a registered clip that is meant to loop.</summary>
    public bool IsLoop(AudioClip clip) => _loops.Contains(clip);

    /// <summary>Adds a clip under its name. A second clip of the same name is refused: names are how scripts find sounds.</summary>
    public void Add(AudioClip clip, bool loops = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.TryGetValue(clip.Name, out var known))
        {
            if (ReferenceEquals(known, clip)) return; // registering the same content twice is harmless
            throw new ArgumentException($"A different sound named '{clip.Name}' is already registered.", nameof(clip));
        }
        _byName.Add(clip.Name, clip);
        _all.Add(clip);
        if (loops) _loops.Add(clip);
    }
}
