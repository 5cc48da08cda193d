/*
 * Builds the three things the player can pick up, each through Make with its own id, collider box
 * and a callback that adds the visible parts. Make places and parents the root first, runs the
 * callback, and only then sets the layer on the whole tree and adds physics, marker and Item. Part
 * positions are in the root's own frame, so they do not depend on where the item lies. The ids are
 * the ones the locks ask for: the hammer for planks, the screwdriver for padlocks.
 */
using System.Numerics;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Assets;

namespace HushHouse.Game.World.Models;

/// <summary>
/// The tools and the key as they lie in the house: a claw hammer (long, brown handle, grey head), a red and
/// yellow screwdriver (thin bright shaft) and a big old brass key that glints in the dark. Each is modelled
/// lying flat, its long axis along +z from the grip at the origin, so the hand holds it by the grip.
/// </summary>
public static class ItemModels
{
    /// <summary>
    /// The collider's bottom is at 0.025 - 0.05 / 2 = 0, level with the origin, so the hammer rests
    /// with its origin on the surface. Keep the centre at half the height when resizing the box, or
    /// it will float or sink.
    /// </summary>
    public static Item Hammer(Scene scene, Vector3 position, float yaw, GameObject? parent = null) =>
        Make(scene, "Hammer", ItemIds.Hammer, "Hammer", position, yaw, parent,
            new Vector3(0.17f, 0.05f, 0.35f), new Vector3(0f, 0.025f, 0.165f), model =>
            {
                ModelKit.Rod(model, "Handle", new Vector3(0, 0.017f, 0.15f), 0.03f, 0.3f, PropMaterials.HammerHandle);
                ModelKit.Rod(model, "Grip", new Vector3(0, 0.017f, 0.055f), 0.036f, 0.11f, PropMaterials.Rubber);
                ModelKit.Box(model, "Head", new Vector3(0.01f, 0.018f, 0.3f), new Vector3(0.11f, 0.036f, 0.036f), PropMaterials.Steel);
                // Uses Part because Rod can only lie along z; the 90 degree roll points this
                // cylinder along x, out of the side of the head.
                ModelKit.Part(model, "Face", PrimitiveType.Cylinder, new Vector3(0.07f, 0.018f, 0.3f), new Vector3(0.042f, 0.022f, 0.042f), PropMaterials.Steel, new Vector3(0, 0, 90f));
                // The two prongs turn opposite ways, so they nearly touch at the head and spread
                // to about 0.03 apart at their free ends.
                ModelKit.Box(model, "ClawA", new Vector3(-0.07f, 0.018f, 0.292f), new Vector3(0.06f, 0.03f, 0.012f), PropMaterials.Steel, new Vector3(0, -14f, 0));
                ModelKit.Box(model, "ClawB", new Vector3(-0.07f, 0.018f, 0.308f), new Vector3(0.06f, 0.03f, 0.012f), PropMaterials.Steel, new Vector3(0, 14f, 0));
            });

    public static Item Screwdriver(Scene scene, Vector3 position, float yaw, GameObject? parent = null) =>
        Make(scene, "Screwdriver", ItemIds.Screwdriver, "Screwdriver", position, yaw, parent,
            new Vector3(0.07f, 0.045f, 0.29f), new Vector3(0f, 0.022f, 0.14f), model =>
            {
                ModelKit.Rod(model, "Handle", new Vector3(0, 0.019f, 0.06f), 0.038f, 0.12f, PropMaterials.HandleRed);
                // The bands are 0.002 wider than the handle, so they stand 0.001 proud all round
                // instead of sharing its surface.
                ModelKit.Rod(model, "BandA", new Vector3(0, 0.019f, 0.03f), 0.04f, 0.018f, PropMaterials.HandleYellow);
                ModelKit.Rod(model, "BandB", new Vector3(0, 0.019f, 0.09f), 0.04f, 0.018f, PropMaterials.HandleYellow);
                // Ferrule, shaft and tip each overlap the part before by a few millimetres, so no
                // gap shows between them.
                ModelKit.Rod(model, "Ferrule", new Vector3(0, 0.019f, 0.127f), 0.022f, 0.016f, PropMaterials.Steel);
                ModelKit.Rod(model, "Shaft", new Vector3(0, 0.019f, 0.2f), 0.008f, 0.14f, PropMaterials.Steel);
                ModelKit.Box(model, "Tip", new Vector3(0, 0.019f, 0.274f), new Vector3(0.012f, 0.003f, 0.014f), PropMaterials.Steel);
            });

    public static Item Key(Scene scene, Vector3 position, float yaw, GameObject? parent = null) =>
        Make(scene, "Key", ItemIds.Key, "Key", position, yaw, parent,
            new Vector3(0.11f, 0.04f, 0.24f), new Vector3(0f, 0.02f, 0.09f), model =>
            {
                ModelKit.Disc(model, "Bow", new Vector3(0, 0.006f, 0f), 0.075f, 0.01f, PropMaterials.KeyBrass);
                // No hole is cut: this is a dark disc, 0.0015 thicker than the bow, so it shows on
                // both faces. Making the bow thicker than 0.0115 would bury it.
                ModelKit.Disc(model, "BowHole", new Vector3(0, 0.006f, -0.004f), 0.04f, 0.0115f, PropMaterials.Shadow);
                ModelKit.Rod(model, "Collar", new Vector3(0, 0.006f, 0.046f), 0.02f, 0.014f, PropMaterials.KeyBrass);
                ModelKit.Rod(model, "Shank", new Vector3(0, 0.006f, 0.11f), 0.012f, 0.15f, PropMaterials.KeyBrass);
                ModelKit.Box(model, "Bit", new Vector3(0.018f, 0.006f, 0.166f), new Vector3(0.03f, 0.008f, 0.026f), PropMaterials.KeyBrass);
                ModelKit.Box(model, "Ward", new Vector3(0.014f, 0.006f, 0.144f), new Vector3(0.02f, 0.008f, 0.01f), PropMaterials.KeyBrass);
            });

    private static Item Make(
        Scene scene, string name, int id, string displayName, Vector3 position, float yaw, GameObject? parent,
        Vector3 colliderSize, Vector3 colliderCentre, Action<GameObject> model)
    {
        var go = scene.Create(name, position);
        if (parent is not null) go.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        // Comes after parenting so that yaw is a world heading, not one relative to the holder.
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        go.Tag = Interact.InteractableTag;
        go.Layer = GameLayers.Interactable;
        model(go);
        // Has to follow the callback, since it walks the children that exist at that moment; a
        // part added later would keep its own layer.
        ModelKit.SetLayer(go, GameLayers.Interactable);
        go.AddComponent(new BoxCollider { Size = colliderSize, Center = colliderCentre });
        // Not made kinematic, unlike the fastenings, so the item drops the 0.01 that PlaceItems
        // leaves under it and settles.
        go.AddComponent(new Rigidbody { Mass = 0.6f, Bounciness = 0.05f, Friction = 0.9f });
        go.AddComponent(new OffscreenMarker());
        return go.AddComponent(new Item { itemID = id, itemName = displayName, pickupSound = HouseSounds.Shared.ItemPickup });
    }
}
