using System.Numerics;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;

namespace HushHouse.Game.Tests.Support;

/// <summary>
/// A small walled yard around a stealth level rig: the player starts at the origin facing +Z with a wall
/// 5 m ahead, a low passage (ceiling at 1.4 m) at x = -8, and a 4 m high platform at x = 10.
/// </summary>
public static class RigTestScene
{
    public const string Name = "RigTest";
    public static readonly Vector3 LowPassage = new(-8f, 0.05f, 0f);
    public static readonly Vector3 PlatformTop = new(10f, 4.05f, 0f);

    public static void Register(TestGame game) => Yard.Register(game, Name, Build);

    public static void Build(Scene scene)
    {
        Yard.Box(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Yard.Box(scene, "WallAhead", new Vector3(0, 1.5f, 5.25f), new Vector3(6, 3, 0.5f));
        Yard.Box(scene, "LowCeiling", new Vector3(-8, 1.4f + 0.25f, 0), new Vector3(2, 0.5f, 2));
        Yard.Box(scene, "Platform", new Vector3(10, 2f, 0), new Vector3(2, 4, 2));
        Yard.Rig(scene, new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, -10));
    }
}
