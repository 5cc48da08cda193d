using HushHouse.Game.House;

namespace HushHouse.Game.Scenes.Chase;

/// <summary>The game's own chase courses, shipped inside the game assembly, and what is made from them.</summary>
public static class ChaseCourseData
{
    public const string ResourceName = "HushHouse.Game.chase.courses";
    public const string SourceName = "chase.courses";

    private static readonly Lazy<ChaseCourses> Built = new(() => Generate(ReadText()));

    /// <summary>The courses, worked out once and shared: they are read-only data.</summary>
    public static ChaseCourses Courses => Built.Value;

    /// <summary>Reads and works out a course file; the house's materials are there for it to use.</summary>
    public static ChaseCourses Generate(string text, string source = SourceName)
    {
        var layout = CourseParser.Parse(text, source);
        var own = new HashSet<string>(layout.House.Materials.Select(m => m.Name), StringComparer.Ordinal);
        foreach (var m in HouseLayoutData.Geometry.Materials)
            if (own.Add(m.Name)) layout.House.Materials.Add(m);
        return CourseGenerator.Generate(layout, source);
    }

    public static string ReadText()
    {
        using var stream = typeof(ChaseCourseData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The chase courses '{ResourceName}' are missing from the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
