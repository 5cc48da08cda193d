/*
 * Feeds short layout texts to the parser and checks the errors or the entries that come back. Bad
 * input must throw one exception that carries every error with its line number. Good input must
 * give materials and openings with their values converted. No files are read, as each text is
 * written in the test.
 */
using HushHouse.Game.House;

namespace HushHouse.Game.Tests.House;

public class LayoutParserTests
{
    /// <summary>
    /// A valid first line that defines Hall, so that only the line under test can be at fault.
    /// </summary>
    private const string Room = "room Hall level 0 x 0 4 z 0 4 height 3 walls W floor F ceiling C";

    /// <summary>
    /// Each row is one broken entry and a piece of the message it must cause. The rows cover
    /// unknown, missing, repeated and malformed fields, values out of range, and fields that do not
    /// suit the kind of opening.
    /// </summary>
    [Theory]
    [InlineData("rom Hall level 0", "unknown entry 'rom'")]
    [InlineData("room Study level 0 x 0 4 z 0 4 walls W floor F ceiling C", "missing 'height'")]
    [InlineData("room Study level zero x 0 4 z 0 4 height 3 walls W floor F ceiling C", "'zero' is not a number")]
    [InlineData("room Study level 0 x 4 0 z 0 4 height 3 walls W floor F ceiling C", "the range 4 to 0 is empty")]
    [InlineData("room Study level 0 x 0 4 z 0 4 height -3 walls W floor F ceiling C", "must be above 0")]
    [InlineData("room Study level 0 x 0 4 z 0 4 height 3 walls W floor F ceiling C colour red", "unknown field 'colour'")]
    [InlineData("room Study level 0 level 1 x 0 4 z 0 4 height 3 walls W floor F ceiling C", "'level' is given twice")]
    [InlineData("room Study level 0 x 0 z 0 4 height 3 walls W floor F ceiling C", "'x' needs 2 value(s), found 1")]
    [InlineData("room", "expected 1 name(s)")]
    [InlineData("material Oak color brown", "'brown' is not a colour")]
    [InlineData("door Door01 Hall outside at 1 width 1 height 2", "missing 'side'")]
    [InlineData("door Door01 Hall Kitchen side north at 1 width 1 height 2", "'side' is only for an opening to outside")]
    [InlineData("door Door01 Hall Kitchen at 1 width 1 height 2 hinge up", "'up' is not left or right")]
    [InlineData("stairs S in Hall x 0 1 z 0 3 up upward from 0 to 3 steps 12 material W", "'upward' is not north, south, east or west")]
    [InlineData("stairs S in Hall x 0 1 z 0 3 up north from 0 to 3 steps 2.5 material W", "2.5 is not a whole number of steps")]
    [InlineData("bed in Hall at 1 1 size 1 0 2", "every size must be above 0")]
    public void A_bad_line_is_reported_with_its_line_number_and_what_is_wrong(string bad, string expected)
    {
        var text = Room + "\n\n# a comment\n" + bad + "\n";
        var e = Assert.Throws<LayoutException>(() => LayoutParser.Parse(text, "test.layout"));
        // One mistake must give one error. A bare "room" reports its missing name without also
        // listing each missing field.
        var error = Assert.Single(e.Errors);
        Assert.Equal(4, error.Line);
        Assert.Contains(expected, error.Message);
        // The exception's own text must name the source and the line, not just its error list.
        Assert.Contains("test.layout", e.Message);
        Assert.Contains("line 4", e.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var text = "room A level x 0 4\nmaterial M color #12345\nroom B level 0 x 0 4 z 0 4 height 3 walls W floor F ceiling C\nroom B level 0 x 5 9 z 0 4 height 3 walls W floor F ceiling C";
        var e = Assert.Throws<LayoutException>(() => LayoutParser.Parse(text));
        // Distinct is needed because a single line may produce several errors.
        Assert.Equal([1, 2, 4], e.Errors.Select(x => x.Line).Distinct().Order());
        Assert.Contains(e.Errors, x => x.Line == 4 && x.Message.Contains("already defined on line 3"));
    }

    [Fact]
    public void Comments_end_a_line_but_colours_inside_an_entry_are_kept()
    {
        // The raw string drops the common indent, so the second "#" really starts its line. After
        // "color" a "#" begins a value, while "# dark oak" and "#note" both end the entry.
        var layout = LayoutParser.Parse("""
            # the plan
            #5a4a3a is still a comment at the start of a line
            material Oak color #5a4a3a texture wood_planks tile 1.2   # dark oak
            material Glass color #10203040 transparent #note
            """);
        Assert.Equal(2, layout.Materials.Count);
        var oak = layout.Materials[0];
        // Hex pairs become fractions of 255: 5a is 90, about 0.353.
        Assert.Equal(0x5a / 255f, oak.Color.R, 3);
        Assert.Equal("wood_planks", oak.Texture);
        Assert.Equal(1.2f, oak.Tile);
        // With eight digits the last pair is alpha: 40 is 64, about 0.251.
        Assert.Equal(0x40 / 255f, layout.Materials[1].Color.A, 3);
        Assert.True(layout.Materials[1].Transparent);
    }

    [Fact]
    public void Openings_read_their_rooms_and_a_front_door_its_side()
    {
        // No rooms are defined here, so parsing must accept openings that name rooms it has not
        // seen.
        var layout = LayoutParser.Parse("""
            door Door01 Hall outside side south at 2 width 1.1 height 2.4
            door Door02 Hall Kitchen at 3 width 0.9 height 2.2 hinge right
            arch Arch01 Hall Corridor at 1 width 1.6 height 2.5
            """);
        var front = layout.Openings[0];
        Assert.True(front.ToOutside);
        Assert.Equal(Side.South, front.OutsideSide);
        // A door entry brings both a door and a frame; the arch below has neither.
        Assert.True(front.HasDoor && front.Frame);
        Assert.True(layout.Openings[1].HingeRight);
        Assert.Equal("Kitchen", layout.Openings[1].RoomB);
        Assert.False(layout.Openings[2].HasDoor);
        Assert.False(layout.Openings[2].Frame);
    }
}
