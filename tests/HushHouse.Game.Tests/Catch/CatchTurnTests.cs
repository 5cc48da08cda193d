/*
 * Tests the rotation arithmetic of CatchTurn on plain values, without a game: limited steps,
 * nearly equal rotations and directions of zero length.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Enemy;

namespace HushHouse.Game.Tests.Catch;

public class CatchTurnTests
{
    [Theory]
    [InlineData(90f, 10f, 80f)]
    [InlineData(30f, 45f, 0f)]     // a turn smaller than the step lands on the target
    [InlineData(180f, 90f, 90f)]
    public void A_step_turns_at_most_the_given_degrees(float apart, float step, float left)
    {
        var from = MathUtil.FromEuler(0, 10f, 0);
        var to = MathUtil.FromEuler(0, 10f + apart, 0);
        // For 90 degrees apart and a step of 10, 80 remain; a step of 45 over 30 must not
        // overshoot.
        var turned = CatchTurn.Step(from, to, step);
        Assert.Equal(left, CatchTurn.Angle(turned, to), 2);
    }

    [Fact]
    public void Rotations_a_hair_apart_count_as_the_same_and_the_step_lands_on_the_target()
    {
        var to = MathUtil.FromEuler(20f, 30f, 0);
        // At 0.1 degrees apart the dot product is the cosine of 0.05 degrees, about 0.9999996.
        var from = MathUtil.FromEuler(20f, 30.1f, 0);   // dot product above 0.999999
        Assert.Equal(0f, CatchTurn.Angle(from, to));
        Assert.Equal(to, CatchTurn.Step(from, to, 0.0001f));
    }

    [Fact]
    public void Two_bodies_on_the_same_spot_keep_their_facing()
    {
        var current = MathUtil.FromEuler(0, 123f, 0);
        Assert.Equal(current, CatchTurn.Look(Vector3.Zero, current));
        // The points differ only in height, so nothing is left once the direction is flattened.
        Assert.Equal(Vector3.Zero, CatchTurn.Flat(new Vector3(1, 0, 2), new Vector3(1, 5, 2)));
    }
}
