using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;

namespace HushHouse.Game.Scenes;

/// <summary>The front end. For now a title and a quit control; the full menu comes with the front-end work.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        scene.Create("Main Camera").AddComponent(new Camera { Background = Palette.Night });
        var canvas = UiBuilder.Canvas(scene, "MenuCanvas");
        var panel = UiBuilder.Panel(canvas, "MainMenuPanel", UiRect.Stretch(), Palette.Night);
        UiBuilder.Label(panel, "Title", UiBuilder.Centered(0, -160, 900, 110), "HUSH HOUSE", 84f, Palette.Bone);
        var quit = UiBuilder.Button(panel, "QuitButton", UiBuilder.Centered(0, 120, 280, 64), "QUIT", Palette.Button, 28f, Palette.Bone);
        quit.OnClick.AddListener(() => scene.Engine.App.Quit());
    }
}
