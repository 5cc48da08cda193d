using System.Globalization;
using HushHouse.Engine.Storage;

namespace HushHouse.Game.Core;

/// <summary>
/// The stealth level a scene plays, decided once when the scene is built and handed to everyone who needs
/// it, so the level set-up, the next-level step and the gameplay events never disagree about it.
/// </summary>
/// <param name="Number">The level played, 1 to the number of levels: an absent or non-positive "Level" plays the first, one past the last plays the last.</param>
/// <param name="StoredValue">"Level" as stored when the scene was built, 0 when absent: the number gameplay event names carry.</param>
public readonly record struct CurrentLevel(int Number, int StoredValue)
{
    /// <summary>A player who never chose a level: the first level, nothing stored.</summary>
    public static readonly CurrentLevel FirstWithNothingStored = new(1, 0);

    public static CurrentLevel FromPrefs(PreferenceStore prefs, int levelCount)
    {
        var stored = PrefKeys.Level.Read(prefs);
        return new CurrentLevel(stored <= 0 ? 1 : Math.Min(stored, Math.Max(1, levelCount)), stored);
    }

    /// <summary>What "Level" becomes when this level is won and the player goes on.</summary>
    public int Next => Number + 1;

    /// <summary>The suffix of gameplay event names ("QN_Pause_L_" + this).</summary>
    public string EventSuffix => StoredValue.ToString(CultureInfo.InvariantCulture);
}
