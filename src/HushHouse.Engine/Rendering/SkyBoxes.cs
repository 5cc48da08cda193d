namespace HushHouse.Engine.Rendering;

/// <summary>A sky drawn as a gradient dome: colour overhead, at the horizon and below it, with optional stars and moon.</summary>
public sealed record SkyBox(string Name, Color Zenith, Color Horizon, Color Ground, float Stars, Color Moon);

/// <summary>The skies the game can choose between, by name and by index (the sky selection screen uses the index).</summary>
public static class SkyBoxes
{
    public const string Night = "Night";
    public const string Dusk = "Dusk";
    public const string Storm = "Storm";
    public const string BloodMoon = "BloodMoon";
    public const string Fog = "Fog";

    private static readonly SkyBox[] All =
    [
        new(Night, new Color(0.01f, 0.015f, 0.04f), new Color(0.06f, 0.07f, 0.11f), new Color(0.015f, 0.015f, 0.02f), 0.8f, new Color(0.75f, 0.78f, 0.85f)),
        new(Dusk, new Color(0.05f, 0.04f, 0.12f), new Color(0.45f, 0.2f, 0.12f), new Color(0.04f, 0.03f, 0.03f), 0.2f, Color.Clear),
        new(Storm, new Color(0.03f, 0.035f, 0.04f), new Color(0.12f, 0.13f, 0.14f), new Color(0.02f, 0.02f, 0.02f), 0f, Color.Clear),
        new(Fog, new Color(0.09f, 0.095f, 0.1f), new Color(0.16f, 0.165f, 0.17f), new Color(0.06f, 0.062f, 0.066f), 0f, Color.Clear),
        new(BloodMoon, new Color(0.03f, 0.005f, 0.01f), new Color(0.16f, 0.03f, 0.03f), new Color(0.02f, 0.005f, 0.005f), 0.5f, new Color(0.85f, 0.2f, 0.12f)),
    ];

    public static int Count => All.Length;

    public static SkyBox ByIndex(int index) => All[((index % All.Length) + All.Length) % All.Length];

    public static SkyBox? Find(string? name)
    {
        if (name is null) return null;
        foreach (var s in All)
            if (s.Name == name) return s;
        return null;
    }
}
