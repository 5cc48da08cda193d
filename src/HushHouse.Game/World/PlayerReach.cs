using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;
using HushHouse.Game.Player;
using HushHouse.Game.World.Models;
using HushHouse.Game.Assets;

namespace HushHouse.Game.World;

/// <summary>
/// Gives the player's body its reach into the world: the interaction ray on the head, the hand positions
/// in front of the view with a camera of their own for the held item, the inventory and the item catalogue.
/// </summary>
public static class PlayerReach
{
    public const int KeyHand = 0;
    public const int HammerHand = 1;
    public const int ScrewdriverHand = 2;

    /// <summary>Where each hand position sits in front of the view, and how it turns what it holds.</summary>
    private static readonly (string Name, Vector3 Position, Vector3 Euler)[] Hands =
    [
        ("KeyHand", new Vector3(0.17f, -0.17f, 0.36f), new Vector3(-18f, -28f, -8f)),
        ("HammerHand", new Vector3(0.25f, -0.3f, 0.4f), new Vector3(-58f, -16f, -8f)),
        ("ScrewdriverHand", new Vector3(0.18f, -0.2f, 0.34f), new Vector3(-12f, -18f, -4f)),
    ];

    /// <summary>The catalogue: every item id the house holds, and the hand it is held in.</summary>
    public static readonly (string Name, int Id, int Hand)[] Catalogue =
    [
        ("Key", ItemIds.Key, KeyHand),
        ("Hammer", ItemIds.Hammer, HammerHand),
        ("Screwdriver", ItemIds.Screwdriver, ScrewdriverHand),
    ];

    /// <summary>
    /// Wires the player: the camera the player sees through (under its head) carries the hands, and the
    /// interaction rides on the head, <see cref="IPlayerBody.View"/>. The inventory is the one on the body
    /// (made when missing); the returned reach holds it.
    /// </summary>
    public static Interact Attach(IPlayerBody player, Image? interactButton, Image? dropButton, GameObject? enemy)
    {
        var scene = player.GameObject.Scene;
        var head = player.View ?? player.GameObject.Transform;
        var view = head.GameObject.GetComponentInChildren<Camera>(includeInactive: true)
            ?? head.GameObject.AddComponent(new Camera());
        var inventory = player.GameObject.GetComponent<Inventory>() ?? player.GameObject.AddComponent(new Inventory());

        var database = scene.Create("ItemsDatabase").AddComponent(new ItemsDatabase());
        foreach (var (name, id, hand) in Catalogue) database.Items.Add(new Database { name = name, id = id, handPosID = hand });

        var hands = new Transform[Hands.Length];
        for (var i = 0; i < Hands.Length; i++)
        {
            var (name, position, euler) = Hands[i];
            var hand = view.GameObject.CreateChild(name, position);
            hand.Transform.LocalEulerAngles = euler;
            hand.Layer = GameLayers.HeldItem;
            hand.AddComponent(new ClipPlayer(i == HammerHand ? HammerClips() : []));
            hands[i] = hand.Transform;
        }

        // The held item is drawn by its own camera over the picture, so it never sinks into a wall.
        view.CullingMask &= ~(1 << GameLayers.HeldItem);
        var handCamera = view.GameObject.CreateChild("HandCamera");
        handCamera.AddComponent(new Camera
        {
            FieldOfView = view.FieldOfView,
            NearClip = 0.01f,
            FarClip = 2f,
            ClearFlags = CameraClear.DepthOnly,
            CullingMask = 1 << GameLayers.HeldItem,
            Depth = view.Depth + 1,
        });

        inventory.handsPos = hands;
        inventory.database = database;
        inventory.DropButton = dropButton;
        inventory.Enemy = enemy;

        return head.GameObject.AddComponent(new Interact { inventory = inventory, interactButton = interactButton });
    }

    /// <summary>The hammer's strike: a short wind-up, a blow forward and down, back to rest; it rings at the blow.</summary>
    private static AnimationClip[] HammerClips()
    {
        var (_, position, rest) = Hands[HammerHand];
        return
        [
            new AnimationClip(FasteningModels.HammerStrikeClip, 0.5f)
                .Euler("", Interpolation.Smooth, (0f, rest), (0.14f, rest + new Vector3(-30f, 4f, 0)), (0.22f, rest + new Vector3(42f, -6f, 0)), (0.5f, rest))
                .Position("", Interpolation.Smooth, (0f, position), (0.14f, position + new Vector3(0, 0.04f, -0.03f)), (0.22f, position + new Vector3(-0.02f, -0.04f, 0.12f)), (0.5f, position))
                .Event(0.22f, go => go.Engine.Audio.PlayClipAtPoint(HouseSounds.Shared.HammerHit, go.Transform.Position)),
        ];
    }
}
