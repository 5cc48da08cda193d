/*
 * Builds the loading screen and defines the colours that the HUD code also draws with. TitleScreen
 * makes the canvas and titled panel, the tagline, bar and percentage label are added to that
 * panel, and a SplashLoader then receives the bar's fill and the label. The widgets therefore have
 * to exist before the loader is created.
 */
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Loading;

namespace HushHouse.Game.Scenes;

/// <summary>The first scene: the game's name over a dark backdrop and the progress bar into the menu.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var panel = TitleScreen.Build(scene, "SplashCanvas", "SplashPanel", titleHeight: 120, titleSize: 96f);
        UiBuilder.Label(panel, "Tagline", UiBuilder.Centered(0, 0, 900, 40), "keep quiet. keep hidden. get out.", 28f, Palette.Ash);
        var fill = UiBuilder.ProgressBar(panel, "ProgressBar", UiBuilder.Centered(0, 170, 640, 18), Palette.Charcoal, Palette.Ember);
        var text = UiBuilder.Label(panel, "ProgressText", UiBuilder.Centered(0, 210, 200, 36), "0%", 26f, Palette.Bone);

        scene.Create("SplashLoader").AddComponent(new SplashLoader { progressFill = fill, progressText = text });
    }
}

/// <summary>The game's colours, shared by every screen.</summary>
public static class Palette
{
    public static readonly Color Night = Color.FromHex("#0B0A0D");
    public static readonly Color Charcoal = Color.FromHex("#26222A");
    public static readonly Color Ash = Color.FromHex("#8C8590");
    public static readonly Color Bone = Color.FromHex("#E8DFCF");
    /// <summary>
    /// Colours the progress fill here as well as the HUD's hearts and slider fills, so changing it
    /// recolours them together.
    /// </summary>
    public static readonly Color Ember = Color.FromHex("#B3261E");
    public static readonly Color Button = Color.FromHex("#3A2F33");
}
