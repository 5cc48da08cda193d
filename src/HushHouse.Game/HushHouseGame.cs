using HushHouse.Engine;
using HushHouse.Engine.Console;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;

namespace HushHouse.Game;

/// <summary>Registers the game with an engine: its input names, its scenes and its console commands.</summary>
public static class HushHouseGame
{
    public static void Register(GameEngine engine, CommandConsole? console = null)
    {
        foreach (var axis in InputNames.Axes) engine.Input.RegisterAxis(axis);
        foreach (var button in InputNames.Buttons) engine.Input.RegisterButton(button);

        engine.Scenes.Register(SceneNames.Splash, SceneNames.SplashIndex, SplashScene.Build);
        engine.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, MainMenuScene.Build);
    }

    /// <summary>A ready engine with the game registered and its first scene loaded.</summary>
    public static GameEngine Create(EngineOptions options, CommandConsole? console = null, string firstScene = SceneNames.Splash)
    {
        var engine = new GameEngine(options);
        Register(engine, console);
        engine.Start(firstScene);
        return engine;
    }
}
