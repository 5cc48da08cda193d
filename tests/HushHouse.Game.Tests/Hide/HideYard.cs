using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Scenes;
using HushHouse.Game.Tests.Support;

namespace HushHouse.Game.Tests.Hide;

/// <summary>
/// A flat yard with the stealth rig and the resident, two beds and a chest made hiding places the way the
/// house makes them, a wall and two far way points. The player starts at the origin facing +Z; the bed
/// stands at x = 4 (left by its +X side, where the resident checks it), the chest at x = -4, z = 3 (left by
/// its front, +Z); the back bed at x = -8, z = -6 is left by its -X side, the resident checks it from +X.
/// The wall stands at x = 8, along z from 6.5 to 9.5.
/// </summary>
public static class HideYard
{
    public const string Name = "HideYard";
    public const string Bed = "TestBed";
    public const string Chest = "TestChest";
    public const string BackBed = "TestBackBed";
    public static readonly Vector3 BackBedAt = new(-8f, 0f, -6f);
    public static readonly Vector3 WallAt = new(8f, 0f, 8f);

    public static readonly Vector3 BedAt = new(4f, 0f, 0f);
    public static readonly Vector3 ChestAt = new(-4f, 0f, 3f);
    /// <summary>The top of a 4 m block to fall from (walk +X off its edge).</summary>
    public static readonly Vector3 PlatformTop = new(10f, 4.05f, 0f);
    public const float BedEnterYaw = 90f;
    public const float ChestEnterYaw = 0f;

    public static void Register(TestGame game) => Yard.Register(game, Name, Build);

    /// <summary>The yard with the player free to move (the start banner has gone).</summary>
    public static TestGame Start() => Yard.Start(Register, $"scene {Name}; wait 3.5");

    public static void Build(Scene scene)
    {
        Solid(scene, null, "Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Yard.Markers(scene, new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, -10));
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

        // A bed left on the side away from where the resident stands to check it: the bed hides the player
        // getting out.
        var back = scene.Create(BackBed, BackBedAt);
        Solid(scene, back, "BackBedFrame", new Vector3(0, 0.67f, 0), new Vector3(1.5f, 0.5f, 2.1f));
        Place(scene, BackBed + HidingPlaceRig.EnterSuffix, BackBedAt, 270f);
        Place(scene, BackBed + HidingPlaceRig.OutSuffix, BackBedAt + new Vector3(-1.25f, 0, 0), 270f);
        Place(scene, BackBed + HidingPlaceRig.EnemySuffix, BackBedAt + new Vector3(1.65f, 0, 0), 270f);

        Solid(scene, null, "Wall", WallAt + new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3f, 3f));
        scene.Create("WP_Yard_1", new Vector3(-14f, 0.05f, 14f));
        scene.Create("WP_Yard_2", new Vector3(14f, 0.05f, 14f));

        StealthLevelRig.Build(scene);
        HidingPlaceRig.AttachAll(scene, [(Bed, HidePlaceType.bed), (Chest, HidePlaceType.chest), (BackBed, HidePlaceType.bed)]);
    }

    /// <summary>A marked place on the floor, as the house marks them.</summary>
    private static void Place(Scene scene, string name, Vector3 feet, float yaw)
    {
        var go = scene.Create(name, feet);
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    private static void Solid(Scene scene, GameObject? parent, string name, Vector3 centre, Vector3 size) =>
        Yard.Box(scene, name, centre, size, parent);
}
