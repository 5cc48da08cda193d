using System.Text.Json;
using HushHouse.Engine.App;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Services;
using HushHouse.Engine.Ui;
using HushHouse.Game.Ads;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Ads;

/// <summary>
/// The game headless for ad tests: online unless asked otherwise, files placed in the data folder before
/// the start, every log line recorded with the game time it was written at, and a small room with a
/// pause panel to stand in for a level.
/// </summary>
public sealed class AdGame : IDisposable
{
    private readonly TempFolder _folder = new();

    public const string RoomScene = "AdTestRoom";

    public AdGame(bool offline = false, string? remoteSettings = null, string? adsTesting = null, string firstScene = "Splash", bool startupAppOpen = false)
    {
        var folder = _folder.Path;
        if (remoteSettings is not null) File.WriteAllText(Path.Combine(folder, "remote-settings.json"), remoteSettings);
        if (adsTesting is not null) File.WriteAllText(Path.Combine(folder, "ads-testing.json"), adsTesting);
        Game = new TestGame(firstScene, folder, offline, startupAppOpen: startupAppOpen);
        if (!offline) Engine.App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Engine.Log.LineWritten += (_, line) => Lines.Add((Engine.Time.TimeAsDouble, line));
        Engine.Scenes.Register(RoomScene, Engine.Scenes.Registered.Max(r => r.Index) + 1, AdLayer.WithAdLayer(BuildRoom));
    }

    public TestGame Game { get; }
    public HushHouse.Engine.GameEngine Engine => Game.Engine;
    public OutsideServices Services => OutsideServices.Of(Engine);
    public List<(double Time, string Text)> Lines { get; } = new();

    public void Run(string script) => Assert.Equal(0, Game.Run(script));

    public JsonElement Dump()
    {
        Run("dump");
        return Game.Output.LastJson;
    }

    public static bool HasPanel(JsonElement dump, string name) =>
        dump.GetProperty("ui").GetProperty("panels").EnumerateArray().Any(p => p.GetString() == name);

    public static string? Text(JsonElement dump, string name) =>
        dump.GetProperty("ui").GetProperty("texts").TryGetProperty(name, out var t) ? t.GetString() : null;

    public IEnumerable<string> Logged(string exact) => Lines.Select(l => l.Text).Where(t => t == exact);

    public int IndexOf(string exact, int from = 0) => Lines.FindIndex(from, l => l.Text == exact);

    /// <summary>The analytics events written so far, as parsed lines.</summary>
    public List<JsonElement> Events() => Services.Analytics.Events.ReadAll().Select(l => JsonDocument.Parse(l).RootElement).ToList();

    public List<JsonElement> EventsNamed(string name) => Events().Where(e => e.GetProperty("name").GetString() == name).ToList();

    public List<JsonElement> Reports() => Services.Attribution.Reports.ReadAll().Select(l => JsonDocument.Parse(l).RootElement).ToList();

    public void Dispose()
    {
        Game.Dispose();
        _folder.Dispose();
    }

    private static void BuildRoom(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, "RoomCanvas");
        var pause = UiBuilder.Panel(canvas, "PausePanel", UiRect.Stretch(), HushHouse.Engine.Rendering.Color.Black.WithAlpha(0.5f));
        pause.SetActive(false);
        scene.Create("Session").AddComponent(new PauseStandIn { pausePanel = pause });
    }
}

/// <summary>What the level's pause control will do: stop game time and sound, show the pause panel, run the pause ad break.</summary>
public sealed class PauseStandIn : Component
{
    public GameObject? pausePanel;

    public void Pause()
    {
        Engine.TimeArbiter.Hold(HushHouse.Game.Core.TimeHolders.Pause);
        Engine.Audio.Paused = true;
        pausePanel?.SetActive(true);
        AdCalls.PauseAdBreak();
    }
}
