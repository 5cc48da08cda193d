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
        var panel = TitleScreen.Build(scene, "LoadingCanvas", "LoadingPanel", titleHeight: 100, titleSize: 72f);
        var text = UiBuilder.Label(panel, "LoadingText", UiBuilder.Centered(0, 60, 900, 36), "", 24f, Palette.Ash);
        var bar = UiBuilder.ProgressBar(panel, "LoadingBar", UiBuilder.Centered(0, 130, 640, 18), Palette.Charcoal, Palette.Ember);
        UiBuilder.Label(panel, "LoadingTip", UiBuilder.Centered(0, 250, 1000, 32), "It hears you run. It does not hear you crouch.", 22f, Palette.Ash);

        var loader = scene.Create("SceneLoader");
        loader.AddComponent(new SceneLoader { loadingBar = bar });
        loader.AddComponent(new LoadingMessages { label = text });
    }
}
