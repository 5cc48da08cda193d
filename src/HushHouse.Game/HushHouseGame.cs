using HushHouse.Engine;
using HushHouse.Engine.App;
using HushHouse.Engine.Console;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Ads;
using HushHouse.Game.Assets;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;

namespace HushHouse.Game;

/// <summary>
/// Registers the game with an engine: its input names, sounds and textures, its scenes and its console
/// vocabulary and commands. The product (name, data folder, log file) goes in earlier, through the options.
/// </summary>
public static class HushHouseGame
{
    public static ProductInfo Product { get; } = new("Hush House", "hushhouse");

    public static void Register(GameEngine engine, CommandConsole? console = null)
    {
        foreach (var axis in InputNames.Axes) engine.Input.RegisterAxis(axis);
        foreach (var button in InputNames.Buttons) engine.Input.RegisterButton(button);
        foreach (var button in MenuInputNames.Buttons) engine.Input.RegisterButton(button);
        foreach (var url in Frontend.MenuLinks.All) engine.App.Links.Allow(url);
        GameAssets.Register(engine);

        AdLayer.Register(engine, console);
        if (console is not null)
        {
            console.PlayerTag = Tags.Player;
            console.AddSettingsAssembly(typeof(HushHouseGame).Assembly); // get reads the ad policy's static settings
            World.WorldCommands.Register(console);
        }

        // Every scene starts with the ad layer's two long-lived objects and has keyboard and gamepad focus
        // (a full-screen ad can show over any scene, and its close control must be reachable): register scenes through this.
        void Scene(string name, int index, SceneBuilder build) => engine.Scenes.Register(name, index, AdLayer.WithAdLayer(Scenes.Menu.MenuKit.WithNavigator(build)));

        Scene(SceneNames.Splash, SceneNames.SplashIndex, SplashScene.Build);
        Scene(SceneNames.MainMenu, SceneNames.MainMenuIndex, Scenes.Menu.MainMenuScene.Build);
        Scene(SceneNames.LoadScene, SceneNames.LoadSceneIndex, LoadingScene.Build);
        Scene(SceneNames.GamePlay, SceneNames.GamePlayIndex, Scenes.HouseScene.BuildGamePlay);
        Scene(SceneNames.HorrorChase, SceneNames.HorrorChaseIndex, Scenes.Chase.ChaseScene.Build);
        Scene(SceneNames.Calibration, SceneNames.CalibrationIndex, CalibrationScene.Build);
        Scene(RenderTestScene.Name, RenderTestScene.BuildIndex, RenderTestScene.Build); // renderer look-development room
    }

    /// <summary>
    /// Starts making, on worker threads, what every level needs and all engines of the process share (the
    /// house's sounds, the house's geometry read from its layout), so the first level finds it ready instead
    /// of making it while the player waits.
    /// </summary>
    public static void BeginWarmUp()
    {
        Warm(() => _ = HouseSounds.Shared);
        Warm(() => _ = House.HouseLayoutData.Geometry);
    }

    private static void Warm(Action make) => ThreadPool.UnsafeQueueUserWorkItem(_ =>
    {
        try
        {
            make();
        }
        catch (Exception)
        {
            // Made once and kept, failure included: the level that needs it meets the same error and reports it.
        }
    }, null);

    /// <summary>A ready engine with the game registered and its first scene loaded.</summary>
    public static GameEngine Create(EngineOptions options, CommandConsole? console = null, string firstScene = SceneNames.Splash)
    {
        if (options.Product == ProductInfo.Unnamed) options.Product = Product;
        var engine = new GameEngine(options);
        Register(engine, console);
        engine.Start(firstScene);
        return engine;
    }
}
