using HushHouse.Engine.Timing;

namespace HushHouse.Game.Core;

/// <summary>
/// The game's reasons to hold game time still, each ended only by its own control: the pause panel by
/// resuming, the briefing by starting the mission. Full-screen ads hold time through their ad slot, each with
/// a holder of its own, for as long as they are on screen.
/// </summary>
public static class TimeHolders
{
    /// <summary>The pause panel of a level; a level left while paused does not keep the next scene still.</summary>
    public static readonly TimeHolder Pause = new("pause", endsWithScene: true);

    /// <summary>The mission briefing that opens a stealth level.</summary>
    public static readonly TimeHolder Briefing = new("briefing", endsWithScene: true);

    /// <summary>A full-screen ad of one format, held from when it shows until it closes; it outlives scene loads.</summary>
    public static TimeHolder FullScreenAd(string format) => new(format + " ad", endsWithScene: false);
}
