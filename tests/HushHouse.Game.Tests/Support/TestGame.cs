using HushHouse.Tests.Shared;

namespace HushHouse.Game.Tests.Support;

/// <summary>The game, headless, with its scenes and commands registered and its first scene loaded.</summary>
public sealed class TestGame : HeadlessHarness
{
    public TestGame(string firstScene = "Splash", string? dataFolder = null, bool offline = false, int seed = 1)
        : base(dataFolder, offline, seed, HushHouseGame.Product)
    {
        HushHouseGame.Register(Engine, Console);
        Engine.Start(firstScene);
    }
}
