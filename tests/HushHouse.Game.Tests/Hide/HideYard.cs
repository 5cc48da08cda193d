using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Hide;

/// <summary>
/// A flat yard with the stealth rig, one bed and one chest made hiding places the way the house makes
/// them. The player starts at the origin facing +Z; the bed stands at x = 4 (left by its +X side), the
/// chest at x = -4, z = 3 (left by its front, +Z).
/// </summary>
public static class HideYard
{
    public const string Name = "HideYard";
    public const string Bed = "TestBed";
    public const string Chest = "TestChest";

    public static readonly Vector3 BedAt = new(4f, 0f, 0f);
    public static readonly Vector3 ChestAt = new(-4f, 0f, 3f);
    /// <summary>The top of a 4 m block to fall from (walk +X off its edge).</summary>
    public static readonly Vector3 PlatformTop = new(10f, 4.05f, 0f);
    public const float BedEnterYaw = 90f;
    public const float ChestEnterYaw = 0f;

    public static void Register(TestGame game) =>
        game.Engine.Scenes.Register(Name, game.Engine.Scenes.Registered.Max(r => r.Index) + 1, HushHouse.Game.Ads.AdLayer.WithAdLayer(Build));

    /// <summary>The yard with the player free to move (the start banner has gone).</summary>
    public static TestGame Start()
    {
        var game = new TestGame();
        Register(game);
        Assert.Equal(0, game.Run($"scene {Name}; wait 3.5"));
        return game;
    }

    public static void Build(Scene scene)
    {
        Solid(scene, null, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        scene.Create("L1_PlayerStart", new Vector3(0, 0.05f, 0));
        scene.Create("EnemySpawn", new Vector3(0, 0.05f, -10));
        Solid(scene, null, "Platform", new Vector3(10, 2f, 0), new Vector3(2, 4, 2));

        // A bed: its frame and mattress from 0.42 m up, room to lie under it.
        var bed = scene.Create(Bed, BedAt);
        Solid(scene, bed, "BedFrame", new Vector3(0, 0.67f, 0), new Vector3(1.5f, 0.5f, 2.1f));
        Place(scene, Bed + HidingPlaceRig.EnterSuffix, BedAt, BedEnterYaw);
        Place(scene, Bed + HidingPlaceRig.OutSuffix, BedAt + new Vector3(1.25f, 0, 0), 90f);
        Place(scene, Bed + HidingPlaceRig.EnemySuffix, BedAt + new Vector3(1.65f, 0, 0), 270f);

        // A chest with a lid hinged at its back edge.
        var chest = scene.Create(Chest, ChestAt);
        Solid(scene, chest, "ChestBody", new Vector3(0, 0.31f, 0), new Vector3(1f, 0.62f, 0.55f));
        chest.CreateChild(HidingPlaceRig.LidChild, new Vector3(0, 0.48f, -0.275f));
        Place(scene, Chest + HidingPlaceRig.EnterSuffix, ChestAt, ChestEnterYaw);
        Place(scene, Chest + HidingPlaceRig.OutSuffix, ChestAt + new Vector3(0, 0, 0.775f), 0f);
        Place(scene, Chest + HidingPlaceRig.EnemySuffix, ChestAt + new Vector3(0, 0, 1.175f), 180f);

        StealthLevelRig.Build(scene);
        HidingPlaceRig.AttachAll(scene, [(Bed, HidePlaceType.bed), (Chest, HidePlaceType.chest)]);
    }

    private static void Place(Scene scene, string name, Vector3 feet, float yaw)
    {
        var go = scene.Create(name, feet + new Vector3(0, 0.05f, 0));
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    private static void Solid(Scene scene, GameObject? parent, string name, Vector3 centre, Vector3 size)
    {
        var go = parent is null ? scene.Create(name, centre) : parent.CreateChild(name, centre);
        go.Layer = GameLayers.World;
        go.AddComponent(new BoxCollider { Size = size });
    }
}
