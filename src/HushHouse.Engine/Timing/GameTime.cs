namespace HushHouse.Engine.Timing;

/// <summary>Frame time, scaled and unscaled, the global time scale and the fixed step.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (0 while paused); the fixed step inside fixed steps.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>The longest frame the game advances by at once, so a stall does not teleport things.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public float TimeSinceStart => (float)TimeAsDouble;
    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Game speed: 0 pauses every game-time wait; real-time waits go on. Written only by the <see cref="TimeArbiter"/>.</summary>
    public float TimeScale
    {
        get => _timeScale;
        internal set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal double FixedAccumulator;

    internal void Advance(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        FrameDeltaTime = unscaledDelta * _timeScale;
        UnscaledTimeAsDouble += unscaledDelta;
        TimeAsDouble += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }
}
