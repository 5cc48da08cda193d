using HushHouse.Engine.Rendering;
using HushHouse.Tests.Shared;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// The game, headless, with its scenes and commands registered and its first scene loaded. Unless asked for
/// <paramref name="startupAppOpen"/>, the run starts as if its first app-open ad had been handled: tests that
/// drive the game are not covered by the ad a player sees a few seconds after start. Likewise, unless asked
/// for <paramref name="firstStart"/>, a brightness is stored, so the splash leads straight to the menu
/// instead of the brightness screen of a first start.
/// </summary>
public sealed class TestGame : HeadlessHarness
{
    public TestGame(string firstScene = "Splash", string? dataFolder = null, bool offline = false, int seed = 1, bool startupAppOpen = false, bool firstStart = false)
        : base(dataFolder, offline, seed, HushHouseGame.Product)
    {
        if (!firstStart && !BrightnessPreference.IsChosen(Engine.Prefs)) BrightnessPreference.Key.Write(Engine.Prefs, BrightnessPreference.Default);
        HushHouseGame.Register(Engine, Console);
        Engine.Start(firstScene);
        if (!startupAppOpen) HushHouse.Game.Ads.Ads_Manager.firstOpen = false;
    }
}
