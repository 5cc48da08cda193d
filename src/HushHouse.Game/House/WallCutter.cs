namespace HushHouse.Game.House;

/// <summary>A rectangle on a wall's face: along the wall (A) and up (Y).</summary>
public readonly record struct FaceRect(float A0, float A1, float Y0, float Y1)
{
    public bool IsEmpty => A1 - A0 <= WallCutter.Epsilon || Y1 - Y0 <= WallCutter.Epsilon;
}

/// <summary>
/// Cuts openings out of a wall face and returns the solid remainder as few rectangles: the face is split
/// on every opening edge, the solid cells are joined upward into columns, and equal neighbouring columns merge.
/// </summary>
public static class WallCutter
{
    public const float Epsilon = 0.001f;

    public static List<FaceRect> Cut(FaceRect face, IReadOnlyList<FaceRect> holes)
    {
        var result = new List<FaceRect>();
        if (face.IsEmpty) return result;

        var xs = new List<float> { face.A0, face.A1 };
        var ys = new List<float> { face.Y0, face.Y1 };
        foreach (var h in holes)
        {
            AddInside(xs, h.A0, face.A0, face.A1);
            AddInside(xs, h.A1, face.A0, face.A1);
            AddInside(ys, h.Y0, face.Y0, face.Y1);
            AddInside(ys, h.Y1, face.Y0, face.Y1);
        }
        xs = Distinct(xs);
        ys = Distinct(ys);

        // Open rectangles keyed by their vertical span; each is extended while the next column has the same span.
        var open = new Dictionary<(float, float), int>();
        var spans = new List<(float Y0, float Y1)>();
        for (var i = 0; i + 1 < xs.Count; i++)
        {
            var a0 = xs[i];
            var a1 = xs[i + 1];
            var mid = (a0 + a1) * 0.5f;
            spans.Clear();
            var runStart = float.NaN;
            for (var j = 0; j + 1 < ys.Count; j++)
            {
                var solid = !InsideAny(holes, mid, (ys[j] + ys[j + 1]) * 0.5f);
                if (solid && float.IsNaN(runStart)) runStart = ys[j];
                if (!solid && !float.IsNaN(runStart))
                {
                    spans.Add((runStart, ys[j]));
                    runStart = float.NaN;
                }
            }
            if (!float.IsNaN(runStart)) spans.Add((runStart, ys[^1]));

            var next = new Dictionary<(float, float), int>();
            foreach (var span in spans)
            {
                if (open.TryGetValue(span, out var index))
                {
                    result[index] = result[index] with { A1 = a1 };
                    next[span] = index;
                }
                else
                {
                    next[span] = result.Count;
                    result.Add(new FaceRect(a0, a1, span.Y0, span.Y1));
                }
            }
            open = next;
        }
        return result;
    }

    private static void AddInside(List<float> list, float v, float min, float max)
    {
        if (v > min + Epsilon && v < max - Epsilon) list.Add(v);
    }

    private static List<float> Distinct(List<float> values)
    {
        values.Sort();
        var result = new List<float>(values.Count);
        foreach (var v in values)
            if (result.Count == 0 || v - result[^1] > Epsilon) result.Add(v);
        return result;
    }

    private static bool InsideAny(IReadOnlyList<FaceRect> holes, float a, float y)
    {
        foreach (var h in holes)
            if (a > h.A0 && a < h.A1 && y > h.Y0 && y < h.Y1) return true;
        return false;
    }
}
