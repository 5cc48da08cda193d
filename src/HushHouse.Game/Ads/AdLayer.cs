using HushHouse.Engine;
using HushHouse.Engine.Console;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Services;
using HushHouse.Engine.Services.Ads;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Ads;

/// <summary>
/// Puts the ad layer into the game: every scene's content starts with the services handler and the ad
/// manager (the first ones of a run stay, later copies remove themselves), and every scene has an ad-break
/// object, so any scene started directly has the whole ad layer.
/// </summary>
public static class AdLayer
{
    /// <summary>Draws above the game's screens; the test ads and their placeholders draw above it.</summary>
    public const int AdBreakSortOrder = 5_000;

    public const string ServicesObjectName = "TVK_ServicesHandler";
    public const string ManagerObjectName = "Ads_Manager";
    public const string AdBreakPanelName = "AdBreakPanel";
    public const string AdsHelperObjectName = "AdsHelper";

    private static readonly Color PanelBackdrop = Color.FromHex("#0B0A0D").WithAlpha(0.92f);
    private static readonly Color Bone = Color.FromHex("#E8DFCF");
    private static readonly Color Charcoal = Color.FromHex("#26222A");
    private static readonly Color Ember = Color.FromHex("#B3261E");

    /// <summary>Hooks the ad layer's log and console command into an engine.</summary>
    public static void Register(GameEngine engine, CommandConsole? console)
    {
        GameLog.Current = engine.Log;
        // The back keys (Escape, a gamepad's Start or B) close a test ad rather than reaching the game under it.
        OutsideServices.Of(engine).Screen.CloseInputs = [InputNames.Pause, MenuInputNames.Cancel];
        if (console is not null) AdsConsoleCommands.Register(console);
    }

    /// <summary>A scene builder whose scene starts with the two long-lived ad objects and has an ad-break object.</summary>
    public static SceneBuilder WithAdLayer(SceneBuilder content) => scene =>
    {
        BuildServicesHandler(scene);
        BuildManager(scene);
        content(scene);
        if (!HasAdsHelper(scene)) scene.Create(AdsHelperObjectName).AddComponent(new AdsHelper());
    };

    public static GameObject BuildServicesHandler(Scene scene)
    {
        var go = scene.Create(ServicesObjectName);
        go.AddComponent(new TVK_ServicesHandler());
        return go;
    }

    public static GameObject BuildManager(Scene scene)
    {
        var go = scene.Create(ManagerObjectName);
        var manager = new Ads_Manager();
        AdUnitSettings.Load(scene.Engine.DataFolder, scene.Engine.Log).ApplyTo(manager);

        var canvas = go.CreateChild("AdBreakCanvas");
        canvas.AddComponent(new Canvas { SortOrder = AdBreakSortOrder });
        var panel = UiBuilder.Panel(canvas, AdBreakPanelName, UiRect.Stretch(), PanelBackdrop);
        UiBuilder.Label(panel, "AdBreakText", UiBuilder.Centered(0, -40, 900, 60), "Advertisement", 40f, Bone);
        manager.panelDelay = panel;
        manager.fillImage = UiBuilder.ProgressBar(panel, "AdBreakBar", UiBuilder.Centered(0, 40, 520, 16), Charcoal, Ember);
        panel.SetActive(false);

        go.AddComponent(manager);
        return go;
    }

    private static bool HasAdsHelper(Scene scene)
    {
        foreach (var c in scene.Engine.Objects.Components)
            if (c is AdsHelper && c.GameObject.Scene == scene) return true;
        return false;
    }
}
