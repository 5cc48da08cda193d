/*
 * Checks which buttons of the stealth and chase lists can be pressed, and what choosing or
 * unlocking a level stores. Unlocked and ChaseMode both count the levels open beyond the first, so
 * 0 still opens level one. Progress that a list should show is stored before the menu loads, and
 * unlocks are earned through rewarded ads from the test networks. Where an unlock must last, it is
 * read back through a fresh store over the data folder.
 */
using HushHouse.Engine.Storage;
using HushHouse.Game.Core;
using HushHouse.Game.Frontend;

namespace HushHouse.Game.Tests.Frontend;

/// <summary>Which levels the two lists open, and the rewarded unlocks.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Kept in list order, because the results are compared by position: index 0 is level one.
    /// </summary>
    private static readonly string[] StealthLevels = ["StealthLevel1", "StealthLevel2", "StealthLevel3", "StealthLevel4", "StealthLevel5"];

    private static bool[] OpenStealthLevels(MenuPlayer p) => StealthLevels.Select(p.Pressable).ToArray();

    /// <summary>
    /// An Unlocked of 2 opens levels one to three, and 4 opens all five. The 9 lies past the end of
    /// the list and must act like 4. Null leaves the key unwritten.
    /// </summary>
    [Theory]
    [InlineData(null, null, new[] { true, false, false, false, false })]
    [InlineData(2, ModesManager.StealthMode, new[] { true, true, true, false, false })]
    [InlineData(4, ModesManager.StealthMode, new[] { true, true, true, true, true })]
    [InlineData(9, ModesManager.StealthMode, new[] { true, true, true, true, true })]
    [InlineData(2, ModesManager.ChaseMode, new[] { true, false, false, false, false })] // progress is read only after a stealth choice
    public void The_stealth_list_opens_the_first_level_and_as_many_more_as_unlocked(int? unlocked, int? lastMode, bool[] open)
    {
        using var p = new MenuPlayer(firstScene: SceneNames.Splash);
        var prefs = p.Game.Engine.Prefs;
        if (unlocked is { } u) PrefKeys.Unlocked.Write(prefs, u);
        if (lastMode is { } m) PrefKeys.ModesNo.Write(prefs, m);
        p.Run("scene MainMenu");
        p.OpenLevelList();
        Assert.Equal(open, OpenStealthLevels(p));
        // A lock shows exactly where the level is closed; level one is left out. The lock's name
        // takes the last character of the level's name, so "StealthLevel3" gives "Lock3", which
        // works for one-digit numbers only.
        Assert.Equal(open.Skip(1).Select(o => !o), StealthLevels.Skip(1).Select(l => LockShown(p, "Lock" + l[^1])));
        // Opening the stealth list stores the stealth mode, also where the chase was the last
        // choice.
        Assert.Equal(ModesManager.StealthMode, PrefKeys.ModesNo.Read(prefs));
    }

    [Fact]
    public void A_watched_rewarded_ad_opens_that_lock_and_stores_it_but_one_closed_early_opens_nothing()
    {
        using var p = new MenuPlayer(offline: false);
        p.Run("wait 1.5");
        p.OpenLevelList();

        p.Run("click UnlockLevel3; frames 2; ads close; frames 2; ads close; frames 2"); // the rewarded ad, then the app-open ad after it
        Assert.False(p.Pressable("StealthLevel3"));
        Assert.Equal(0, PrefKeys.Unlocked.Read(p.Game.Engine.Prefs));

        p.Run("wait 1; click UnlockLevel3; frames 2; ads watch; ads close; frames 2");
        // Only the lock that was clicked opens at once, and level two stays shut. The stored value
        // is 2 all the same, which after a stealth choice opens levels one to three when the menu
        // next loads.
        Assert.Equal([true, false, true, false, false], OpenStealthLevels(p));
        Assert.Equal(2, LevelManagerMenu.mode_1_SelectedLevel + 1);
        Assert.Equal(2, StoredOnDisk(p, PrefKeys.Unlocked));
    }

    [Fact]
    public void Choosing_an_earlier_level_lowers_unlocked_to_its_number_less_one()
    {
        using var p = new MenuPlayer(firstScene: SceneNames.Splash);
        PrefKeys.Unlocked.Write(p.Game.Engine.Prefs, 3);
        PrefKeys.ModesNo.Write(p.Game.Engine.Prefs, ModesManager.StealthMode);
        p.Run("scene MainMenu");
        p.OpenLevelList();
        p.Run("click StealthLevel2");
        // Level counts from one and Unlocked from zero, so choosing level two stores 2 and 1. The
        // 3 stored before is overwritten, not kept as a maximum.
        Assert.Equal(2, PrefKeys.Level.Read(p.Game.Engine.Prefs));
        Assert.Equal(1, PrefKeys.Unlocked.Read(p.Game.Engine.Prefs));
        Assert.True(p.Logged("Level Selected = 2"));
    }

    [Fact]
    public void The_chase_list_opens_run_one_then_one_more_for_each_watched_ad_up_to_the_last()
    {
        using var p = new MenuPlayer(offline: false);
        p.Run("wait 1.5");
        p.OpenLevelList(chase: true);
        Assert.True(p.Pressable("ChaseLevel1"));
        Assert.False(p.Pressable("ChaseLevel2"));
        Assert.True(p.Logged("ChaseLevelUnlocked: <color=blue>0</color>"));

        p.Run("click UnlockNextChaseButton; frames 2; ads watch; ads close; frames 2");
        Assert.True(p.Pressable("ChaseLevel2"));
        Assert.False(p.Pressable("ChaseLevel3"));
        Assert.Equal(1, StoredOnDisk(p, PrefKeys.ChaseMode));
        Assert.True(p.Logged("Unlocked Chase Level: 1"));

        // 4 already stands for the fifth and last run. The unlock is called directly, without an
        // ad, and must leave the value there.
        PrefKeys.ChaseMode.Write(p.Game.Engine.Prefs, 4);
        ChaseLevels.instance!.UnlockNextChaseLevel();
        Assert.Equal(4, PrefKeys.ChaseMode.Read(p.Game.Engine.Prefs));
    }

    [Fact]
    public void Offline_the_rewarded_unlocks_do_nothing()
    {
        using var p = new MenuPlayer(offline: true);
        p.OpenLevelList();
        // Without a network no ad can be watched, so the click must neither open the ad panel nor
        // give the level away.
        p.Run("click UnlockLevel2; frames 2");
        Assert.False(p.PanelShown("TestAdPanel"));
        Assert.False(p.Pressable("StealthLevel2"));
    }

    /// <summary>
    /// Inactive objects are included because an opened lock is hidden, not missing. A name that
    /// does not exist throws here and does not pass as "not shown".
    /// </summary>
    private static bool LockShown(MenuPlayer p, string name) =>
        p.Game.Engine.Objects.FindByName(name, includeInactive: true)!.ActiveInHierarchy;

    /// <summary>What a fresh store reads from the data folder: the unlock was flushed at once.</summary>
    private static int StoredOnDisk(MenuPlayer p, IntPref key)
    {
        var fresh = new PreferenceStore(p.Game.DataFolder, p.Game.Engine.Log);
        return key.Read(fresh);
    }
}
