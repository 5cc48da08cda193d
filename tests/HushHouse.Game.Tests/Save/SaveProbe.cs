using System.Text;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Save;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.World;

namespace HushHouse.Game.Tests.Save;

/// <summary>What a test needs of a level's saved objects: their states now, and a save file made from them.</summary>
public static class SaveProbe
{
    public static SaveGameManager Manager(LevelPlayer p) => p.Component<SaveGameManager>();

    /// <summary>Every registered object's state, by save identity.</summary>
    public static Dictionary<int, SavedState> States(LevelPlayer p)
    {
        var states = new Dictionary<int, SavedState>();
        foreach (var entry in Manager(p).objectsToSave)
            if (entry.GetElement(p.Component<Inventory>()) is { } s) states.Add(s.Id, s);
        return states;
    }

    /// <summary>The save identity of the object named <paramref name="objectName"/> that carries a <typeparamref name="T"/>.</summary>
    public static ObjectSaveID Identity<T>(LevelPlayer p, string objectName) where T : HushHouse.Engine.Objects.Component =>
        On<T>(p, objectName).GetComponent<ObjectSaveID>() ?? throw new Xunit.Sdk.XunitException($"'{objectName}' has no save identity");

    public static T On<T>(LevelPlayer p, string objectName) where T : HushHouse.Engine.Objects.Component =>
        p.Game.Engine.Objects.Components.OfType<T>().Single(c => !c.IsDestroyed && c.Name == objectName);

    /// <summary>The text of a save file of <paramref name="states"/>, then <paramref name="extraLines"/> before "lifes".</summary>
    public static string FileText(int? level, IEnumerable<SavedState> states, int lifes, params string[] extraLines)
    {
        var text = Encoding.UTF8.GetString(SaveFileFormat.Write(level, states, lifes));
        var at = text.IndexOf("  <lifes>", StringComparison.Ordinal);
        return text[..at] + string.Concat(extraLines.Select(l => "  " + l + "\n")) + text[at..];
    }

    public static string PathIn(string folder) => Path.Combine(folder, SaveGameManager.FileName);

    /// <summary>Opens level <paramref name="level"/> on <paramref name="folder"/> as continued from the menu.</summary>
    public static LevelPlayer Continue(int level, string folder) =>
        LevelPlayer.Open(level, dataFolder: folder, extraPrefs: $"pref set {PrefKeys.LoadGame.Name} int 1; ");
}
