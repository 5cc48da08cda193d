/*
 * Checks WallCutter.Cut, which takes a wall face and its openings and returns the rectangles of
 * wall that remain. Two tests use fixed shapes. The theory builds random openings from a seed and
 * compares areas, bounds and overlaps, so it does not depend on how the wall is divided.
 */
using HushHouse.Game.House;

namespace HushHouse.Game.Tests.House;

public class WallCutterTests
{
    [Fact]
    public void A_doorway_from_the_floor_leaves_the_two_sides_and_a_lintel()
    {
        var pieces = WallCutter.Cut(new FaceRect(0, 5, 0, 3), [new FaceRect(2, 3, 0, 2.2f)]);
        Assert.Equal(3, pieces.Count);
        Assert.Contains(new FaceRect(0, 2, 0, 3), pieces);
        Assert.Contains(new FaceRect(3, 5, 0, 3), pieces);
        Assert.Contains(new FaceRect(2, 3, 2.2f, 3), pieces);
    }

    [Fact]
    public void An_opening_as_wide_and_high_as_the_wall_leaves_nothing()
    {
        Assert.Empty(WallCutter.Cut(new FaceRect(0, 5, 0, 3), [new FaceRect(-1, 6, -1, 4)]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_pieces_cover_exactly_the_wall_outside_the_openings(int seed)
    {
        var random = new Random(seed);
        var face = new FaceRect(0, 8, -0.2f, 3.1f);
        // Openings side by side, some touching the wall's ends or top, never overlapping each other.
        var holes = new List<FaceRect>();
        var a = (float)random.NextDouble();
        while (a < 8.5f)
        {
            var w = 0.5f + (float)random.NextDouble();
            // About one opening in three starts below the face's bottom at -0.2, and about one in
            // three ends above its top at 3.1, so cutting at the edges is exercised.
            var y0 = random.Next(3) == 0 ? -0.5f : (float)random.NextDouble() * 1.5f;
            var y1 = random.Next(3) == 0 ? 3.5f : y0 + 0.5f + (float)random.NextDouble();
            holes.Add(new FaceRect(a, a + w, y0, y1));
            // The next opening starts at or beyond this one's end, which keeps the holes apart and
            // lets their areas be added up below.
            a += w + (float)random.NextDouble() * 0.8f;
        }

        var pieces = WallCutter.Cut(face, holes);
        // Counts just the part of an opening inside the face: one from 7.5 to 8.3 on a face ending
        // at 8 gives a width of 0.5, and a negative overlap becomes 0.
        float Clip(FaceRect r) => Math.Max(0, Math.Min(r.A1, face.A1) - Math.Max(r.A0, face.A0)) * Math.Max(0, Math.Min(r.Y1, face.Y1) - Math.Max(r.Y0, face.Y0));
        var faceArea = (face.A1 - face.A0) * (face.Y1 - face.Y0);
        Assert.Equal(faceArea - holes.Sum(Clip), pieces.Sum(p => (p.A1 - p.A0) * (p.Y1 - p.Y0)), 3);
        foreach (var p in pieces)
        {
            Assert.True(p.A0 >= face.A0 && p.A1 <= face.A1 && p.Y0 >= face.Y0 && p.Y1 <= face.Y1, $"{p} leaves the wall");
            Assert.DoesNotContain(holes, h => Overlap(p, h));
            Assert.DoesNotContain(pieces, q => !q.Equals(p) && Overlap(p, q));
        }
    }

    /// <summary>
    /// Rectangles that merely share an edge, or overlap by less than 1e-4 through rounding, do not
    /// count as overlapping.
    /// </summary>
    private static bool Overlap(FaceRect a, FaceRect b) =>
        a.A0 < b.A1 - 1e-4f && b.A0 < a.A1 - 1e-4f && a.Y0 < b.Y1 - 1e-4f && b.Y0 < a.Y1 - 1e-4f;
}
