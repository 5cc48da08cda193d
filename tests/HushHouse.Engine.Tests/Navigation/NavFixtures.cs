using System.Numerics;
using HushHouse.Engine.Navigation;

namespace HushHouse.Engine.Tests.Navigation;

/// <summary>Small worlds the navigation tests walk in.</summary>
internal static class NavFixtures
{
    public static readonly NavBuildSettings Settings = new() { CellSize = 0.2f, AgentRadius = 0.3f, AgentHeight = 1.8f, MaxClimb = 0.4f };

    /// <summary>A 12 x 8 room; a wall along x = 0 from the south wall to z = 2 leaves a 2 m gap in the north.</summary>
    public static BoxWorld RoomWithWall() =>
        Outer(new BoxWorld().Floor(-6, 6, -4, 4)).WallAlongZ(0, -4, 2);

    /// <summary>
    /// Two rooms joined by the gap in the north, ten steps in the east room climbing 3 m along +z from
    /// z = -3 to z = 0 between x = 4 and 5.6, and an upper floor at 3 m over x 2..6, z 0..4 whose west
    /// edge drops straight to the ground floor.
    /// </summary>
    public static BoxWorld TwoStoreys()
    {
        var w = RoomWithWall();
        w.StairsUpZ(4f, 5.6f, -3f, 10, 0.3f, 0f, 3f);
        w.Floor(2f, 6f, 0f, 4f, top: 3f);
        return w;
    }

    /// <summary>A floor with a raised block of the given height in its middle (x, z in -1..1).</summary>
    public static BoxWorld Platform(float height) =>
        new BoxWorld().Floor(-5, 5, -5, 5).Box(new Vector3(-1, 0, -1), new Vector3(1, height, 1));

    private static BoxWorld Outer(BoxWorld w) =>
        w.WallAlongX(-4, -6, 6).WallAlongX(4, -6, 6).WallAlongZ(-6, -4, 4).WallAlongZ(6, -4, 4);

    public static NavGrid Build(BoxWorld world, NavBuildSettings? settings = null) => NavGridBuilder.Build(world, settings ?? Settings);
}
