using HushHouse.Game.Chase;
using HushHouse.Game.Frontend;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes.Chase;

namespace HushHouse.Game.Tests.Chase;

/// <summary>Each course run from its start control to the success panel, past its obstacles, with the pursuer on the runner's heels.</summary>
public class ChasePlayThroughTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_course_is_run_from_the_start_control_to_the_success_panel(int course)
    {
        using var r = ChaseRunner.Open(course);
        // The first course opens with its cut scene, which places the runner when it ends.
        if (course == 0) r.Run("wait 5.4");
        Assert.True(r.Panel("StartCanvas"));
        r.Run("click StartButton");
        Assert.True(r.RunRoute(), $"caught on course {course}: {r.Trace}");
        r.Run("wait 1.2");
        Assert.False(r.Manager.EnemyPlayer!.ActiveSelf);
        Assert.True(LevelsScript.instance!.cutSceneComplete!.ActiveSelf);
        Assert.False(r.Panel("SuccessPanel"));
        r.Run($"wait {ChaseRig.SuccessSeconds + 0.2f}");
        Assert.True(r.Panel("SuccessPanel"));
        Assert.False(LevelsScript.instance!.cutSceneComplete!.ActiveSelf);
    }
}
