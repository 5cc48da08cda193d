using System.Text.Json;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>The game on its menu, with the steps the front-end tests repeat: console lines, and what the screen shows.</summary>
public sealed class MenuPlayer : IDisposable
{
    /// <summary>Starts on the splash (where stored keys can be set before the menu reads them), then opens <paramref name="firstScene"/>.</summary>
    public MenuPlayer(string firstScene = SceneNames.MainMenu, bool offline = true)
    {
        Game = new TestGame(firstScene: SceneNames.Splash, offline: offline);
        if (firstScene != SceneNames.Splash) Run($"scene {firstScene}");
    }

    public TestGame Game { get; }

    public void Run(string script) => Assert.Equal(0, Game.Run(script));

    public JsonElement Dump()
    {
        Run("dump");
        return Game.Output.LastJson;
    }

    public string Scene => Dump().GetProperty("scene").GetString()!;

    public bool PanelShown(string name) => Names(Dump(), "panels").Contains(name);

    public bool Pressable(string button) => Names(Dump(), "buttons").Contains(button);

    public string Text(string label) =>
        Dump().GetProperty("ui").GetProperty("texts").TryGetProperty(label, out var t) ? t.GetString()! : "";

    public string Focused()
    {
        Run("get UiNavigator.FocusedName");
        return Game.Output.LastJson.GetProperty("value").GetString()!;
    }

    /// <summary>Whether the named overlay is what the pointer meets at the centre of a control (it covers the screen).</summary>
    public bool Covers(string overlay, string control)
    {
        var engine = Game.Engine;
        var centre = engine.Objects.FindByName(control, includeInactive: true)!.GetComponent<HushHouse.Engine.Ui.UiRect>()!.ScreenRect.Center;
        for (var t = engine.Ui.Raycast(centre)?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.Name == overlay) return true;
        return false;
    }

    /// <summary>Closes the test ads on screen, if any: the app-open ad that follows a rewarded ad comes up as it closes.</summary>
    public void CloseAnyAd()
    {
        for (var i = 0; i < 3 && Pressable("TestAdCloseButton"); i++) Run("ads close; frames 2");
    }

    public bool Logged(string line) => Game.Engine.Log.History().Any(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>
    /// From the gender screen through the choices, each left as it stands, to the evening; the wait lets the
    /// ad break of leaving the difficulty screen pass.
    /// </summary>
    public const string ThroughSelections =
        "click GenderNextButton; click SkinNextButton; click TexturePlayButton; click ToolPlayButton; click SkyNextButton; click DifficultyNextButton; wait 2.5";

    /// <summary>From the main screen through the play flow to a mode's level list.</summary>
    public void OpenLevelList(bool chase = false) =>
        Run($"click PlayButton; {ThroughSelections}; click HouseAtNightButton; click {(chase ? "ChaseModeButton" : "EscapeModeButton")}; frames 1");

    private static List<string> Names(JsonElement dump, string list) =>
        dump.GetProperty("ui").GetProperty(list).EnumerateArray().Select(e => e.GetString()!).ToList();

    public void Dispose() => Game.Dispose();
}
