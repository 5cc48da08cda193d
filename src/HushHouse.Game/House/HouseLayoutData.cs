namespace HushHouse.Game.House;

/// <summary>The game's own house plan, shipped inside the game assembly, and the geometry made from it.</summary>
public static class HouseLayoutData
{
    public const string ResourceName = "HushHouse.Game.house.layout";
    public const string SourceName = "house.layout";

    private static readonly Lazy<HouseGeometry> Built = new(() => HouseGenerator.Generate(LayoutParser.Parse(ReadText(), SourceName), SourceName));

    /// <summary>The house, built once and shared: it is read-only data.</summary>
    public static HouseGeometry Geometry => Built.Value;

    public static string ReadText()
    {
        using var stream = typeof(HouseLayoutData).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The house plan '{ResourceName}' is missing from the game assembly.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
