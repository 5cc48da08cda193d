/*
 * Builds the two kinds of fastening that DoorPlacement puts on a door. Each builder takes a placed
 * and tagged root from Root, hangs the visible parts under it through ModelKit, sets the layer,
 * and then adds collider, body, clip and Lock to the root. The clips move named children while the
 * physics sits on the root, so the child names in the tracks and the clip names given to the Lock
 * must match exactly. The door is only stored in the Lock; the caller raises its locksCount.
 */
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Assets;

namespace HushHouse.Game.World.Models;

/// <summary>
/// Nailed planks and padlocks. Each is its own object in the world (not part of the door, so it can fall
/// off): a kinematic body with a box the ray hits, a <see cref="Lock"/>, and a clip that plays as it comes off.
/// </summary>
public static class FasteningModels
{
    public const string PlankOffClip = "PlankOff";
    public const string PadlockOpenClip = "PadlockOpen";

    /// <summary>The clip on the hammer's hand that strikes a plank.</summary>
    public const string HammerStrikeClip = "HammerHit";

    /// <summary>
    /// The collider is 0.01 deeper than this, 0.04 in all, which fits inside DoorPlacement's 0.05
    /// layer step. A board thicker than 0.04 would make neighbouring layers overlap.
    /// </summary>
    public const float PlankDepth = 0.03f;
    public const float PlankHeight = 0.15f;

    /// <summary>A board nailed across a doorway, <paramref name="tilt"/> degrees off level.</summary>
    public static Lock Plank(Scene scene, string name, Door? door, Vector3 centre, float yaw, float length, float tilt, Transform? parent = null)
    {
        var root = Root(scene, name, centre, yaw, parent);
        var board = root.CreateChild("Board");
        // The clip's first key repeats this tilt, so the board does not jump when the clip starts.
        board.Transform.LocalEulerAngles = new Vector3(0, 0, tilt);
        ModelKit.Box(board, "Wood", Vector3.Zero, new Vector3(length, PlankHeight, PlankDepth), PropMaterials.Plank);
        // Steps from -1 straight to 1, giving two nails 0.07 in from each end. They are children
        // of the board, so they tilt and fall with it.
        for (var end = -1; end <= 1; end += 2)
            for (var n = 0; n < 2; n++)
                ModelKit.Disc(board, $"Nail{(end < 0 ? 'L' : 'R')}{n}", new Vector3(end * (length * 0.5f - 0.07f), n == 0 ? 0.035f : -0.035f, -PlankDepth * 0.5f - 0.002f),
                    0.014f, 0.004f, PropMaterials.Nail, new Vector3(90f, 0, 0));
        ModelKit.SetLayer(root, GameLayers.Interactable);

        // The collider stays level on the root while the board tilts inside it, so it grows by the
        // height the tilt adds. A 1.22 board at 3.5 degrees rises about 0.074, making the box
        // about 0.224 high. The clip's last key uses the same sum to lay the flat board half its
        // thickness above the bottom of that box.
        var rise = MathF.Abs(MathF.Sin(tilt * MathF.PI / 180f)) * length;
        root.AddComponent(new BoxCollider { Size = new Vector3(length, PlankHeight + rise, PlankDepth + 0.01f) });
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = 2f, Bounciness = 0.1f, Friction = 0.8f });
        // Off it comes: the board twists free and ends flat on the floor while its body drops.
        root.AddComponent(new ClipPlayer(new AnimationClip(PlankOffClip, 0.7f)
            .Euler("Board", Interpolation.Smooth, (0f, new Vector3(0, 0, tilt)), (0.15f, new Vector3(-12f, 8f, tilt + 10f)), (0.7f, new Vector3(-88f, 6f, tilt * 0.3f)))
            .Position("Board", Interpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(0, 0.02f, -0.05f)), (0.7f, new Vector3(0, -(PlankHeight + rise) * 0.5f + PlankDepth * 0.5f, -0.06f)))));
        // DoorPlacement.Finish picks the locks that get a marker by playItemAnim, so clearing it
        // here would also cost the plank its marker.
        return root.AddComponent(new Lock
        {
            door = door,
            needItem = ItemIds.Hammer,
            playItemAnim = true,
            itemAnimation = HammerStrikeClip,
            unlockAnim = PlankOffClip,
            unlockSound = HouseSounds.Shared.PlankCrack,
        });
    }

    /// <summary>A padlock through a hasp, opened by undoing the hasp's screws with the screwdriver.</summary>
    public static Lock Padlock(Scene scene, string name, Door? door, Vector3 position, float yaw, bool removeAfterOpen, Transform? parent = null)
    {
        var root = Root(scene, name, position, yaw, parent);
        // Shackle and Body are separate children so the clip can lift one and turn the other while
        // the hasp stays still. The legs start 0.01 inside the case; the 0.025 lift leaves them
        // 0.015 clear of its top.
        var shackle = root.CreateChild("Shackle");
        ModelKit.Box(shackle, "Left", new Vector3(-0.022f, 0.045f, 0), new Vector3(0.01f, 0.05f, 0.01f), PropMaterials.Steel);
        ModelKit.Box(shackle, "Right", new Vector3(0.022f, 0.045f, 0), new Vector3(0.01f, 0.05f, 0.01f), PropMaterials.Steel);
        ModelKit.Box(shackle, "Top", new Vector3(0, 0.07f, 0), new Vector3(0.054f, 0.01f, 0.01f), PropMaterials.Steel);
        var body = root.CreateChild("Body");
        ModelKit.Box(body, "Case", Vector3.Zero, new Vector3(0.07f, 0.06f, 0.03f), PropMaterials.Brass);
        ModelKit.Box(body, "Keyway", new Vector3(0, -0.012f, -0.0155f), new Vector3(0.008f, 0.018f, 0.002f), PropMaterials.Shadow);
        ModelKit.Box(root, "Hasp", new Vector3(0, 0.06f, 0.012f), new Vector3(0.05f, 0.14f, 0.006f), PropMaterials.DarkIron);
        for (var i = 0; i < 2; i++)
            ModelKit.Disc(root, "Screw" + i, new Vector3(0, i == 0 ? 0.115f : 0.005f, 0.008f), 0.012f, 0.004f, PropMaterials.Steel, new Vector3(90f, 0, 0));
        ModelKit.SetLayer(root, GameLayers.Interactable);

        // Wider than the 0.07 case to give the ray more to hit, and centred above the origin
        // because the hasp reaches up to 0.13.
        root.AddComponent(new BoxCollider { Size = new Vector3(0.12f, 0.2f, 0.07f), Center = new Vector3(0, 0.035f, 0) });
        root.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.5f, Bounciness = 0.15f, Friction = 0.8f });
        root.AddComponent(new ClipPlayer(new AnimationClip(PadlockOpenClip, 0.35f)
            .Position("Shackle", Interpolation.Smooth, (0f, Vector3.Zero), (0.2f, new Vector3(0, 0.025f, 0)))
            .Euler("Body", Interpolation.Smooth, (0f, Vector3.Zero), (0.35f, new Vector3(0, 0, 35f)))));
        return root.AddComponent(new Lock
        {
            door = door,
            needItem = ItemIds.Screwdriver,
            removeAfterOpen = removeAfterOpen,
            unlockAnim = PadlockOpenClip,
            unlockSound = HouseSounds.Shared.LockClick,
        });
    }

    private static GameObject Root(Scene scene, string name, Vector3 position, float yaw, Transform? parent)
    {
        var root = scene.Create(name, position);
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPosition: true);
        // Set after parenting, so yaw is a world heading whatever way the parent is turned.
        root.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        root.Tag = Interact.InteractableTag;
        return root;
    }
}
