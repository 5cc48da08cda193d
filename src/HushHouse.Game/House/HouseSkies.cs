using HushHouse.Engine.Rendering;

namespace HushHouse.Game.House;

/// <summary>One night over the house: the sky seen through its windows and the air inside.</summary>
public sealed record HouseSky(string Name, string Title, string Line, string SkyBox, Color Ambient, Color FogColor, float FogDensity);

/// <summary>
/// The nights the sky screen offers, by index ("SelectedSkyBox"). Each sets the sky and the fog of the
/// house, in the level and behind the menu alike; thicker fog means the player sees less far, not the resident.
/// </summary>
public static class HouseSkies
{
    public static readonly HouseSky[] All =
    [
        new("Moonlit", "MOONLIT", "A clear cold night. The moon looks in through every window.", SkyBoxes.Night,
            new Color(0.075f, 0.075f, 0.092f), new Color(0.012f, 0.012f, 0.016f), 0.07f),
        new("Storm", "STORM", "Low clouds, no stars. The house is darker than it has ever been.", SkyBoxes.Storm,
            new Color(0.058f, 0.062f, 0.075f), new Color(0.018f, 0.02f, 0.024f), 0.085f),
        new("Fog", "FOG", "A grey fog has crept in under the doors. You will not see it coming.", SkyBoxes.Fog,
            new Color(0.085f, 0.087f, 0.095f), new Color(0.075f, 0.078f, 0.085f), 0.12f),
    ];

    /// <summary>The sky at <paramref name="index"/>; an index out of range (an old or damaged store) is the first.</summary>
    public static HouseSky ByIndex(int index) => (uint)index < (uint)All.Length ? All[index] : All[0];

    public static void Apply(RenderSettings look, HouseSky sky)
    {
        look.SkyBox = sky.SkyBox;
        look.AmbientColor = sky.Ambient;
        look.FogColor = sky.FogColor;
        look.FogDensity = sky.FogDensity;
    }
}
