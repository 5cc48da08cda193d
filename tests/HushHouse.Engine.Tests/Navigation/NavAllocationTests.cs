/*
 * Checks that path queries and a walking agent allocate no memory once they are warm. Each test
 * runs its work once unmeasured, so that buffers can grow and code can be compiled, and then
 * requires a count of zero for many repeats.
 */
using System.Numerics;
using HushHouse.Engine.Navigation;
using HushHouse.Engine.Tests.Support;

namespace HushHouse.Engine.Tests.Navigation;

public class NavAllocationTests
{
    private static readonly Vector3[] Spots =
    [
        new(-4, 0, -2), new(4, 3, 2), new(3, 0, -2), new(-5, 0, 3), new(2.6f, 3, 3.5f), new(1.2f, 0, 2), new(5, 0, -3.5f),
    ];

    [Fact]
    public void Repeated_queries_allocate_nothing_once_warmed_up()
    {
        using var t = new TestEngine();
        var nav = t.Engine.Navigation;
        nav.Build(NavFixtures.TwoStoreys(), NavFixtures.Settings);
        var corners = new List<Vector3>(64);

        void Round()
        {
            for (var i = 0; i < Spots.Length; i++)
            {
                var from = Spots[i];
                // Pairs each spot with the one three places on, wrapping round, so every spot
                // serves once as start and once as goal, with routes on and between both floors.
                var to = Spots[(i + 3) % Spots.Length];
                nav.CalculatePath(from, to, corners);
                nav.SamplePosition(to + new Vector3(0.3f, 0.5f, 0.3f), 1f, out _);
                nav.Raycast(from, to, out _);
            }
        }

        Round();
        Assert.Equal(0, Allocations.LeastOfThreeWindows(() =>
        {
            for (var k = 0; k < 50; k++) Round();
        }));
    }

    [Fact]
    public void An_agent_chasing_a_moving_point_every_frame_allocates_nothing()
    {
        using var s = new NavScene(NavFixtures.TwoStoreys(), new Vector3(-4, 0, -2));
        var agent = s.Agent;

        void Chase(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var a = f * 0.02f;
                agent.SetDestination(new Vector3(3.5f + MathF.Sin(a) * 1.5f, 3f, 2f + MathF.Cos(a) * 1.5f));
                s.Frames(1);
            }
        }

        // Long enough to warm up the search and the agent's movement before counting starts.
        Chase(120);
        Assert.Equal(0, Allocations.LeastOfThreeWindows(() => Chase(600)));
        Assert.Equal(3f, agent.Transform.Position.Y, 1e-3f); // it got upstairs meanwhile
    }
}
