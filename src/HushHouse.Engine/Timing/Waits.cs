namespace HushHouse.Engine.Timing;

/// <summary>Something a timed sequence can yield to pause until a condition holds.</summary>
public abstract class Wait
{
    /// <summary>Yield this (or null) to resume on the next frame.</summary>
    public static readonly Wait NextFrame = new WaitFrame();

    private sealed class WaitFrame : Wait;
}

/// <summary>Waits N seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits N seconds of real time, paused or not.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until a condition is true; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Anything that finishes later, such as a scene load.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
