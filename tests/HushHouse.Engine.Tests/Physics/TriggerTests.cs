/*
 * Checks when trigger zones report something entering and leaving, and to whom. Most tests start
 * from Corridor, which puts a player and a zone in one scene with a log on each, then move,
 * disable or destroy one of them and compare the logged lines in order. World.TriggerContactCount
 * shows in some of them that no contact is left behind once the lines look right.
 */
using System.Numerics;
using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A floor, a zone across the corridor at z 4..6, and the player walking through it.</summary>
    private static PhysicsScene Corridor(out Walker player, out TriggerLog zoneLog, out TriggerLog playerLog)
    {
        // A lambda cannot capture out parameters, so the objects go through locals and are handed
        // over once the scene is built.
        Walker? w = null;
        TriggerLog? z = null;
        var s = new PhysicsScene(p =>
        {
            p.Floor();
            var zone = p.Box("Zone", new Vector3(0, 1, 5), new Vector3(4, 2, 2), trigger: true);
            zone.GameObject.Tag = "Zone";
            z = zone.GameObject.AddComponent(new TriggerLog());
            w = p.Player(new Vector3(0, 0.05f, 0));
        });
        player = w!;
        zoneLog = z!;
        // The player starts 4 m short of the zone, so a log added after the scene is built still
        // hears its first enter.
        playerLog = player.GameObject.AddComponent(new TriggerLog());
        return s;
    }

    [Fact]
    public void Walking_through_a_zone_enters_once_and_exits_once_on_both_sides()
    {
        using var s = Corridor(out var player, out var zoneLog, out var playerLog);
        // At 3 m/s the player's centre is near z 4.5 after 1.5 s and near z 10.5 after 3.5 s.
        player.Speed = new Vector3(0, 0, 3);

        s.Seconds(1.5f); // front of the capsule past z 4
        Assert.Equal(["enter Player"], zoneLog.Lines);
        Assert.Equal(["enter Zone"], playerLog.Lines);
        // Both sides hear of it, yet the pair counts as one contact.
        Assert.Equal(1, s.World.TriggerContactCount);

        s.Seconds(2f); // well past z 6
        Assert.Equal(["enter Player", "exit Player"], zoneLog.Lines);
        Assert.Equal(["enter Zone", "exit Zone"], playerLog.Lines);
        Assert.Equal(0, s.World.TriggerContactCount);
    }

    [Fact]
    public void Standing_inside_a_zone_is_one_enter_not_one_per_step()
    {
        using var s = Corridor(out var player, out var zoneLog, out _);
        // Placing the player directly inside, without crossing the edge, must count as entering
        // too.
        player.Transform.Position = new Vector3(0, 1.05f, 5);

        s.Seconds(2f);

        Assert.Equal(["enter Player"], zoneLog.Lines);
    }

    [Fact]
    public void Deactivating_or_destroying_an_object_inside_a_zone_ends_the_contact()
    {
        using var s = Corridor(out var player, out var zoneLog, out var playerLog);
        player.Transform.Position = new Vector3(0, 1.05f, 5);
        s.Frames(3);

        player.GameObject.SetActive(false);
        s.Frames(3);
        Assert.Equal(["enter Player", "exit Player"], zoneLog.Lines);
        Assert.Equal(["enter Zone"], playerLog.Lines); // an inactive object hears nothing

        player.GameObject.SetActive(true);
        s.Frames(3);
        // Coming back while still inside starts a new contact, with its own enter.
        Assert.Equal(["enter Player", "exit Player", "enter Player"], zoneLog.Lines);

        s.Engine.Objects.Destroy(zoneLog.GameObject);
        s.Frames(3);
        // The player missed the first exit while inactive, so its log has two enters in a row; the
        // one exit comes from destroying the zone.
        Assert.Equal(["enter Zone", "enter Zone", "exit Zone"], playerLog.Lines);
        Assert.Equal(0, s.World.TriggerContactCount);
    }

    [Fact]
    public void A_falling_body_sets_off_a_zone_but_static_colliders_never_do()
    {
        TriggerLog? zoneLog = null;
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            var zone = p.Box("Zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true);
            zoneLog = zone.GameObject.AddComponent(new TriggerLog());
            // The shelf reaches only to x 0.5, so the bottle, spanning x 0.6 to 0.8, falls past it
            // but through the zone, which ends at x 1.
            p.Box("Shelf", new Vector3(0, 2, 0), new Vector3(1, 0.1f, 1)); // static, inside the zone
            p.Body("Bottle", new Vector3(0.7f, 4, 0), sphereRadius: 0.1f).GameObject.Tag = "Bottle";
        });

        s.Seconds(2f);

        // The shelf overlaps the zone the whole time, so an enter for it would show up as an extra
        // line.
        Assert.Equal(["enter Bottle", "exit Bottle"], zoneLog!.Lines);
    }

    [Fact]
    public void A_handler_that_deactivates_what_entered_gets_the_exit_in_the_same_round()
    {
        using var s = Corridor(out var player, out var zoneLog, out _);
        // The zone now carries two handlers, and both must be called for the one contact.
        var closer = zoneLog.GameObject.AddComponent(new DeactivateOnEnter());
        player.Transform.Position = new Vector3(0, 1.05f, 5);

        s.Frames(2);

        Assert.False(player.GameObject.ActiveSelf);
        Assert.Equal(["enter Player", "exit Player"], zoneLog.Lines);
        // The handler must not be called again for a player it has already switched off.
        Assert.Equal(1, closer.Calls);
    }

    /// <summary>
    /// Changes the scene from inside the callback, while contacts are still being reported, and
    /// counts how often it is called.
    /// </summary>
    private sealed class DeactivateOnEnter : HushHouse.Engine.Objects.Component, ITriggerHandler
    {
        public int Calls;

        public void OnTriggerEnter(Collider other)
        {
            Calls++;
            other.GameObject.SetActive(false);
        }

        public void OnTriggerExit(Collider other) { }
    }
}
