using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Loading;

namespace HushHouse.Game.Scenes;

/// <summary>The "LoadScene" scene: a dark screen with the game's name, the loading messages and the bar, while the next scene loads.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Main Camera").AddComponent(new Camera { Background = Palette.Night });
        var canvas = UiBuilder.Canvas(scene, "LoadingCanvas");
        var panel = UiBuilder.Panel(canvas, "LoadingPanel", UiRect.Stretch(), Palette.Night);
        UiBuilder.Image(panel, "Vignette", UiRect.Stretch(), Color.Black.WithAlpha(0.35f), "vignette").RaycastTarget = false;
        UiBuilder.Label(panel, "Title", UiBuilder.Centered(0, -90, 900, 100), "HUSH HOUSE", 72f, Palette.Bone);
        var text = UiBuilder.Label(panel, "LoadingText", UiBuilder.Centered(0, 60, 900, 36), "", 24f, Palette.Ash);
        var bar = UiBuilder.ProgressBar(panel, "LoadingBar", UiBuilder.Centered(0, 130, 640, 18), Palette.Charcoal, Palette.Ember);
        UiBuilder.Label(panel, "LoadingTip", UiBuilder.Centered(0, 250, 1000, 32), "It hears you run. It does not hear you crouch.", 22f, Palette.Ash);

        var loader = scene.Create("SceneLoader");
        loader.AddComponent(new SceneLoader { loadingBar = bar });
        loader.AddComponent(new LoadingMessages { label = text });
    }
}
