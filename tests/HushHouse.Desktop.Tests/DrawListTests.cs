using HushHouse.Desktop.Rendering;

namespace HushHouse.Desktop.Tests;

/// <summary>The runs of indices one multi-draw sends.</summary>
public class DrawListTests
{
    [Fact]
    public void Runs_that_follow_on_within_one_draw_become_one_and_never_reach_into_the_draw_before()
    {
        var list = new DrawList();
        // First draw: indices 0..5 and 6..11 touch, 30..32 stands apart.
        list.AddRun(0, 6, drawStart: 0);
        list.AddRun(6, 6, drawStart: 0);
        list.AddRun(30, 3, drawStart: 0);
        // Second draw starts at 33, right after the first draw's last run, but is a draw of its own.
        list.AddRun(33, 3, drawStart: 2);
        Assert.Equal(3, list.RunCount);
        Assert.Equal([12, 3, 3], list.RunCounts[..3]);
        // Offsets are in bytes of 16-bit indices.
        Assert.Equal([0, 60, 66], list.RunOffsets[..3]);

        for (var i = 0; i < 300; i++) list.AddRun(100 + 2 * i, 1, drawStart: 3);
        Assert.Equal(303, list.RunCount);
        list.Clear();
        Assert.Equal(0, list.RunCount);
    }
}
