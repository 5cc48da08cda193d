/*
 * Tests getting into and out of hiding places in the small yard that HideYard builds, by running
 * console commands and reading the JSON they print. A test starts the yard, finds the console
 * number of a piece of furniture with PlaceIndex, calls Interact on that HidePlace, and leaves
 * again with the Unhide press. Inspect and its helpers then read the state of the player, place or
 * resident, while marker positions come straight from the scene objects. Commands are followed by
 * frames or a wait, because the state is read only after the game has advanced.
 */
using System.Text.Json;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Ui;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Hide;

public class HidePlaceTests
{
    /// <summary>
    /// Runs the inspect command, fails at once if it returns anything but 0, and hands back the
    /// JSON it printed. The spec is a component name, with a number where there are several, as in
    /// HidePlace#1.
    /// </summary>
    private static JsonElement Inspect(TestGame game, string spec)
    {
        Assert.Equal(0, game.Run($"inspect {spec}"));
        return game.Output.LastJson;
    }

    private static JsonElement Player(TestGame game) => Inspect(game, "PlayerController").GetProperty("members");

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(e => (float)e.GetDouble()).ToArray();

    private static float[] PlayerPosition(TestGame game) => Floats(Inspect(game, "PlayerController").GetProperty("position"));

    /// <summary>
    /// The rotation is printed as three angles, and the second is the turn about the vertical axis,
    /// in degrees.
    /// </summary>
    private static float PlayerYaw(TestGame game) => Floats(Inspect(game, "PlayerController").GetProperty("rotation"))[1];

    /// <summary>
    /// Turns a furniture name into the number used in HidePlace#n, which is its position in the
    /// output of the list command. Looking it up keeps the tests independent of the order in which
    /// places are listed. FindIndex gives -1 for an unknown name, which the assertion reports with
    /// that name.
    /// </summary>
    private static int PlaceIndex(TestGame game, string furniture)
    {
        Assert.Equal(0, game.Run("list HidePlace"));
        var index = game.Output.LastJson.EnumerateArray().ToList().FindIndex(e => e.GetProperty("object").GetString() == furniture);
        Assert.True(index >= 0, $"no hiding place on {furniture}");
        return index;
    }

    private static float[] MarkerPosition(TestGame game, string name) =>
        [game.Engine.Objects.FindByName(name)!.Transform.Position.X, game.Engine.Objects.FindByName(name)!.Transform.Position.Y, game.Engine.Objects.FindByName(name)!.Transform.Position.Z];

    private static void AssertAt(float[] expected, float[] actual)
    {
        for (var i = 0; i < 3; i++) Assert.Equal(expected[i], actual[i], 3);
    }

    // Out of hiding the capsule settles onto the floor from the marker's feet height: only the spot counts.
    private static void AssertOnSpot(float[] expected, float[] actual)
    {
        Assert.Equal(expected[0], actual[0], 3);
        Assert.Equal(expected[2], actual[2], 3);
    }

    /// <summary>
    /// Inactive objects are included so that a hidden view is found and reported as not shown,
    /// instead of giving null. ActiveInHierarchy also counts a switched-off parent.
    /// </summary>
    private static bool Shown(TestGame game, string name) => game.Engine.Objects.FindByName(name, includeInactive: true)!.ActiveInHierarchy;

    [Theory]
    [InlineData(HideYard.Bed, HideYard.BedEnterYaw, "BedView")]
    [InlineData(HideYard.Chest, HideYard.ChestEnterYaw, "ChestView")]
    public void Getting_in_holds_the_player_in_the_place_and_Unhide_lets_them_out_at_the_out_place(string furniture, float enterYaw, string view)
    {
        using var game = HideYard.Start();
        var place = PlaceIndex(game, furniture);
        var bounds = Inspect(game, $"HidePlace#{place}").GetProperty("members");
        // These bounds are relative to the enter place, so they are read here to work out the
        // absolute ones the player should get.
        var yawBounds = Floats(bounds.GetProperty("clampCameraX"));

        game.Run($"call HidePlace#{place}.Interact; frames 2");
        var hidden = Player(game);
        Assert.Equal(furniture, hidden.GetProperty("hidePlace").GetString());
        Assert.True(hidden.GetProperty("crouch").GetBoolean());
        Assert.True(hidden.GetProperty("lockedMovement").GetBoolean());
        Assert.True(hidden.GetProperty("clampByY").GetBoolean());
        // The axis names cross over: clampCameraX limits the yaw and lands in clampYaxis, the turn
        // about Y, while clampCameraY goes unchanged into clampXaxis. Only the yaw is shifted by
        // the enter place, so bounds of -60 and 60 at a bed facing 90 would become 30 and 150.
        Assert.Equal([enterYaw + yawBounds[0], enterYaw + yawBounds[1]], Floats(hidden.GetProperty("clampYaxis")));
        Assert.Equal(Floats(bounds.GetProperty("clampCameraY")), Floats(hidden.GetProperty("clampXaxis")));
        var shown = Inspect(game, $"HidePlace#{place}").GetProperty("members");
        Assert.Equal(furniture, shown.GetProperty("hidePlace").GetString());
        Assert.True(shown.GetProperty("clampByY").GetBoolean());
        // The place keeps the same limits as the player, so the two copies must agree.
        Assert.Equal(Floats(hidden.GetProperty("clampYaxis")), Floats(shown.GetProperty("clampYaxis")));
        Assert.Equal(Floats(hidden.GetProperty("clampXaxis")), Floats(shown.GetProperty("clampXaxis")));
        AssertAt(MarkerPosition(game, furniture + "_EnterPlace"), PlayerPosition(game));
        Assert.True(game.Engine.Objects.FindByName("UnhideButton")!.GetComponent<Image>()!.Enabled);
        Assert.True(Shown(game, view));

        // No walking, no standing up while hidden.
        game.Run("axis Vertical 1 1; press Crouch; frames 2");
        AssertAt(MarkerPosition(game, furniture + "_EnterPlace"), PlayerPosition(game));
        Assert.True(Player(game).GetProperty("crouch").GetBoolean());

        game.Run("press Unhide; frames 2");
        var free = Player(game);
        // Leaving has to undo everything that getting in set: no place, no crouch, no lock, no yaw
        // clamp, and the pitch back to its full -90 to 90.
        Assert.Equal(JsonValueKind.Null, free.GetProperty("hidePlace").ValueKind);
        Assert.False(free.GetProperty("crouch").GetBoolean());
        Assert.False(free.GetProperty("lockedMovement").GetBoolean());
        Assert.False(free.GetProperty("clampByY").GetBoolean());
        Assert.Equal([-90f, 90f], Floats(free.GetProperty("clampXaxis")));
        AssertOnSpot(MarkerPosition(game, furniture + "_OutPlace"), PlayerPosition(game));
        Assert.False(game.Engine.Objects.FindByName("UnhideButton")!.GetComponent<Image>()!.Enabled);
        Assert.False(Shown(game, view));

        var before = PlayerPosition(game);
        game.Run("axis Vertical 1 0.5");
        // Moving along either axis counts, since the bed and the chest let the player out facing
        // different ways. More than 0.5 m in half a second shows that walking works again.
        Assert.True(Math.Abs(PlayerPosition(game)[2] - before[2]) + Math.Abs(PlayerPosition(game)[0] - before[0]) > 0.5f);
    }

    /// <summary>
    /// The expected yaw is 90 plus the turn cut to the bounds. A turn of 200 is cut to 60 and gives
    /// 150, -200 is cut to -60 and gives 30, and 300 is cut to 80 and gives 170.
    /// </summary>
    [Theory]
    [InlineData(-60f, 60f, 200f, 150f)]
    [InlineData(-60f, 60f, -200f, 30f)]
    [InlineData(-10f, 80f, 300f, 170f)]
    public void The_view_turns_only_within_the_bounds_around_the_enter_place(float min, float max, float turn, float expectedYaw)
    {
        using var game = HideYard.Start();
        var place = PlaceIndex(game, HideYard.Bed);   // its enter place faces 90 degrees
        // The bounds are set before Interact because getting in is what turns them into the
        // player's limits. The player faces 90 beforehand, in line with the enter place.
        game.Run($"set HidePlace#{place}.clampCameraX {min},{max}; face 90 0; call HidePlace#{place}.Interact; frames 2");
        // A look of 1 for one frame turns 2 x 50 / 60 degrees at the default sensitivity.
        var frames = (int)Math.Ceiling(Math.Abs(turn) / 1.6667f / 20f);
        // Each look of 20 turns about 33.3 degrees, so a turn of 200 takes 6 of them and 300 takes
        // 9, well past the bound in each case.
        for (var i = 0; i < frames; i++) game.Run($"look {Math.Sign(turn) * 20} 0");
        game.Run("frames 2");
        Assert.Equal(expectedYaw, PlayerYaw(game), 2);
    }

    [Fact]
    public void Only_a_watched_player_getting_in_is_reported_to_the_resident()
    {
        using var game = HideYard.Start();
        var bed = PlaceIndex(game, HideYard.Bed);
        var chest = PlaceIndex(game, HideYard.Chest);

        game.Run($"set Enemy.seePlayer false; call HidePlace#{bed}.Interact; frames 1");
        Assert.Equal(JsonValueKind.Null, Inspect(game, "Enemy").GetProperty("members").GetProperty("playerHidePlace").ValueKind);

        // The player must leave the bed before entering the chest. Using a different piece of
        // furniture means the reported name can only come from the second, watched entry.
        game.Run($"press Unhide; frames 1; set Enemy.seePlayer true; call HidePlace#{chest}.Interact; frames 1");
        Assert.Equal(HideYard.Chest, Inspect(game, "Enemy").GetProperty("members").GetProperty("playerHidePlace").GetString());
    }

    [Fact]
    public void A_chest_shuts_its_lid_over_the_player_and_opens_it_to_let_them_out_a_bed_has_no_clips()
    {
        using var game = HideYard.Start();
        var lid = game.Engine.Objects.FindByName(HideYard.Chest)!.GetComponent<ClipPlayer>()!;
        Assert.Null(game.Engine.Objects.FindByName(HideYard.Bed)!.GetComponent<ClipPlayer>());

        // The full second lets the lid clip play out, so that the rotation is measured at rest.
        // Shut means within 1 degree of no rotation.
        game.Run($"call HidePlace#{PlaceIndex(game, HideYard.Chest)}.Interact; wait 1");
        Assert.Equal(HushHouse.Game.Scenes.HidingPlaceRig.LidShutClip, lid.CurrentClip);
        Assert.True(HushHouse.Engine.Objects.MathUtil.QuaternionAngle(System.Numerics.Quaternion.Identity,
            game.Engine.Objects.FindByName(HideYard.Chest)!.Transform.Find("Lid")!.LocalRotation) < 1f);
        Assert.Equal(0, game.Run("dump"));
        Assert.Contains(game.Output.LastJson.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("Player hid in chest"));

        game.Run("press Unhide; wait 1");
        Assert.Equal(HushHouse.Game.Scenes.HidingPlaceRig.LidOpenClip, lid.CurrentClip);
        var open = game.Engine.Objects.FindByName(HideYard.Chest)!.Transform.Find("Lid")!.LocalRotation;
        var expected = HushHouse.Engine.Objects.MathUtil.FromEuler(HushHouse.Game.Scenes.HidingPlaceRig.LidOpenAngle, 0, 0);
        Assert.True(HushHouse.Engine.Objects.MathUtil.QuaternionAngle(expected, open) < 1f);

        // A bed works the same without clips or a lid, and says nothing about a chest.
        game.Run($"call HidePlace#{PlaceIndex(game, HideYard.Bed)}.Interact; frames 2; press Unhide; frames 2");
        Assert.Equal(JsonValueKind.Null, Player(game).GetProperty("hidePlace").ValueKind);
    }

    [Fact]
    public void Hiding_with_broken_legs_ends_their_recovery_and_leaving_gives_movement_back()
    {
        using var game = HideYard.Start();
        var p = HideYard.PlatformTop;
        // The block's edge is at x = 11, so walking along +X from its centre drops the player
        // about 4 m. The fall leaves movement locked and the blood screen pulsing, which is the
        // state this test needs.
        game.Run($"tp {p.X} {p.Y} {p.Z}; face 90 0; wait 0.3; axis Vertical 1 1.6");
        Assert.True(Player(game).GetProperty("lockedMovement").GetBoolean());
        var blood = game.Engine.Objects.FindByName("BloodScreen")!.GetComponent<ClipPlayer>()!;
        Assert.Equal("BloodPulsing", blood.CurrentClip);

        var heal = Player(game).GetProperty("legsFixTime").GetDouble();
        // The wait runs one second past the player's own healing time, so a recovery still under
        // way would have finished and faded the pulse by then.
        game.Run($"call HidePlace#{PlaceIndex(game, HideYard.Bed)}.Interact; wait {heal + 1}");
        Assert.True(Player(game).GetProperty("lockedMovement").GetBoolean());
        Assert.Equal("BloodPulsing", blood.CurrentClip);   // the recovery that would fade it never ends

        game.Run("press Unhide; frames 2");
        // Leaving releases the lock even though the legs never finished healing. The walk is
        // measured along X because the bed's out place faces that way.
        Assert.False(Player(game).GetProperty("lockedMovement").GetBoolean());
        var before = PlayerPosition(game);
        game.Run("axis Vertical 1 0.5");
        Assert.NotEqual(before[0], PlayerPosition(game)[0], 1);
    }

    [Fact]
    public void A_player_held_fast_cannot_get_into_hiding()
    {
        using var game = HideYard.Start();
        var bed = PlaceIndex(game, HideYard.Bed);
        var before = PlayerPosition(game);
        // The refusal is silent: the command itself still returns 0, so only the unchanged state
        // and position show that the player stayed out.
        Assert.Equal(0, game.Run($"set PlayerController.locked true; call HidePlace#{bed}.Interact; frames 2"));
        var held = Player(game);
        Assert.Equal(JsonValueKind.Null, held.GetProperty("hidePlace").ValueKind);
        Assert.False(held.GetProperty("clampByY").GetBoolean());
        AssertAt(before, PlayerPosition(game));
    }
}
