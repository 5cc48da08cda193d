/*
 * Feeds small text layouts to the parser and house generator and checks the geometry or errors
 * that come out. Each layout is the shared two-room Base with a few lines added by Build; Fails
 * does the same for layouts that must throw. The successful cases compare walls, doors, steps and
 * hiding places with numbers worked out from the layout text. The refused ones check the message
 * and line number, so they depend on how many lines Base has.
 */
using System.Numerics;
using HushHouse.Game.Core;
using HushHouse.Game.House;

namespace HushHouse.Game.Tests.House;

public class HouseGeneratorTests
{
    // Two rooms side by side along x, a shared wall at x = 4.
    private const string Base = """
        material W color #808080
        material F color #606060
        material C color #a0a0a0
        material DarkWood color #402010
        material ChestWood color #503020
        material Iron color #202020
        material Brass color #806020
        material Linen color #c0c0b0
        material Mattress color #a0a090
        material WoodTrim color #301810
        material DoorFrame color #302010
        room A level 0 x 0 4 z 0 5 height 3 walls W floor F ceiling C
        room B level 0 x 4 9 z 0 5 height 3 walls W floor F ceiling C
        waypoint in A at 1 1
        waypoint in B at 6 1
        """;

    private static HouseGeometry Build(string extra) => HouseGenerator.Generate(LayoutParser.Parse(Base + "\n" + extra));

    private static LayoutException Fails(string extra) => Assert.Throws<LayoutException>(() => Build(extra));

    [Fact]
    public void A_doorway_is_cut_from_both_rooms_halves_of_the_shared_wall_and_nothing_else()
    {
        var house = Build("door Door01 A B at 2.5 width 1.0 height 2.2");
        var half = house.Settings.Wall * 0.5f;
        // Each room owns half the wall's thickness on its own side of x = 4, and the opening has
        // to go through both halves.
        foreach (var (room, x0, x1) in new[] { ("A", 4 - half, 4f), ("B", 4f, 4 + half) })
        {
            var pieces = house.Boxes.Where(b => b.Kind == BoxKind.Wall && b.Room == room && MathF.Abs(b.Min.X - x0) < 1e-4f && MathF.Abs(b.Max.X - x1) < 1e-4f).ToList();
            // Summing the areas makes the check independent of how the wall is split around the
            // opening. The full face, less its corners and including slab and ceiling, must lose
            // exactly 1.0 x 2.2 = 2.2 square metres.
            var area = pieces.Sum(b => (b.Max.Z - b.Min.Z) * (b.Max.Y - b.Min.Y));
            var face = (5f - 2 * half) * (3f + house.Settings.Slab + house.Settings.Ceiling);
            Assert.Equal(face - 1.0f * 2.2f, area, 3);
        }

        var door = house.Doorway("Door01");
        Assert.Equal(new Vector3(4, 0, 2.5f), door.Centre);
        Assert.Equal(Vector3.UnitX, door.Facing);
        // Looking from A into B (east), the left jamb is the north one.
        Assert.Equal(new Vector3(4, 0, 3f), door.Hinge);
        Assert.Equal(3, door.Frame.Count);
        var min = door.OpeningMin(house.Settings.Wall);
        var max = door.OpeningMax(house.Settings.Wall);
        Assert.DoesNotContain(house.Colliders, c => c.Overlaps(min, max, 0.001f));
    }

    [Fact]
    public void A_right_hinge_sits_on_the_other_jamb()
    {
        // Naming B first reverses the facing and hinge right swaps the side. The two changes
        // cancel out, so the hinge is at z = 3 as in the test above.
        var door = Build("door Door01 B A at 2.5 width 1.0 height 2.2 hinge right").Doorway("Door01");
        Assert.Equal(-Vector3.UnitX, door.Facing);
        // Looking west from B, right is north.
        Assert.Equal(new Vector3(4, 0, 3f), door.Hinge);
    }

    [Fact]
    public void Stairs_become_solid_steps_that_rise_evenly_towards_their_side()
    {
        // Twelve steps share a rise of 2.4 m and a run of 3.6 m, so each is 0.2 m high and 0.3 m
        // deep. The third has its top at 0.6 and starts at z = 1.1. Each one reaches down to the
        // floor, which makes it solid.
        var house = Build("stairs S in B x 7 8.5 z 0.5 4.1 up north from 0 to 2.4 steps 12 material W");
        var steps = house.Boxes.Where(b => b.Kind == BoxKind.Step).OrderBy(b => b.Min.Z).ToList();
        Assert.Equal(12, steps.Count);
        for (var k = 0; k < steps.Count; k++)
        {
            Assert.Equal(0f, steps[k].Min.Y, 4);
            Assert.Equal(0.2f * (k + 1), steps[k].Max.Y, 4);
            Assert.Equal(0.5f + 0.3f * k, steps[k].Min.Z, 4);
            Assert.True((steps[k].Flags & BoxFlags.Walkable) != 0);
        }
    }

    [Fact]
    public void A_chest_is_left_by_its_front_and_a_bed_by_the_side_the_layout_names()
    {
        var house = Build("""
            chest in A at 2 4.5 yaw 180
            bed in B at 6.5 2.5 yaw 0 exit left
            """);
        var chest = house.HidingPlaces.Single(h => h.Type == HidePlaceType.chest);
        Assert.Equal("Chest01", chest.Name);
        Assert.Equal(new Vector3(2, 0, 4.5f), chest.Enter.Position);
        // A yaw of 180 faces -Z, so the player comes out at a smaller z than the chest. The
        // resident stands further out still and looks back with yaw 0.
        Assert.True(chest.Out.Position.Z < 4f && MathF.Abs(chest.Out.Position.X - 2) < 1e-3f);
        Assert.Equal(180f, chest.Out.Yaw);
        Assert.Equal(0f, chest.Enemy.Yaw);
        Assert.True(chest.Enemy.Position.Z < chest.Out.Position.Z);

        var bed = house.HidingPlaces.Single(h => h.Type == HidePlaceType.bed);
        // With yaw 0 the left side is -X, so the exit must lie beyond x = 5.75 on the west and
        // face 270.
        Assert.True(bed.Out.Position.X < 6.5f - 0.75f, "a bed left by its left side comes out on its west");
        Assert.Equal(270f, bed.Out.Yaw);
        Assert.Contains(house.Markers, m => m.Name == "Bed01_EnemyPosition" && m.Kind == MarkerKind.HideEnemy);
    }

    [Theory]
    [InlineData("door Door01 A B at 0.05 width 1.0 height 2.2", 16, "does not fit the shared wall")]
    [InlineData("door Door01 A B at 2.5 width 1.0 height 3.5", 16, "only 3 m fit")]
    [InlineData("room C level 0 x 20 24 z 0 5 height 3 walls W floor F ceiling C\nwaypoint in C at 21 1\ndoor Door01 A C at 2 width 1 height 2", 18, "share no wall")]
    [InlineData("door Door01 A Nowhere at 2 width 1 height 2", 16, "no room named 'Nowhere'")]
    [InlineData("door Door01 A outside side west at 2 width 1 height 2\ndoor Door02 B outside side east at 2 width 1 height 2", 0, "one way out")]
    [InlineData("stairs S in B x 7 8.5 z 0.5 2.0 up north from 0 to 2.4 steps 6 material W", 16, "rises 0.4 m")]
    [InlineData("stairs S in B x 7 8.5 z 0.5 2.0 up north from 0 to 2.4 steps 12 material W", 16, "less than 0.2")]
    [InlineData("stairs S in B x 7 8.5 z 0.5 2.0 up north from 0 to 2.4 steps 12 material Marble", 16, "material 'Marble'")]
    [InlineData("door Door01 A B at 2.5 width 1.0 height 2.2\nsolid Block in B x 4 4.5 z 2 3 from 0 to 1 material W", 16, "is blocked by B/Block")]
    [InlineData("chest in A at 3.8 2 yaw 90", 16, "pokes through the walls")]
    [InlineData("chest in A at 2 2 yaw 45", 16, "quarter turns")]
    [InlineData("chest in A at 2 0.8 yaw 180", 16, "too close to the walls")]
    [InlineData("room C level 0 x 8 12 z 4 8 height 3 walls W floor F ceiling C\nwaypoint in C at 10 6", 16, "overlaps room B")]
    [InlineData("room C level 0 x 9 12 z 0 5 height 3 walls W floor F ceiling C", 16, "has no waypoint")]
    [InlineData("marker L1_PlayerStart in A at 7 2", 16, "is not inside A")]
    [InlineData("marker L1_PlayerStart in A at 2 4.5\nchest in A at 2 4.5 yaw 180", 16, "stands inside A/Chest01")]
    public void A_layout_that_would_make_a_broken_house_is_refused_with_the_line_to_fix(string extra, int line, string expected)
    {
        var e = Fails(extra);
        // One matching error is enough, so a layout may report others as well; line and text must
        // match on the same error.
        Assert.Contains(e.Errors, x => x.Line == line && x.ToString().Contains(expected));
    }
}
