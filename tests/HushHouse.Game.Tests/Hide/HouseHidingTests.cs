/*
 * Checks hiding places in the real house, not in a test yard. The first test compares the
 * HidePlace components of the running level with the hiding places in the house's layout data,
 * matching them by furniture name. The second goes through the player's own controls: it stands at
 * a place's exit marker, aims at the furniture and presses Interact, then Unhide. Both start play
 * through GamePlayScript before they look at anything.
 */
using System.Text.Json;
using HushHouse.Engine.Animation;
using HushHouse.Game.Core;
using HushHouse.Game.Player;
using HushHouse.Game.Scenes;
using HushHouse.Game.House;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Hide;

public class HouseHidingTests
{
    [Fact]
    public void Every_bed_and_chest_of_the_house_is_a_hiding_place_with_its_three_places()
    {
        using var game = new TestGame();
        GamePlayScript.StartPlaying(game);
        var house = HouseLayoutData.Geometry.HidingPlaces;
        var places = new List<HidePlace>();
        game.Engine.Objects.FindAll(places, includeInactive: true);
        // Equal counts, together with the Single lookup by name below, rule out a missing, extra
        // or doubly attached place.
        Assert.Equal(house.Count, places.Count);
        Assert.Contains(house, h => h.Type == HidePlaceType.bed);
        Assert.Contains(house, h => h.Type == HidePlaceType.chest);

        var camera = game.Engine.Objects.FindFirst<PlayerController>()!.cameraAnimation!;
        foreach (var h in house)
        {
            var place = places.Single(p => p.Name == h.Furniture);
            Assert.Equal(h.Type, place.hidePlaceType);
            Assert.Equal(h.Enter.Name, place.enterPlace!.GameObject.Name);
            Assert.Equal(h.Out.Name, place.outPlace!.GameObject.Name);
            Assert.Equal(h.Enemy.Name, place.enemyPosition!.GameObject.Name);
            // The two types are animated differently: a chest needs hide and unhide clips on its
            // own clip player, while a bed's clip must exist on the player's camera.
            if (h.Type == HidePlaceType.chest)
            {
                Assert.True(place.hidePlaceAnimation!.HasClip(place.hidePlaceHideAnimationName));
                Assert.True(place.hidePlaceAnimation.HasClip(place.hidePlaceUnhideAnimationName));
            }
            else
            {
                Assert.True(camera.HasClip(place.cameraAnimationName));
            }
        }
    }

    [Theory]
    [InlineData("Chest01")]
    [InlineData("Bed01")]
    public void Aiming_at_a_bed_or_chest_and_pressing_Interact_gets_the_player_in(string furniture)
    {
        using var game = new TestGame();
        GamePlayScript.StartPlaying(game);
        // Turning the marker's yaw by 180 looks back at the furniture, and the pitch of 55 aims
        // down at it. The 0.05 m lift starts the player just above the floor.
        var exit = GamePlayScript.Marker(game, furniture + HidingPlaceRig.OutSuffix);
        // From where one comes out, looking down at it.
        Assert.Equal(0, game.Run($"tp {exit.X} {exit.Y + 0.05f} {exit.Z}; face {exit.Yaw + 180f} 55; wait 0.3; press Interact; frames 2"));
        var hidden = GamePlayScript.Inspect(game, "PlayerController").GetProperty("members");
        Assert.Equal(furniture, hidden.GetProperty("hidePlace").GetString());
        Assert.True(hidden.GetProperty("clampByY").GetBoolean());

        Assert.Equal(0, game.Run("press Unhide; frames 2"));
        var free = GamePlayScript.Inspect(game, "PlayerController");
        Assert.Equal(JsonValueKind.Null, free.GetProperty("members").GetProperty("hidePlace").ValueKind);
        var at = GamePlayScript.Position(free);
        // Height is left out, since the player settles onto the floor after leaving; only X and Z
        // must match the marker.
        Assert.Equal(exit.X, at[0], 2);
        Assert.Equal(exit.Z, at[2], 2);
    }
}
