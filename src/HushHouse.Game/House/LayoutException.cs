namespace HushHouse.Game.House;

/// <summary>One problem in a layout: the line it is on (0 when it concerns the whole file), the field, what is wrong.</summary>
public sealed record LayoutError(int Line, string? Field, string Message)
{
    public override string ToString() =>
        (Line > 0 ? $"line {Line}" : "layout") + (Field is null ? "" : $", {Field}") + ": " + Message;
}

/// <summary>A layout that cannot be built; lists every problem found, each with its line.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string source, IReadOnlyList<LayoutError> errors)
        : base(Describe(source, errors))
    {
        Source = source;
        Errors = errors;
    }

    public new string Source { get; }
    public IReadOnlyList<LayoutError> Errors { get; }

    private static string Describe(string source, IReadOnlyList<LayoutError> errors)
    {
        var head = errors.Count == 1 ? $"{source}: 1 problem" : $"{source}: {errors.Count} problems";
        return head + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e));
    }
}
