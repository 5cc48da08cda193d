using System.Collections;
using System.Globalization;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Storage;
using HushHouse.Game.Ads;
using HushHouse.Game.Core;
using HushHouse.Game.Level.Save;
using HushHouse.Game.World;

namespace HushHouse.Game.Level;

/// <summary>
/// The level's save file and its two ways on: "save.xml" written with every registered object and the
/// lives left, read back when a continued level starts; on to the next level, or the same level again.
/// </summary>
public sealed class SaveGameManager : Component
{
    public const string FileName = "save.xml";

    public static SaveGameManager? instance;

    /// <summary>The session whose lives are saved and restored and which leaves for the menu.</summary>
    public ISavedSession? gameControll;

    /// <summary>The player's hand and reach: a held item is saved as held, broken planks count again.</summary>
    public Inventory? inventory;
    public Interact? reach;

    /// <summary>The save file's full name; empty when the game keeps no data folder.</summary>
    public string path = "";

    /// <summary>The level being played, handed in by the scene's builder.</summary>
    public CurrentLevel currentLevel = CurrentLevel.FirstWithNothingStored;

    /// <summary>The number of the level being played.</summary>
    public int num => currentLevel.Number;

    /// <summary>Every save identity of the scene that is set up and not yet gone, in the order they were set up.</summary>
    public readonly List<ObjectSaveID> objectsToSave = new();

    // Set once the file is written and the way to the menu has begun: a second press saves nothing more.
    private bool _saved;

    protected override void Awake()
    {
        instance = this;
        path = Engine.DataFolder is { } folder ? Path.Combine(folder, FileName) : "";
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // The restore waits one frame: the level's objects are switched on (and register) and the puzzles
    // shuffle while the scene starts, and a restore before them would be undone.
    protected override void Start() => StartSequence(LoadHandshake());

    private IEnumerator LoadHandshake()
    {
        yield return null;
        if (PrefKeys.LoadGame.Exists(Engine.Prefs) && PrefKeys.LoadGame.IsSet(Engine.Prefs) && path.Length > 0 && File.Exists(path)
            && Load())
            Engine.Log.Info("GameLoaded!");
    }

    /// <summary>Writes the file and leaves for the main menu; a file that could not be written keeps the player in the level.</summary>
    public void Save()
    {
        if (gameControll is null || _saved) return;
        var states = new List<SavedState>(objectsToSave.Count);
        foreach (var entry in objectsToSave)
            if (entry.GetElement(inventory) is { } state) states.Add(state);
        var bytes = SaveFileFormat.Write(num, states, gameControll.lifeCount);
        if (!TryWrite(bytes)) return;
        Engine.Log.Info("Game saved to " + path);
        _saved = true;
        gameControll.MainMenuExit(1);
    }

    private bool TryWrite(byte[] bytes)
    {
        if (path.Length == 0)
        {
            Engine.Log.Error("The game cannot be saved: it keeps no data folder in this run. The level goes on.");
            return false;
        }
        if (!Engine.CanWriteData)
        {
            // Another running game holds the folder: its save must not be replaced by this one's.
            Engine.Log.Error("The game cannot be saved: another game is using the same data folder. The level goes on.");
            return false;
        }
        try
        {
            AtomicFile.Write(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The game could not be saved to '{path}' ({e.Message}); the level goes on and the last save is kept.");
            return false;
        }
    }

    /// <summary>Reads the file and restores the scene from it; false when there was nothing to restore.</summary>
    public bool Load()
    {
        if (path.Length == 0 || !File.Exists(path))
        {
            Engine.Log.Info("Save file not found!");
            return false;
        }
        var entries = new SaveEntry[objectsToSave.Count];
        for (var i = 0; i < entries.Length; i++) entries[i] = new SaveEntry(objectsToSave[i].objectID, objectsToSave[i].EffectiveKind);
        var maxLives = gameControll?.MaxLives ?? int.MaxValue;
        var load = DataFile.Load<(RestorePlan? Plan, int? OtherLevel)>(path, Engine.Log, FileName, text =>
        {
            var file = SaveFileFormat.Parse(text);
            if (file.Level is { } level && level != num) return (null, level);
            return (RestorePlan.Build(file, entries, maxLives), null);
        }, () => (null, null));
        if (load.Value.OtherLevel is { } other)
        {
            Engine.Log.Warning($"The save file is of level {other}, not of level {num}; level {num} starts afresh.");
            return false;
        }
        if (load.Value.Plan is not { } plan) return false;
        LoadSceneData(plan);
        return true;
    }

    /// <summary>Restores the lives and every registered object from a checked plan.</summary>
    public void LoadSceneData(RestorePlan plan)
    {
        Engine.Log.Info("lifes " + plan.Lifes.ToString(CultureInfo.InvariantCulture));
        gameControll?.RestoreLives(plan.Lifes);
        SceneRestore.Apply(plan, objectsToSave, inventory, reach);
    }

    /// <summary>On to the level after the one played (a first level played with nothing stored leads to the second).</summary>
    public void NextLevel()
    {
        if (Engine.App.IsOnline) CustomAnalytics.logAnalyticsEvent("QN_Success_Next_L_" + currentLevel.EventSuffix);
        PrefKeys.Level.Write(Engine.Prefs, currentLevel.Next);
        // The save belongs to the level just finished: the next level must start afresh.
        PrefKeys.LoadGame.Write(Engine.Prefs, 0);
        Engine.Prefs.Flush();
        Engine.Scenes.LoadScene(SceneNames.GamePlay);
    }

    public void Restart() => Engine.Scenes.LoadScene(SceneNames.GamePlay);
}
