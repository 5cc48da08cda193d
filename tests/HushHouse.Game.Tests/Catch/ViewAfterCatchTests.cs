using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Game.Enemy;
using HushHouse.Game.Player;
using HushHouse.Game.Tests.Hide;

namespace HushHouse.Game.Tests.Catch;

/// <summary>After a catch the view comes back level, and a hiding place's view starts at its middle.</summary>
public class ViewAfterCatchTests
{
    /// <summary>The camera's roll and pitch as seen from the world, in degrees from -180 to 180.</summary>
    private static (float Pitch, float Roll) Tilt(PlayerController p)
    {
        var bob = p.cameraTransform!.GetChild(0);
        var e = bob.EulerAngles;
        static float Signed(float a) => a > 180f ? a - 360f : a;
        return (Signed(e.X), Signed(e.Z));
    }

    [Fact]
    public void After_a_catch_and_the_respawn_the_view_is_level_and_looking_up_turns_it_by_the_look_only()
    {
        using var r = Resident.Start();
        r.Put(new Vector3(0f, 0f, 6f), 180f);
        r.PutPlayer(new Vector3(0f, 0f, 4.8f), 30f);
        r.Game.Run("look 0 -25");                                 // looking down before the catch: the sums are off
        Assert.True(r.RunUntil(() => r.State == 2, 4f));
        Assert.True(r.RunUntil(() => !r.Player.locked, 12f), "the respawn");
        r.Frames(1);

        var (pitch, roll) = Tilt(r.Player);
        Assert.Equal(0f, roll, 0.5f);
        Assert.Equal(0f, pitch, 0.5f);
        Assert.Equal(0f, r.Player.clampX);
        Assert.InRange(r.Player.clampX, r.Player.clampXaxis.X, r.Player.clampXaxis.Y);

        // A look up of about 40 degrees turns the view that far, not to a bound.
        var up = 40f / (2f * r.Player.mouseSensetivity * (1f / 60f));
        r.Game.Run($"look 0 {up.ToString(System.Globalization.CultureInfo.InvariantCulture)}; frames 1");
        Assert.Equal(-40f, Tilt(r.Player).Pitch, 1f);
    }

    [Fact]
    public void Getting_into_a_chest_starts_the_view_at_the_middle_of_its_cone()
    {
        using var r = Resident.Start();
        r.Enemy.GameObject.SetActive(false);
        r.PutPlayer(HideYard.ChestAt + new Vector3(0f, 0f, -1.5f), 0f);
        r.Game.Run("look 2000 -30; frames 1");                    // turned round several times, looking down
        var chest = r.Place(HideYard.Chest);
        chest.Interact();
        r.Frames(1);

        var middle = chest.enterPlace!.EulerAngles.Y;
        Assert.Equal(middle, r.Player.clampY, 0.01f);
        Assert.Equal(0f, r.Player.clampX);
        Assert.Equal(middle, r.Player.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(0f, Tilt(r.Player).Pitch, 0.5f);
    }
}
