/*
 * Runs levels against prepared save files and checks when a file is restored, what comes out of it
 * and what becomes of the file. Most tests write the file into a temporary folder first and then
 * open a level on that folder, because the restore happens while the level starts. The LoadGame
 * preference, the file's presence and the level it names together decide whether it is used.
 * Results are read from the session's life count, the objects' states, the preferences and the
 * engine log.
 */
using System.Text;
using HushHouse.Engine.Physics;
using HushHouse.Game.Core;
using HushHouse.Game.Level;
using HushHouse.Game.Level.Save;
using HushHouse.Game.Tests.Level;
using HushHouse.Game.Session;
using HushHouse.Game.World;
using Lock = HushHouse.Game.World.Lock;

namespace HushHouse.Game.Tests.Save;

/// <summary>When a level restores its save file, and what it makes of the file's edge cases and of damaged files.</summary>
public class SaveLoadTests
{
    [Theory]
    [InlineData("no LoadGame, a file", "", true, false)]
    [InlineData("LoadGame 0, a file", "pref set LoadGame int 0; ", true, false)]
    [InlineData("LoadGame 1, a file", "pref set LoadGame int 1; ", true, true)]
    [InlineData("LoadGame 1, no file", "pref set LoadGame int 1; ", false, false)]
    public void The_file_is_restored_only_when_LoadGame_is_1_and_the_file_is_there(string label, string prefs, bool file, bool restored)
    {
        using var data = new TempFolder();
        // One life differs from the starting count, so the life count alone shows whether the file
        // was used.
        if (file) File.WriteAllText(SaveProbe.PathIn(data.Path), "<gen level=\"1\">\n  <lifes>1</lifes>\n</gen>\n");
        using var p = LevelPlayer.Open(1, dataFolder: data.Path, extraPrefs: prefs);
        p.Run("frames 2");
        Assert.True(restored == p.Game.Engine.Log.Contains("INFO  GameLoaded!"), label);
        Assert.Equal(restored ? 1 : StealthLevelRigLives, p.Component<GameControll>().lifeCount);
        // The message belongs to a direct call of Load. A level that starts without a file must
        // not log it, even with LoadGame at 1.
        Assert.False(p.Game.Engine.Log.Contains("Save file not found!"), label);
        Assert.Equal(file, File.Exists(SaveProbe.PathIn(data.Path)));
    }

    private const int StealthLevelRigLives = HushHouse.Game.Scenes.StealthLevelRig.StartingLives;

    [Fact]
    public void Load_without_a_file_says_so_and_changes_nothing()
    {
        using var p = LevelPlayer.Open(1);
        var before = SaveProbe.States(p);
        Assert.False(SaveProbe.Manager(p).Load());
        Assert.True(p.Game.Engine.Log.Contains("INFO  Save file not found!"));
        // The two snapshots are compared by content, so a change to any saved object's state would
        // fail here.
        Assert.Equal(before, SaveProbe.States(p));
    }

    [Fact]
    public void Doors_locks_duplicates_and_strangers_in_the_file_come_back_as_the_rules_say()
    {
        using var data = new TempFolder();
        string text;
        int study, scullery, plank;
        // This run serves only to learn the ids and the initial states. Nothing is saved from it;
        // the file is put together by hand from what it yields.
        using (var p = LevelPlayer.Open(2, dataFolder: data.Path))
        {
            var states = SaveProbe.States(p);
            study = SaveProbe.Identity<Door>(p, "Door14").objectID;
            scullery = SaveProbe.Identity<Door>(p, "Door09").objectID;
            plank = SaveProbe.Identity<Lock>(p, "Door14_Plank1").objectID;
            // The study's door: both planks off and swung open the second way; the scullery's keeps two of three.
            states[study] = new SavedDoor(study, false, 2, 0);
            // Two fastenings remain on this door, so it must come back shut and held, in contrast
            // to the study's door.
            states[scullery] = new SavedDoor(scullery, false, 0, 2);
            // Copies the plank's state with only IsOpen changed, so the file says it is off while
            // its pose is still the one on the door.
            states[plank] = ((SavedLock)states[plank]) with { IsOpen = true };
            // The extra lines add a second element for the study's door and one for an id no
            // object has. The second would lock the door with five fastenings, so it would show at
            // once if it won over the first.
            text = SaveProbe.FileText(2, states.Values, 3,
                $"<instance id=\"{study}\" locked=\"true\" state=\"0\" locks=\"5\" />",
                "<instance id=\"12345\" whatever=\"ignored\" />");
        }
        File.WriteAllText(SaveProbe.PathIn(data.Path), text);

        using var c = SaveProbe.Continue(2, data.Path);
        c.Run("frames 2; click StartButton; wait 2");
        var door = SaveProbe.On<Door>(c, "Door14");
        Assert.Equal((false, 2, 0), (door.locked, door.state, door.locksCount));
        // State 2 goes with the second opening clip, so the animation must agree with the restored
        // number.
        Assert.Equal(door.openNameB, door.CurrentClip);
        // A door need not have a rigid body, so physics is checked only where there is one. An
        // open door must move freely, while the one still fastened below must stay kinematic.
        if (door.GetComponent<Rigidbody>() is { } body) Assert.False(body.IsKinematic);
        var other = SaveProbe.On<Door>(c, "Door09");
        Assert.Equal(2, other.locksCount);
        if (other.GetComponent<Rigidbody>() is { } kept) Assert.True(kept.IsKinematic);

        var board = SaveProbe.On<Lock>(c, "Door14_Plank1");
        Assert.True(board.isOpen);
        // A plank that is off must be left to physics, or it would hang where it was nailed.
        Assert.False(board.GetComponent<Rigidbody>()!.IsKinematic);
        // Counted off once, by the door's own element, not again by the plank that comes off.
        Assert.Equal(0, door.locksCount);
        // Only one plank is marked open in the file, so both counters stand at 1, although the
        // door's own count of fastenings is 0.
        Assert.Equal(1, PrefKeys.BrokenPlanks.Read(c.Game.Engine.Prefs));
        Assert.Equal(1, c.Component<Interact>().num);
    }

    /// <summary>
    /// Each row gives a label, a function that makes the bytes and a part of the expected error.
    /// Using functions means the 50 MB content is built only when its own row runs. That content is
    /// well-formed XML with a valid life count, so its size is the only reason to refuse it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> DamagedFiles => new()
    {
        { "truncated", () => Encoding.UTF8.GetBytes("<gen level=\"1\">\n  <instance id=\"1\" x=\"1"), "line 2" },
        { "binary", () => [0xFF, 0xFE, 0x00, 0x9C, 0x80, 0x81, 0x00, 0x01], "UTF-8" },
        { "entity expansion", () => Encoding.UTF8.GetBytes(
            "<!DOCTYPE gen [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>\n<gen><lifes>&c;</lifes></gen>\n"), "DTD" },
        { "external entity", () => Encoding.UTF8.GetBytes(
            "<!DOCTYPE gen [<!ENTITY secret SYSTEM \"file:///etc/hostname\">]>\n<gen><lifes>&secret;</lifes></gen>\n"), "DTD" },
        { "wrong type", () => Encoding.UTF8.GetBytes("<gen>\n  <lifes>two</lifes>\n</gen>\n"), "lifes" },
        { "50 MB", () => Encoding.UTF8.GetBytes("<gen>" + new string(' ', 50 * 1024 * 1024) + "<lifes>1</lifes></gen>"), "larger" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_leaves_the_level_as_new_logs_why_and_is_kept_aside(string label, Func<byte[]> content, string reason)
    {
        using var data = new TempFolder();
        var bytes = content();
        var path = SaveProbe.PathIn(data.Path);
        File.WriteAllBytes(path, bytes);
        Dictionary<int, SavedState> fresh;
        // A level opened without the damaged file shows which objects a new game has. The damaged
        // run must end up with the same set.
        using (var clean = LevelPlayer.Open(1)) fresh = SaveProbe.States(clean);

        using var p = SaveProbe.Continue(1, data.Path);
        p.Run("frames 2");
        Assert.False(p.Game.Engine.Log.Contains("GameLoaded!"), label);
        Assert.True(p.Game.Engine.Log.Contains("save.xml"), label);
        // The reason must stand in a line logged as an error. If it does not, the last five log
        // lines are shown to help find out why.
        Assert.True(p.Game.Engine.Log.History().Any(l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains(reason, StringComparison.OrdinalIgnoreCase)),
            $"{label}: {string.Join("\n", p.Game.Engine.Log.History().TakeLast(5))}");
        Assert.Equal(fresh.Keys.Order(), SaveProbe.States(p).Keys.Order());
        Assert.Equal(StealthLevelRigLives, p.Component<GameControll>().lifeCount);
        // The damaged file is moved rather than copied: its old path is empty, exactly one file
        // set aside remains, and its bytes are unchanged.
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(data.Path, "save.xml.unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Fact]
    public void After_a_continue_the_next_level_starts_afresh_and_a_restart_restores_the_save_again()
    {
        using var data = new TempFolder();
        // The file names level 2, so it fits the continued level and its restart but not the level
        // that follows.
        File.WriteAllText(SaveProbe.PathIn(data.Path), "<gen level=\"2\">\n  <lifes>1</lifes>\n</gen>\n");
        using var p = SaveProbe.Continue(2, data.Path);
        p.Run("frames 2");
        Assert.Equal(1, p.Component<GameControll>().lifeCount);

        // A restart keeps LoadGame as it is, so the same file is read again and the single life
        // returns.
        SaveProbe.Manager(p).Restart();
        p.Run("frames 3");
        Assert.Equal(1, p.Component<GameControll>().lifeCount);

        // Moving on stores level 3 and sets LoadGame to 0. The new level therefore starts with
        // full lives while the old file stays on disk.
        SaveProbe.Manager(p).NextLevel();
        p.Run("frames 3");
        Assert.Equal(3, PrefKeys.Level.Read(p.Game.Engine.Prefs));
        Assert.Equal(0, PrefKeys.LoadGame.Read(p.Game.Engine.Prefs));
        Assert.Equal(StealthLevelRigLives, p.Component<GameControll>().lifeCount);
        Assert.True(File.Exists(SaveProbe.PathIn(data.Path)));
    }

    [Fact]
    public void A_file_of_another_level_is_not_restored_and_one_that_names_no_level_is()
    {
        using var data = new TempFolder();
        var path = SaveProbe.PathIn(data.Path);
        File.WriteAllText(path, "<gen level=\"2\">\n  <lifes>1</lifes>\n</gen>\n");
        using (var p = SaveProbe.Continue(3, data.Path))
        {
            p.Run("frames 2");
            Assert.Equal(StealthLevelRigLives, p.Component<GameControll>().lifeCount);
            // Refusing a file for its level is not treated as damage: the log names both levels
            // and the file stays under its own name.
            Assert.True(p.Game.Engine.Log.Contains("of level 2, not of level 3"));
            Assert.True(File.Exists(path));
        }
        // Without a level attribute there is nothing to disagree with, so the same folder now
        // restores in level 3.
        File.WriteAllText(path, "<gen>\n  <lifes>1</lifes>\n</gen>\n");
        using var q = SaveProbe.Continue(3, data.Path);
        q.Run("frames 2");
        Assert.Equal(1, q.Component<GameControll>().lifeCount);
        // Every registered object had its element missing: all of them go, as the file says.
        Assert.Empty(SaveProbe.States(q).Values.OfType<SavedDoor>());
    }

    [Fact]
    public void Losing_a_continued_level_turns_the_continue_off_and_keeps_the_file()
    {
        using var data = new TempFolder();
        var path = SaveProbe.PathIn(data.Path);
        File.WriteAllText(path, "<gen level=\"1\">\n  <lifes>1</lifes>\n</gen>\n");
        using var p = SaveProbe.Continue(1, data.Path);
        // HasSaveGame is set to 1 first so that its fall to 0 can be seen. The file leaves a
        // single life, so one fade is enough to end the level.
        p.Run("pref set HasSaveGame int 1; frames 2; click StartButton; wait 4; call GameControll.ScreenFade 2; wait 6");
        Assert.True(LevelPlayer.Panel(p.Dump(), "GameOverPanel"));
        Assert.Equal(0, PrefKeys.HasSaveGame.Read(p.Game.Engine.Prefs));
        // Only the offer to continue is withdrawn; the file itself is not deleted.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_player_in_the_paused_level()
    {
        using var data = new TempFolder();
        // A folder where the file should be: the rename over it fails.
        Directory.CreateDirectory(SaveProbe.PathIn(data.Path));
        using var p = LevelPlayer.Open(1, dataFolder: data.Path);
        // The same clicks lead to the main menu when a save succeeds, so staying in the level is
        // due to the failed write alone.
        p.Run("click StartButton; wait 4; press Pause; wait 2.5; click SaveButton; wait 1");
        var dump = p.Dump();
        Assert.Equal(SceneNames.GamePlay, dump.GetProperty("scene").GetString());
        Assert.True(LevelPlayer.Panel(dump, "PausePanel"));
        // The flag must not be set for a save that failed, or the menu would offer to continue
        // from nothing.
        Assert.Equal(0, PrefKeys.HasSaveGame.Read(p.Game.Engine.Prefs));
        Assert.True(p.Game.Engine.Log.Contains("could not be saved"));
        // GetFiles lists files and not folders, so the blocking folder is not counted. What it
        // would catch is a temporary file left behind by the failed write.
        Assert.Empty(Directory.GetFiles(data.Path, "save.xml*"));
    }
}
