using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Assets;

namespace HushHouse.Game.World.Models;

/// <summary>How a door is hung: where its hinge is, which way its back faces, its size and its look.</summary>
public readonly record struct DoorHanging(
    string Name, Vector3 Hinge, float Yaw, float Width, float Height, bool LeafAlongPlusX, bool Front = false);

/// <summary>
/// Builds a panelled door hung at its hinge: the door object (its back, side 0, faces local −z) carries the
/// <see cref="Door"/> and its clip player; its "Hinge" child turns and carries the leaf's look and its two
/// faces, "Side0" and "Side1", each a solid half of the leaf's thickness that the interaction ray and the
/// resident's door probe hit.
/// </summary>
public static class DoorModel
{
    public const float Thickness = 0.045f;
    public const float HingeGap = 0.005f;
    public const float LatchGap = 0.01f;
    public const float FloorGap = 0.008f;
    public const float HeadGap = 0.004f;
    public const float KnobHeight = 0.98f;

    public static Door Build(Scene scene, DoorHanging h, Transform? parent = null)
    {
        var sounds = HouseSounds.Shared;
        var root = scene.Create(h.Name, h.Hinge);
        if (parent is not null) root.Transform.SetParent(parent, keepWorldPosition: true);
        root.Transform.Rotation = MathUtil.FromEuler(0f, h.Yaw, 0f);
        root.Layer = GameLayers.Door;

        var hinge = root.CreateChild(DoorClips.HingePath);
        var s = h.LeafAlongPlusX ? 1f : -1f;
        var leafWidth = h.Width - HingeGap - LatchGap;
        var leafHeight = h.Height - FloorGap - HeadGap;
        var centre = new Vector3(s * (HingeGap + leafWidth * 0.5f), FloorGap + leafHeight * 0.5f, 0f);

        var look = hinge.CreateChild("Leaf");
        Leaf(look, h, s, leafWidth, leafHeight, centre);
        for (var side = 0; side < 2; side++)
        {
            var face = hinge.CreateChild("Side" + side, centre + new Vector3(0f, 0f, (side == 0 ? -1f : 1f) * Thickness * 0.25f));
            face.Tag = Interact.InteractableTag;
            face.AddComponent(new BoxCollider { Size = new Vector3(leafWidth, leafHeight, Thickness * 0.5f) });
            face.AddComponent(new DoorSiders { doorSideID = side });
        }
        ModelKit.SetLayer(root, GameLayers.Door);

        var clips = root.AddComponent(new ClipPlayer(DoorClips.Build(h.LeafAlongPlusX)));
        var door = root.AddComponent(new Door
        {
            animationDoor = clips,
            openSound = sounds.DoorOpen,
            closeSound = sounds.DoorClose,
            tryOpenSound = sounds.DoorRattle,
            unlockSound = sounds.LockClick,
        });
        foreach (var side in hinge.Transform.Children)
            if (side.GameObject.GetComponent<DoorSiders>() is { } ds) ds.genDoor = door;
        return door;
    }

    /// <summary>Where on the door a fitting sits, in the door object's frame with the door shut: <paramref name="fromLatch"/> metres in from the latch edge.</summary>
    public static Vector3 OnFace(DoorHanging h, float fromLatch, float height, int side, float outFromFace)
    {
        var s = h.LeafAlongPlusX ? 1f : -1f;
        var z = (side == 0 ? -1f : 1f) * (Thickness * 0.5f + outFromFace);
        return new Vector3(s * (h.Width - LatchGap - fromLatch), height, z);
    }

    private static void Leaf(GameObject look, DoorHanging h, float s, float w, float ht, Vector3 centre)
    {
        var wood = h.Front ? PropMaterials.FrontDoorWood : PropMaterials.DoorWood;
        ModelKit.Box(look, "Slab", centre, new Vector3(w, ht, Thickness), wood);

        // Four raised panels a face between stiles and rails.
        const float stile = 0.11f, rail = 0.14f, midRail = 0.2f, proud = 0.005f;
        var panelW = (w - 3f * stile) * 0.5f;
        var lowerH = 0.95f - FloorGap - rail - midRail * 0.5f;
        var upperH = ht - rail - lowerH - midRail - rail;
        for (var face = -1; face <= 1; face += 2)
        {
            var z = face * (Thickness * 0.5f + proud * 0.5f);
            for (var col = 0; col < 2; col++)
            {
                var x = s * (HingeGap + stile + panelW * 0.5f + col * (panelW + stile));
                ModelKit.Box(look, $"PanelLow{col}{(face < 0 ? 'A' : 'B')}", new Vector3(x, FloorGap + rail + lowerH * 0.5f, z), new Vector3(panelW, lowerH, proud), PropMaterials.DoorPanel);
                ModelKit.Box(look, $"PanelHigh{col}{(face < 0 ? 'A' : 'B')}", new Vector3(x, FloorGap + rail + lowerH + midRail + upperH * 0.5f, z), new Vector3(panelW, upperH, proud), PropMaterials.DoorPanel);
            }

            // Knob on a round rose, and the keyhole plate under it.
            var latchX = s * (HingeGap + w - 0.07f);
            var faceZ = face * Thickness * 0.5f;
            ModelKit.Disc(look, "Rose" + face, new Vector3(latchX, KnobHeight, faceZ + face * 0.004f), 0.06f, 0.008f, PropMaterials.Brass, new Vector3(90f, 0, 0));
            ModelKit.Part(look, "Knob" + face, PrimitiveType.Sphere, new Vector3(latchX, KnobHeight, faceZ + face * 0.045f), new Vector3(0.058f, 0.058f, 0.05f), PropMaterials.Brass);
            ModelKit.Rod(look, "Neck" + face, new Vector3(latchX, KnobHeight, faceZ + face * 0.02f), 0.02f, 0.035f, PropMaterials.Brass);
            ModelKit.Box(look, "Escutcheon" + face, new Vector3(latchX, KnobHeight - 0.12f, faceZ + face * 0.003f), new Vector3(0.032f, 0.075f, 0.006f), PropMaterials.Brass);
            ModelKit.Box(look, "Keyhole" + face, new Vector3(latchX, KnobHeight - 0.125f, faceZ + face * 0.0065f), new Vector3(0.008f, 0.022f, 0.002f), PropMaterials.Shadow);
        }

        // Two iron hinges on the hinge edge.
        for (var i = 0; i < 2; i++)
        {
            var y = i == 0 ? FloorGap + 0.25f : FloorGap + ht - 0.25f;
            ModelKit.Part(look, "HingeKnuckle" + i, PrimitiveType.Cylinder, new Vector3(s * HingeGap, y, 0f), new Vector3(0.018f, 0.11f, 0.018f), PropMaterials.DarkIron);
        }
        if (h.Front)
            ModelKit.Box(look, "LetterPlate", new Vector3(centre.X, 1.25f, -(Thickness * 0.5f + 0.004f)), new Vector3(0.28f, 0.06f, 0.008f), PropMaterials.Brass);
    }
}
