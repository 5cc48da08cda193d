namespace HushHouse.Engine.Timing;

/// <summary>
/// One reason for game time to stand still: the pause panel, a briefing, a full-screen ad. A hold taken for a
/// scene ends when another scene loads; one that belongs to the whole run (an ad on screen) outlives loads.
/// The game names its holders; the engine only counts them.
/// </summary>
public sealed class TimeHolder(string name, bool endsWithScene)
{
    public string Name { get; } = name;

    /// <summary>Whether a scene load lets go of this hold (a level's pause does not outlive its level).</summary>
    public bool EndsWithScene { get; } = endsWithScene;

    public override string ToString() => Name;
}

/// <summary>
/// The one owner of the time scale. Game time stands still while anybody holds it and runs at the chosen
/// speed once the last holder has let go, so an ad that closes cannot start a game that its pause panel or
/// its briefing still holds, and a pause cannot end a briefing. Each holder ends only its own hold.
/// </summary>
public sealed class TimeArbiter
{
    private readonly GameTime _time;
    private readonly List<TimeHolder> _holders = new();
    private float _speed = 1f;

    internal TimeArbiter(GameTime time)
    {
        _time = time;
        Apply();
    }

    /// <summary>Who holds game time now, in the order they took hold.</summary>
    public IReadOnlyList<TimeHolder> Holders => _holders;

    public bool IsHeld => _holders.Count > 0;

    /// <summary>The time scale once nobody holds the game (1 unless a developer chose another).</summary>
    public float Speed => _speed;

    public bool IsHeldBy(TimeHolder holder) => _holders.Contains(holder);

    /// <summary>Stands game time still for <paramref name="holder"/>; holding twice is holding once.</summary>
    public void Hold(TimeHolder holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!_holders.Contains(holder)) _holders.Add(holder);
        Apply();
    }

    /// <summary>Ends <paramref name="holder"/>'s hold; time runs again only when nobody else holds it.</summary>
    public void Release(TimeHolder holder)
    {
        _holders.Remove(holder);
        Apply();
    }

    /// <summary>
    /// A developer's override (the console's <c>timescale</c>): every hold in force is lifted and time runs at
    /// <paramref name="speed"/> (0 stands it still) until the next hold. Not for game code.
    /// </summary>
    public void Override(float speed)
    {
        _holders.Clear();
        _speed = float.IsFinite(speed) ? Math.Max(0f, speed) : 1f;
        Apply();
    }

    /// <summary>A new scene starts: the holds of the last one go, the run's own stay.</summary>
    internal void EndSceneHolds()
    {
        for (var i = _holders.Count - 1; i >= 0; i--)
            if (_holders[i].EndsWithScene) _holders.RemoveAt(i);
        Apply();
    }

    private void Apply() => _time.TimeScale = _holders.Count > 0 ? 0f : _speed;
}
