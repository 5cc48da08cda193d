using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Scenes;

/// <summary>The dark screen with the game's name that the splash and the loading screen share.</summary>
public static class TitleScreen
{
    /// <summary>Camera, canvas, a night panel with the vignette and the title; returns the panel to put the rest on.</summary>
    public static GameObject Build(Scene scene, string canvasName, string panelName, float titleHeight, float titleSize)
    {
        scene.Create("Main Camera").AddComponent(new Camera { Background = Palette.Night });
        var canvas = UiBuilder.Canvas(scene, canvasName);
        var panel = UiBuilder.Panel(canvas, panelName, UiRect.Stretch(), Palette.Night);
        UiBuilder.Image(panel, "Vignette", UiRect.Stretch(), Color.Black.WithAlpha(0.35f), "vignette").RaycastTarget = false;
        UiBuilder.Label(panel, "Title", UiBuilder.Centered(0, -90, 900, titleHeight), "HUSH HOUSE", titleSize, Palette.Bone);
        return panel;
    }
}
