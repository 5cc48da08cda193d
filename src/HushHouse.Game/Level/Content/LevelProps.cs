/*
 * Turns plan entries into scene objects for the level content code, placing each at world
 * coordinates and then parenting it under the level's holder. A knockable prop is made in two
 * halves: Prop builds the kinematic body with its KnockOver, Zone builds the trigger, and the
 * caller ties them by adding KnockOver.Knock to the zone's event. Scare does its own tying: it
 * makes a zone, then adds the sounds and, where wanted, a hidden figure and a hidden light to that
 * zone's event. Figure and light carry a timed removal, so both stay inactive until the zone
 * fires.
 */
using System.Numerics;
using HushHouse.Engine.Audio;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Enemy;
using HushHouse.Game.World;
using HushHouse.Game.World.Models;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Level.Content;

/// <summary>Knocks its prop over: the body is let go and given a shove.</summary>
public sealed class KnockOver : Component
{
    /// <summary>
    /// The velocity change in world axes, in metres a second. The dining vase's (0, 0.4, -1.6)
    /// lifts it slightly while sending it along -Z.
    /// </summary>
    public Vector3 push;
    /// <summary>
    /// Set by the first successful knock, so that later calls do not shove the prop again as it
    /// falls or lies there.
    /// </summary>
    public bool knocked;

    /// <summary>
    /// Called through the zone's event, which the level content code binds by this method's name.
    /// </summary>
    public void Knock()
    {
        // Without a rigidbody nothing happens and the flag stays false, so a later call can still
        // succeed.
        if (knocked || GetComponent<Rigidbody>() is not { } body) return;
        knocked = true;
        // The body has to be released first, because a kinematic body does not respond to forces.
        body.IsKinematic = false;
        // As a velocity change the push does not depend on the body's mass, so the plan's numbers
        // hold whatever mass Prop sets.
        body.AddForce(push, ForceMode.VelocityChange);
    }
}

/// <summary>
/// The evenings' props and scares built from their plan entries: breakable pots and bottles that land loud
/// enough to call the resident, one-shot zones that knock them over or play a scare, a figure that shows for
/// a moment, the light that jumps.
/// </summary>
public static class LevelProps
{
    /// <summary>How long the figure of a scare stays before it is gone.</summary>
    public const float FigureSeconds = 1.4f;

    /// <summary>How long a scare's flash of light lasts.</summary>
    public const float FlashSeconds = 0.35f;

    private static readonly Material Porcelain = new("Porcelain") { Color = new Color(0.86f, 0.88f, 0.9f), Smoothness = 0.8f };
    private static readonly Material PorcelainBlue = new("Porcelain glaze") { Color = new Color(0.22f, 0.32f, 0.62f), Smoothness = 0.8f };
    private static readonly Material Terracotta = new("Terracotta") { Color = new Color(0.62f, 0.32f, 0.2f), Smoothness = 0.25f };
    /// <summary>
    /// An alpha below 1 shows only with transparent blending, so the two glass materials set both.
    /// </summary>
    private static readonly Material BottleGlass = new("Bottle glass") { Color = new Color(0.16f, 0.38f, 0.2f, 0.85f), Smoothness = 0.9f, Blend = BlendMode.Transparent };
    private static readonly Material ClearGlass = new("Clear glass") { Color = new Color(0.8f, 0.85f, 0.9f, 0.45f), Smoothness = 0.95f, Blend = BlendMode.Transparent };
    private static readonly Material Cork = new("Cork") { Color = new Color(0.55f, 0.4f, 0.25f) };
    /// <summary>
    /// Unlit, so the figure stays a near-black outline even where a lamp shines on it; the eyes are
    /// unlit too and stay pale in the dark.
    /// </summary>
    private static readonly Material Shade = new("Figure") { Color = new Color(0.005f, 0.004f, 0.006f), Unlit = true };
    private static readonly Material Eyes = new("Figure eyes") { Color = new Color(0.9f, 0.85f, 0.7f), Unlit = true };

    /// <summary>A breakable prop standing at <paramref name="at"/> (its base), held still until knocked.</summary>
    public static GameObject Prop(Scene scene, KnockProp plan, Vector3 at, GameObject holder)
    {
        var go = scene.Create(plan.Name, at);
        go.Transform.SetParent(holder.Transform, keepWorldPosition: true);
        // The model is built upward from the object's origin, so the position passed in must be
        // the top of the surface the prop stands on.
        var (size, centre) = Model(go, plan.Shape);
        go.AddComponent(new BoxCollider { Size = size, Center = centre });
        // Kinematic keeps the prop where it was put, with no settling or sliding, until Knock
        // releases it.
        go.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.7f, Bounciness = 0.05f, Friction = 0.9f });
        go.AddComponent(new EnemyCall());
        go.AddComponent(new CollideEvent { collideSound = LevelSounds.Shatter });
        go.AddComponent(new KnockOver { push = plan.Push });
        return go;
    }

    /// <summary>A one-shot zone of <paramref name="size"/> around <paramref name="centre"/>.</summary>
    public static TriggerEvents Zone(Scene scene, string name, Vector3 centre, Vector3 size, GameObject holder)
    {
        var go = scene.Create(name, centre);
        go.Transform.SetParent(holder.Transform, keepWorldPosition: true);
        go.Layer = GameLayers.IgnoreRaycast;
        // A trigger reports the player walking in without blocking the way.
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go.AddComponent(new TriggerEvents());
    }

    /// <summary>
    /// The sounds of a scare from their place, on a <see cref="SoundTrigger"/> the zone plays; a figure and a
    /// flash when the plan has them.
    /// </summary>
    public static SoundTrigger Scare(Scene scene, ScareSpot plan, Vector3 zoneCentre, Vector3 soundAt, Vector3? figureAt, GameObject holder)
    {
        var zone = Zone(scene, plan.Name, zoneCentre, plan.ZoneSize, holder);
        // The speaker must stay a direct child of the zone: the level content code takes the
        // returned SoundTrigger, goes to its parent and expects the TriggerEvents there.
        var speaker = zone.GameObject.CreateChild(plan.Name + "Sound");
        // Set in world space after parenting, so the sound can come from far outside the zone. The
        // first level's clock is heard from z = 14.6 while its zone lies at z = 7.2.
        speaker.Transform.Position = soundAt;
        var sounds = speaker.AddComponent(new SoundTrigger
        {
            audioSource = Source(speaker, Clip(scene, plan.Sound)),
            audioSource_2 = plan.SecondSound is { } second ? Source(speaker.CreateChild("Second"), Clip(scene, second)) : null,
        });
        zone.interactEvent.AddCall(sounds, nameof(SoundTrigger.PlaySound));
        // The second call is added only when a second source was made, so a scare with one sound
        // never asks for the other.
        if (sounds.audioSource_2 is not null) zone.interactEvent.AddCall(sounds, nameof(SoundTrigger.PlaySound_2));

        if (figureAt is { } at)
        {
            var figure = Figure(scene, plan.Name + "Figure", at, plan.FigureYaw, holder);
            zone.interactEvent.AddListener(() =>
            {
                // The figure removes itself after its showing, while this listener keeps its
                // reference; the check keeps a later firing from touching a destroyed object.
                if (!figure.IsDestroyed) figure.SetActive(true);
            });
        }
        if (plan.Flash)
        {
            // Zone centres in the plan are 1 m above the floor, so the light hangs at about 2.2 m.
            var flash = scene.Create(plan.Name + "Flash", zoneCentre + new Vector3(0f, 1.2f, 0f));
            flash.Transform.SetParent(holder.Transform, keepWorldPosition: true);
            flash.AddComponent(new Light { Color = new Color(1f, 0.85f, 0.7f), Intensity = 2.2f, Range = 7f });
            // Each showing schedules its own removal: the flash is gone a moment after the zone fires.
            flash.AddComponent(new DelayDestroyObject { time = FlashSeconds });
            // Hidden last, once the light and its timer are in place; the listener below switches
            // it on.
            flash.SetActive(false);
            zone.interactEvent.AddListener(() =>
            {
                if (!flash.IsDestroyed) flash.SetActive(true);
            });
        }
        return sounds;
    }

    /// <summary>A tall dark shape with two pale points for eyes, hidden until shown; once shown it goes by itself.</summary>
    public static GameObject Figure(Scene scene, string name, Vector3 feet, float yaw, GameObject holder)
    {
        var go = scene.Create(name, feet);
        go.Transform.SetParent(holder.Transform, keepWorldPosition: true);
        // The eyes are on the +Z side, so a yaw of 180 turns the face toward -Z, as for the
        // corridor figure that looks back at the hall.
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        ModelKit.Part(go, "Body", PrimitiveType.Capsule, new Vector3(0, 0.95f, 0), new Vector3(0.5f, 1.8f, 0.32f), Shade);
        ModelKit.Part(go, "Head", PrimitiveType.Sphere, new Vector3(0, 1.92f, 0.02f), new Vector3(0.26f, 0.3f, 0.26f), Shade);
        ModelKit.Part(go, "EyeL", PrimitiveType.Sphere, new Vector3(-0.05f, 1.95f, 0.13f), new Vector3(0.025f), Eyes);
        ModelKit.Part(go, "EyeR", PrimitiveType.Sphere, new Vector3(0.05f, 1.95f, 0.13f), new Vector3(0.025f), Eyes);
        go.AddComponent(new DestroyDelay { destroyDelay = FigureSeconds });
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Full spatial blend makes the sound come from the object's place, at full volume within 2 m
    /// and fading with distance beyond that.
    /// </summary>
    private static AudioSource Source(GameObject at, AudioClip clip) =>
        at.AddComponent(new AudioSource { Clip = clip, SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 30f });

    private static AudioClip Clip(Scene scene, ScareSound sound)
    {
        var library = HouseSounds.Shared;
        // Sting has no case of its own and takes the default, as would a new ScareSound value
        // until it is given a case here.
        return sound switch
        {
            ScareSound.ClockChime => LevelSounds.Chime,
            ScareSound.DoorSlam => library.DoorClose,
            ScareSound.Thump => library.HeavyHit,
            ScareSound.Heartbeat => library.Heartbeat,
            _ => library.ScareSting,
        };
    }

    /// <summary>Builds the prop's look under <paramref name="go"/>; returns its collider's size and centre.</summary>
    private static (Vector3 Size, Vector3 Centre) Model(GameObject go, PropShape shape)
    {
        // Each collider's centre is at half its height, which puts its bottom at the origin where
        // the model stands: the vase is 0.31 high and centred at 0.155. Change a shape's parts and
        // its returned size together.
        switch (shape)
        {
            case PropShape.Vase:
                ModelKit.Part(go, "Foot", PrimitiveType.Cylinder, new Vector3(0, 0.015f, 0), new Vector3(0.09f, 0.03f, 0.09f), Porcelain);
                ModelKit.Part(go, "Belly", PrimitiveType.Sphere, new Vector3(0, 0.12f, 0), new Vector3(0.17f, 0.2f, 0.17f), PorcelainBlue);
                ModelKit.Part(go, "Neck", PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.07f, 0.1f, 0.07f), Porcelain);
                ModelKit.Part(go, "Lip", PrimitiveType.Cylinder, new Vector3(0, 0.305f, 0), new Vector3(0.1f, 0.02f, 0.1f), PorcelainBlue);
                return (new Vector3(0.17f, 0.31f, 0.17f), new Vector3(0, 0.155f, 0));
            case PropShape.Jug:
                ModelKit.Part(go, "Body", PrimitiveType.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.15f, 0.2f, 0.15f), Terracotta);
                ModelKit.Part(go, "Shoulder", PrimitiveType.Sphere, new Vector3(0, 0.2f, 0), new Vector3(0.15f, 0.08f, 0.15f), Terracotta);
                ModelKit.Part(go, "Spout", PrimitiveType.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.06f, 0.05f, 0.06f), Terracotta);
                ModelKit.Box(go, "Handle", new Vector3(0.09f, 0.15f, 0), new Vector3(0.025f, 0.12f, 0.02f), Terracotta);
                return (new Vector3(0.16f, 0.28f, 0.16f), new Vector3(0, 0.14f, 0));
            case PropShape.Bottle:
                ModelKit.Part(go, "Body", PrimitiveType.Cylinder, new Vector3(0, 0.1f, 0), new Vector3(0.075f, 0.2f, 0.075f), BottleGlass);
                ModelKit.Part(go, "Neck", PrimitiveType.Cylinder, new Vector3(0, 0.24f, 0), new Vector3(0.028f, 0.08f, 0.028f), BottleGlass);
                ModelKit.Part(go, "Cork", PrimitiveType.Cylinder, new Vector3(0, 0.29f, 0), new Vector3(0.024f, 0.025f, 0.024f), Cork);
                return (new Vector3(0.08f, 0.3f, 0.08f), new Vector3(0, 0.15f, 0));
            // Glass is built here, and so is a shape without a case.
            default:
                ModelKit.Part(go, "Glass", PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.07f, 0.12f, 0.07f), ClearGlass);
                ModelKit.Part(go, "Drink", PrimitiveType.Cylinder, new Vector3(0, 0.035f, 0), new Vector3(0.06f, 0.06f, 0.06f), Terracotta);
                return (new Vector3(0.075f, 0.12f, 0.075f), new Vector3(0, 0.06f, 0));
        }
    }
}
