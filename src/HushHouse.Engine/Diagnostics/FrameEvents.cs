namespace HushHouse.Engine.Diagnostics;

/// <summary>
/// Things that happened during a frame, noted so that slow frames can be told apart: work of the game's own
/// (a merge, an upload, a log line) from frames that were slow with nothing happening (the machine).
/// </summary>
[Flags]
public enum FrameEvents
{
    None = 0,
    /// <summary>A garbage collection of any generation finished.</summary>
    Collection = 1 << 0,
    /// <summary>A full (generation 2) collection finished.</summary>
    FullCollection = 1 << 1,
    LogLine = 1 << 2,
    /// <summary>A console command ran (the measuring commands themselves among them).</summary>
    Command = 1 << 3,
    /// <summary>Callbacks of the outside-service stand-ins ran (ads, analytics, remote settings).</summary>
    ServiceCallback = 1 << 4,
    DelayedCall = 1 << 5,
    SceneSwitch = 1 << 6,
    /// <summary>Geometry was merged (static pieces and their occluders, or renderers come to rest).</summary>
    Merge = 1 << 7,
    MeshUpload = 1 << 8,
    MeshRelease = 1 << 9,
    TextureUpload = 1 << 10,
    /// <summary>A looping sound's stream was topped up.</summary>
    AudioStream = 1 << 11,
    /// <summary>Methods were compiled (code run for the first time, or compiled again faster).</summary>
    Jit = 1 << 12,
}

public static class FrameEventNames
{
    private static readonly (FrameEvents Event, string Name)[] Names =
    [
        (FrameEvents.Collection, "gc"),
        (FrameEvents.FullCollection, "gc2"),
        (FrameEvents.LogLine, "log"),
        (FrameEvents.Command, "command"),
        (FrameEvents.ServiceCallback, "serviceCallback"),
        (FrameEvents.DelayedCall, "delayedCall"),
        (FrameEvents.SceneSwitch, "sceneSwitch"),
        (FrameEvents.Merge, "merge"),
        (FrameEvents.MeshUpload, "meshUpload"),
        (FrameEvents.MeshRelease, "meshRelease"),
        (FrameEvents.TextureUpload, "textureUpload"),
        (FrameEvents.AudioStream, "audioStream"),
        (FrameEvents.Jit, "jit"),
    ];

    /// <summary>Every single event with its name in the stats output, in a fixed order.</summary>
    public static ReadOnlySpan<(FrameEvents Event, string Name)> All => Names;
}
