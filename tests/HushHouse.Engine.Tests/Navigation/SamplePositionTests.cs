using System.Numerics;
using HushHouse.Engine.Navigation;

namespace HushHouse.Engine.Tests.Navigation;

public class SamplePositionTests
{
    public static TheoryData<string> Worlds => new() { "two storeys", "platform", "room with wall", "steps both ways round a post" };

    private static NavGrid Grid(string world) => NavFixtures.Build(world switch
    {
        "two storeys" => NavFixtures.TwoStoreys(),
        "platform" => NavFixtures.Platform(0.3f),
        "room with wall" => NavFixtures.RoomWithWall(),
        _ => StepsBothWays(),
    });

    /// <summary>
    /// Steps that rise along x and along z at once, with a post among them: where the post takes a corner
    /// away, the floor there is read from the two sides alone, above both of them.
    /// </summary>
    private static BoxWorld StepsBothWays()
    {
        var w = new BoxWorld().Floor(-6f, 6f, -6f, 6f);
        for (var a = 0; a < 8; a++)
            for (var b = 0; b < 8; b++)
                w.Box(new Vector3(-4f + a * 0.5f, 0f, -4f + b * 0.5f), new Vector3(-3.5f + a * 0.5f, 0.12f * (a + b + 1), -3.5f + b * 0.5f));
        return w.Box(new Vector3(-1.1f, 0f, -1.1f), new Vector3(-0.9f, 3f, -0.9f));
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Skipping_far_cells_finds_the_same_point_and_node_as_looking_at_every_one(string world)
    {
        var grid = Grid(world);
        var r = new Random(world.Length);
        for (var q = 0; q < 3000; q++)
        {
            // Points on floors, between them, above them and off the grid, with radii from none to wide.
            var p = new Vector3(Range(r, -8f, 8f), r.Next(4) == 0 ? MathF.Round(Range(r, 0f, 3f)) : Range(r, -1f, 5f), Range(r, -6f, 6f));
            var radius = r.Next(10) == 0 ? 0f : Range(r, 0f, 4f);

            grid.PruneSamples = false;
            var expected = grid.SamplePosition(p, radius, out var expectedHit, out var expectedNode);
            grid.PruneSamples = true;
            var actual = grid.SamplePosition(p, radius, out var hit, out var node);

            Assert.Equal(expected, actual);
            Assert.Equal(expectedNode, node);
            Assert.Equal(expectedHit, hit);
        }
    }

    private static float Range(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
}
