/*
 * Feeds FrameStats hand-made frame times and checks the report that TakeReport builds from them.
 * Note, RecordDraw, RecordSwap and RecordPicture add to the frame in progress, and RecordFrame
 * closes that frame, so the order of calls decides which frame an entry lands in. TakeReport then
 * ends the period and counting starts again from zero. FakeRuntime supplies the collection and
 * compile counts, so the expected numbers are exact.
 */
using HushHouse.Engine.Diagnostics;

namespace HushHouse.Engine.Tests.Diagnostics;

public class FrameStatsTests
{
    /// <summary>A runtime that collects and compiles only when a test says so (the process's own counts move with every other test).</summary>
    private sealed class FakeRuntime
    {
        /// <summary>
        /// Read through the lambda in Stats each time the stats ask, so a test can change it
        /// between two RecordFrame calls and the next frame sees the difference.
        /// </summary>
        public FrameStats.RuntimeCounts Counts;
        public FrameStats Stats() => new(() => Counts);
    }

    [Fact]
    public void The_slowest_frames_are_listed_with_what_happened_in_them_and_the_period_starts_again()
    {
        var stats = new FakeRuntime().Stats();
        for (var i = 0; i < 100; i++)
        {
            // Noted before RecordFrame in the same pass, so the events belong to frame 50 itself
            // and not to frame 51.
            if (i == 50) stats.Note(FrameEvents.Merge | FrameEvents.MeshUpload);
            if (i == 70) stats.Note(FrameEvents.LogLine);
            stats.RecordFrame(i switch { 50 => 40, 80 => 30, _ => 10 }, 0);
        }

        var spikes = stats.TakeReport(spikes: true).Spikes!;
        Assert.Equal(100, spikes.Frames);
        // 1 % of 100 frames and the one at the percentile itself: the merge and the quiet 30 ms frame.
        Assert.Equal(2, spikes.SlowFrames);
        Assert.Equal(30, spikes.ThresholdMs);
        Assert.Equal(1, spikes.QuietSlowFrames);
        Assert.Equal([(50, FrameEvents.Merge | FrameEvents.MeshUpload), (80, FrameEvents.None)], spikes.Slowest.Select(f => (f.Index, f.Events)));
        // The share holds the event, the frames it occurred in, how many of those were slow, and
        // their mean time: one merge, in a slow frame, at 40 ms.
        Assert.Contains(new FrameStats.EventShare(FrameEvents.Merge, 1, 1, 40), spikes.Events);
        Assert.Contains(new FrameStats.EventShare(FrameEvents.LogLine, 1, 0, 10), spikes.Events);
        Assert.DoesNotContain(spikes.Events, e => e.Event == FrameEvents.TextureUpload);

        Assert.Equal(0, stats.TakeReport(spikes: true).Spikes!.Frames);
    }

    [Fact]
    public void Collections_compiling_and_what_was_noted_since_the_last_frame_belong_to_the_next_frame()
    {
        var runtime = new FakeRuntime();
        var stats = runtime.Stats();
        stats.RecordFrame(10, 0);
        stats.Note(FrameEvents.TextureUpload);
        // Counts are running totals, so what matters is the rise since the previous frame: all
        // three go up here, while the next change raises the first one alone.
        runtime.Counts = new FrameStats.RuntimeCounts(1, 1, 40);
        stats.RecordFrame(50, 0);
        runtime.Counts = new FrameStats.RuntimeCounts(2, 1, 40);
        stats.RecordFrame(20, 0);
        stats.RecordFrame(10, 0);

        var spikes = stats.TakeReport(spikes: true).Spikes!;
        Assert.Equal((1, FrameEvents.TextureUpload | FrameEvents.Collection | FrameEvents.FullCollection | FrameEvents.Jit),
            (spikes.Slowest[0].Index, spikes.Slowest[0].Events));
        // The second collection came with the 20 ms frame alone.
        Assert.Contains(new FrameStats.EventShare(FrameEvents.Collection, 2, 1, 35), spikes.Events);
        Assert.Contains(new FrameStats.EventShare(FrameEvents.Jit, 1, 1, 50), spikes.Events);
    }

    [Fact]
    public void The_window_frame_a_report_is_taken_in_stays_out_of_the_next_period()
    {
        var stats = new FakeRuntime().Stats();
        stats.RecordFrame(10, 0);
        stats.TakeReport();
        // The frame that ran the command: its drawing and whole frame hold the report's cost.
        stats.RecordDraw(30);
        stats.RecordSwap(5);
        stats.RecordPicture(100, 1000, 4);
        stats.RecordFrame(40, 4096);
        stats.RecordDraw(8);
        stats.RecordSwap(1);
        stats.RecordPicture(50, 500, 2);
        stats.RecordFrame(10, 0);

        var report = stats.TakeReport(spikes: true);
        Assert.Equal((1, 10.0), (report.Frame.Frames, report.Frame.Max));
        Assert.Equal((1, 8.0, 1.0), (report.Draw.Frames, report.Draw.Max, report.Swap.Max));
        Assert.Equal(new FrameStats.Picture(50, 500, 2, 0, 0), report.Picture);
        Assert.Equal(1, report.Spikes!.Frames);
    }
}
