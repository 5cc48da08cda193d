using HushHouse.Engine.Storage;

namespace HushHouse.Game.Core;

/// <summary>
/// Every key the game keeps in the preference store, with its kind and the value a reader assumes when
/// it is absent. Game code reads and writes preferences only through these.
/// </summary>
public static class PrefKeys
{
    // ---- stealth levels ----

    /// <summary>Stealth level to play, from 1; read once per scene into <see cref="CurrentLevel"/> (absent plays the first).</summary>
    public static readonly IntPref Level = new("Level", 0);

    /// <summary>Progress marker: the objective stage reached; also how many level buttons are open.</summary>
    public static readonly IntPref Unlocked = new("Unlocked", 0);

    /// <summary>Planks broken so far in the current level.</summary>
    public static readonly IntPref BrokenPlanks = new("BrokenPlanks", 0);

    /// <summary>1 when a level was left through "Save" and can be continued (readers check existence first).</summary>
    public static readonly IntPref HasSaveGame = new("HasSaveGame", 0);

    /// <summary>1 when the next start of the level scene restores the save file.</summary>
    public static readonly IntPref LoadGame = new("LoadGame", 0);

    /// <summary>Scene the loading screen opens next.</summary>
    public static readonly StringPref SceneName = new("SceneName", "");

    // ---- chase levels ----

    /// <summary>Chase level to play, 0 to 4; also the highest chase level open.</summary>
    public static readonly IntPref ChaseMode = new("ChaseMode", 0);

    // ---- settings ----

    /// <summary>Master volume 0 to 1 (the volume sliders' range); the menu stores 1.0 when absent, the level uses 1.0.</summary>
    public static readonly FloatPref Volume = new("Volume", 1f, Min: 0f, Max: 1f);

    /// <summary>Look sensitivity 5 to 100 (the sensitivity sliders' range); the menu stores 20.0 when absent.</summary>
    public static readonly FloatPref Sensitivity = new("Sensitivity", 20f, Min: 5f, Max: 100f);

    /// <summary>What the level uses when "Sensitivity" is absent, without storing it.</summary>
    public const float SensitivityInLevelWhenAbsent = 50f;

    // ---- front end ----

    public static readonly IntPref ModesNo = new("ModesNo", 0);
    public static readonly IntPref PlayerCoins = new("PlayerCoins", 0);
    public static readonly IntPref DayNo = new("DAY_NO", 0);
    public static readonly StringPref MyDailyRewardTime = new("MyDailyRewardTime", "");
    public static readonly IntPref SelectedGender = new("SelectedGender", 0);
    public static readonly IntPref SelectedSkinM = new("SelectedSkin_M", 0);
    public static readonly IntPref SelectedSkinF = new("SelectedSkin_F", 0);
    public static readonly IndexedIntPref SkinM = new("Skin_M_{0}", 0);
    public static readonly IndexedIntPref SkinF = new("Skin_F_{0}", 0);
    public static readonly IntPref SelectedTextureIndex = new("SelectedTextureIndex", 0);
    public static readonly IndexedIntPref TextureUnlocked = new("TextureUnlocked_", 0);
    public static readonly IntPref SelectedToolIndex = new("SelectedToolIndex", 0);
    public static readonly IndexedIntPref ToolUnlocked = new("ToolUnlocked_", 0);

    /// <summary>The sky over the house, an index into <c>House.HouseSkies</c> (0 moonlit).</summary>
    public static readonly IntPref SelectedSkyBox = new("SelectedSkyBox", 0);

    /// <summary>How keen the resident is, an index into <c>Enemy.EnemyDifficulty</c> (1 normal: the resident as built).</summary>
    public static readonly IntPref SelectedDifficulty = new("SelectedDifficulty", 1);

    /// <summary>The fixed-name keys, for documentation and diagnostics.</summary>
    public static readonly PrefKey[] Fixed =
    [
        Level, Unlocked, BrokenPlanks, HasSaveGame, LoadGame, SceneName, ChaseMode, Volume, Sensitivity,
        ModesNo, PlayerCoins, DayNo, MyDailyRewardTime, SelectedGender, SelectedSkinM, SelectedSkinF,
        SelectedTextureIndex, SelectedToolIndex, SelectedSkyBox, SelectedDifficulty,
    ];

    /// <summary>The key families made from an index.</summary>
    public static readonly IndexedIntPref[] Indexed = [SkinM, SkinF, TextureUnlocked, ToolUnlocked];
}
