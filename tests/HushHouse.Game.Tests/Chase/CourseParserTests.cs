/*
 * Feeds course text to ChaseCourseData.Generate and checks what it reads or refuses. The Courses
 * helper writes a valid text, and the failing cases spoil it by inserting, prepending, appending
 * or replacing a line. A refusal arrives as one LayoutException whose Errors carry line numbers,
 * so the tests depend on the exact line layout of the helper's text.
 */
using System.Globalization;
using System.Text;
using HushHouse.Game.House;
using HushHouse.Game.Scenes.Chase;

namespace HushHouse.Game.Tests.Chase;

public class CourseParserTests
{
    /// <summary>Five plain courses, each one 70 m room; course 0's block ends on line <see cref="AfterCourseZero"/>.</summary>
    private static string Courses(string extraForCourseZero = "")
    {
        var text = new StringBuilder("material M color #808080\n");
        for (var i = 0; i < 5; i++)
        {
            // Rooms are 3 m wide and start 10 m apart, so they do not touch: course 1 spans x 10
            // to 13 with its middle at 11.5. The invariant culture keeps the decimal point on
            // machines that would print a comma.
            var x = (i * 10).ToString(CultureInfo.InvariantCulture);
            var x1 = (i * 10 + 3).ToString(CultureInfo.InvariantCulture);
            var mid = (i * 10 + 1.5f).ToString(CultureInfo.InvariantCulture);
            text.Append($"course {i} Run{i}\n");
            text.Append($"room A{i} level 0 x {x} {x1} z 0 70 height 3 walls M floor M ceiling M\n");
            text.Append($"marker Run{i}_PlayerStart in A{i} at {mid} 6 yaw 0\n");
            text.Append($"marker Run{i}_EnemyStart in A{i} at {mid} 1 yaw 0\n");
            text.Append($"route in A{i} at {mid} 30\n");
            text.Append($"finish in A{i} at {mid} 68 size 2 1\n");
            // Goes in before the next course line, so the extra entry belongs to course 0. It must
            // end with a newline or course 1 would run on from it.
            if (i == 0) text.Append(extraForCourseZero);
        }
        return text.ToString();
    }

    private const int AfterCourseZero = 8;

    [Fact]
    public void Five_plain_courses_are_read_in_order_with_their_route_and_length()
    {
        var courses = ChaseCourseData.Generate(Courses(), "test.courses").Courses;
        Assert.Equal([0, 1, 2, 3, 4], courses.Select(c => c.Index));
        // Start, route point and finish share the same x, so the length is the run along z: from 6
        // to 30 to 68, which is 24 + 38 = 62.
        Assert.Equal(62f, courses[0].Length, 2);
        Assert.Single(courses[0].Route);
        Assert.Equal("Run0_PlayerStart", courses[0].PlayerStart.Name);
    }

    [Theory]
    [InlineData("obstacle Bar in A0 at 1.5 20 arm 1 y 0 1 material M colour red\n", AfterCourseZero, "unknown field 'colour'")]
    [InlineData("obstacle Bar in A0 at 1.5 20 arm 3 y 0 1 material M\n", AfterCourseZero, "through the walls of A0")]
    [InlineData("obstacle Bar in A0 at 1.5 20 arm 1 y 1.5 1 material M\n", AfterCourseZero, "must be above its bottom")]
    [InlineData("jump Leap in Nowhere at 1 1 size 1 1\n", AfterCourseZero, "no room named 'Nowhere'")]
    [InlineData("jump Leap in A0 at 1.5 20 size 0 1\n", AfterCourseZero, "both sizes must be above 0")]
    [InlineData("finish in A0 at 1.5 60 size 1 1\n", 2, "needs one finish, has 2")]
    [InlineData("course 0 Again\n", AfterCourseZero, "number 0 is already used on line 2")]
    [InlineData("course zero Again\n", AfterCourseZero, "'zero' is not a course number")]
    [InlineData("cutdoor NoSuchDoor material M\n", AfterCourseZero, "no doorway named 'NoSuchDoor'")]
    [InlineData("rom A9 level 0\n", AfterCourseZero, "unknown entry 'rom'")]
    [InlineData("route in A0 at 1.5 69 stand crouch\n", AfterCourseZero, "cannot both crouch and stand")]
    public void A_bad_course_line_is_reported_with_its_line_and_what_is_wrong(string bad, int line, string expected)
    {
        var e = Assert.Throws<LayoutException>(() => ChaseCourseData.Generate(Courses(bad), "test.courses"));
        // Looks for one matching error among those collected, so further errors caused by the same
        // bad line do not fail the test.
        Assert.Contains(e.Errors, x => x.Line == line && x.Message.Contains(expected, StringComparison.Ordinal));
        Assert.Contains("test.courses", e.Message);
    }

    [Fact]
    public void A_room_before_any_course_and_a_doorway_between_courses_are_refused()
    {
        var e = Assert.Throws<LayoutException>(() => ChaseCourseData.Generate("room Lost level 0 x 100 103 z 0 5 height 3 walls M floor M ceiling M\n" + Courses(), "test.courses"));
        Assert.Contains(e.Errors, x => x.Line == 1 && x.Message.Contains("before any 'course' line", StringComparison.Ordinal));

        // Moves the near side of A1 to x = 3, where A0 ends, so the two rooms touch and the arch
        // is refused for joining two courses.
        var joined = Courses().Replace("room A1 level 0 x 10 13", "room A1 level 0 x 3 13", StringComparison.Ordinal) + "arch Gap A0 A1 at 35 width 1 height 2\n";
        e = Assert.Throws<LayoutException>(() => ChaseCourseData.Generate(joined, "test.courses"));
        Assert.Contains(e.Errors, x => x.Message.Contains("belong to different courses", StringComparison.Ordinal));
    }

    [Fact]
    public void A_course_too_short_or_missing_is_refused()
    {
        // With the start at z = 6 and the finish at 40 the run is only 34 m, under the 60 m
        // minimum.
        var shortRun = Courses().Replace("finish in A0 at 1.5 68", "finish in A0 at 1.5 40", StringComparison.Ordinal).Replace("route in A0 at 1.5 30", "route in A0 at 1.5 20", StringComparison.Ordinal);
        var e = Assert.Throws<LayoutException>(() => ChaseCourseData.Generate(shortRun, "test.courses"));
        Assert.Contains(e.Errors, x => x.Line == 2 && x.Message.Contains("a course runs 60 to 150 m", StringComparison.Ordinal));

        // Renumbering course 4 leaves a gap and also repeats number 0; only the gap is checked
        // here.
        var four = Courses().Replace("course 4 Run4", "course 0 Run4", StringComparison.Ordinal);
        e = Assert.Throws<LayoutException>(() => ChaseCourseData.Generate(four, "test.courses"));
        Assert.Contains(e.Errors, x => x.Message.Contains("no course number 4", StringComparison.Ordinal));
    }
}
