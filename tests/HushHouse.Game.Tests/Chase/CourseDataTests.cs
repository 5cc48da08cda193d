/*
 * Checks the course data the game ships with, read through ChaseCourseData.Courses, against the
 * limits of CourseGenerator and the count in ChaseCourses, so an edit to the data that breaks them
 * fails here.
 */
using HushHouse.Game.House;
using HushHouse.Game.Scenes.Chase;

namespace HushHouse.Game.Tests.Chase;

public class CourseDataTests
{
    [Fact]
    public void The_shipped_courses_are_five_runs_of_proper_length_each_with_its_own_look()
    {
        var courses = ChaseCourseData.Courses.Courses;
        // Compares order as well as content: the indexes must run from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, ChaseCourses.CourseCount), courses.Select(c => c.Index));
        foreach (var c in courses)
        {
            Assert.InRange(c.Length, CourseGenerator.MinLength, CourseGenerator.MaxLength);
            Assert.NotEmpty(c.Obstacles);
            Assert.NotEmpty(c.Jumps);
            Assert.Contains(c.Route, p => p.Crouch);
        }
        Assert.Equal(courses.Count, courses.Select(c => c.Def.Look).Distinct().Count());
        // Joins the first room's two material names, so courses may share a wall or a floor but
        // not the pair.
        Assert.Equal(courses.Count, courses.Select(c => c.Rooms[0].WallMaterial + c.Rooms[0].FloorMaterial).Distinct().Count());
        Assert.NotNull(courses[0].CutDoor);
    }
}
