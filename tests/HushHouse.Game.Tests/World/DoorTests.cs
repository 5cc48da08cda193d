using HushHouse.Engine.Physics;
using HushHouse.Game.Core;
using HushHouse.Game.Tests.Support;
using static HushHouse.Game.Tests.World.DoorYard;

namespace HushHouse.Game.Tests.World;

public class DoorTests
{
    private static int State(TestGame game, int door) => Door(game, door).GetProperty("state").GetInt32();
    private static string? Clip(TestGame game, int door) => Door(game, door).GetProperty("CurrentClip").GetString();
    private static bool Playing(TestGame game, int door) => Door(game, door).GetProperty("ClipPlaying").GetBoolean();

    [Theory]
    [InlineData(0, "DoorOpenA", 1, "DoorCloseA")]
    [InlineData(1, "DoorOpenB", 2, "DoorCloseB")]
    public void A_door_opens_away_from_the_side_it_is_used_from_and_closes_again(int side, string openClip, int openState, string closeClip)
    {
        using var game = Start();
        FaceDoor(game, Plain, side);
        Assert.True(Inspect(game, "Interact").GetProperty("ButtonLit").GetBoolean());
        Press(game);
        Assert.Equal(openState, State(game, Plain));
        Assert.Equal(openClip, Clip(game, Plain));
        Assert.True(Playing(game, Plain));

        // A second press while the door still swings is ignored.
        game.Run("wait 0.3");
        Press(game);
        Assert.Equal(openState, State(game, Plain));
        Assert.Equal(openClip, Clip(game, Plain));

        // Once it has swung, the leaf stands across the opening's far side, away from the player.
        game.Run("wait 1.2");
        Assert.False(Playing(game, Plain));
        var leaf = Leaf(game, Plain);
        var away = side == 0 ? 1f : -1f;
        Assert.True((leaf.Position.Z - WallZ) * away > 0.3f, $"leaf at z {leaf.Position.Z}");

        // Closing from the other room uses the closing clip of the way it was opened.
        FaceDoor(game, Plain, 1 - side);
        Press(game);
        Assert.Equal(0, State(game, Plain));
        Assert.Equal(closeClip, Clip(game, Plain));
        game.Run("wait 1.3");
        Assert.Equal(WallZ, leaf.Position.Z, 1);
    }
}
