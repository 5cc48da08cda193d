/*
 * Compares collider queries answered through the broad phase with the same queries under
 * ScanEverything, and checks that changes to filed colliders show at once. Colliders left still
 * for SettleFrames frames, or settled by a call to SettleBroadPhase, become filed; several tests
 * check FiledColliderCount, because a world with nothing filed would pass without testing the
 * tree. RandomWorld and the draw helpers run on seeded generators, so a failure repeats.
 * FiledPlank gives a small world with known distances for the tests that change one collider.
 */
using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Tests.Physics;

/// <summary>
/// The broad phase hands queries only the colliders near them: every answer must be the one a scan of
/// every collider gives, and a filed collider that moves, changes shape or goes away must be seen so at once.
/// </summary>
public class BroadPhaseTests
{
    private const int Wall = 8;

    /// <summary>A few hundred boxes (some turned, some triggers, some on other layers), spheres and capsules, some under turned parents.</summary>
    private static void RandomWorld(PhysicsScene p, int seed)
    {
        var r = new Random(seed);
        p.Floor();
        for (var i = 0; i < 260; i++)
        {
            var centre = new Vector3(Range(r, -15f, 15f), Range(r, 0f, 4f), Range(r, -15f, 15f));
            // A sixth go to Wall, a tenth of the rest (1 in 12 overall) to IgnoreRaycast, and
            // three quarters stay on Default.
            var layer = r.Next(6) == 0 ? Wall : r.Next(10) == 0 ? Layers.IgnoreRaycast : Layers.Default;
            var trigger = r.Next(12) == 0;
            // Each pass adds one collider, so the world holds 260 besides the floor, enough for
            // the tests that want more than 200 filed. Boxes take two of the five draws.
            switch (r.Next(5))
            {
                case 0:
                    p.Sphere("Ball" + i, centre, Range(r, 0.1f, 1f), layer, trigger);
                    break;
                case 1:
                    var capsule = p.Scene.Create("Post" + i, centre);
                    capsule.Layer = layer;
                    capsule.AddComponent(new CapsuleCollider { Radius = Range(r, 0.1f, 0.5f), Height = Range(r, 0.5f, 3f), IsTrigger = trigger });
                    break;
                case 2:
                    // A leaf on a turned, scaled hinge, as doors and lids hang.
                    var hinge = p.Scene.Create("Hinge" + i, centre);
                    hinge.Transform.EulerAngles = new Vector3(0f, Range(r, 0f, 360f), 0f);
                    hinge.Transform.LocalScale = new Vector3(Range(r, 0.5f, 1.5f), 1f, 1f);
                    var leaf = p.Scene.Create("Leaf" + i);
                    // The local position counts from the hinge, so the hinge's scale stretches it:
                    // at 1.5 the leaf's centre is 0.4 * 1.5 = 0.6 m out. One edge lies on the
                    // hinge, as half of 0.8 is 0.4.
                    leaf.Transform.SetParent(hinge.Transform, keepWorldPosition: false);
                    leaf.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
                    leaf.Layer = layer;
                    leaf.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 2f, 0.05f), IsTrigger = trigger });
                    break;
                default:
                    var size = new Vector3(Range(r, 0.05f, 4f), Range(r, 0.05f, 3f), Range(r, 0.05f, 4f));
                    p.Box("Box" + i, centre, size, layer, yaw: r.Next(3) == 0 ? Range(r, 0f, 360f) : 0f, trigger: trigger);
                    break;
            }
        }
    }

    private static float Range(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>
    /// Reaches 2 m beyond the 15 m within which centres are placed, so some queries start outside
    /// the crowd.
    /// </summary>
    private static Vector3 Point(Random r) => new(Range(r, -17f, 17f), Range(r, -0.5f, 5f), Range(r, -17f, 17f));

    /// <summary>
    /// A quarter are unit axes, a quarter lie flat and half point anywhere. Lengths aren't evened
    /// out, so a caller that needs a unit vector must normalise.
    /// </summary>
    private static Vector3 Direction(Random r)
    {
        // Every fourth ray runs along an axis or flat, as most of the game's rays do.
        return r.Next(4) switch
        {
            0 => new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ }[r.Next(6)],
            1 => new Vector3(Range(r, -1f, 1f), 0f, Range(r, -1f, 1f)),
            _ => new Vector3(Range(r, -1f, 1f), Range(r, -1f, 1f), Range(r, -1f, 1f)),
        };
    }

    private static LayerMask Mask(Random r) => r.Next(3) switch
    {
        0 => LayerMask.DefaultRaycastLayers,
        1 => LayerMask.Everything,
        _ => LayerMask.Of(Wall),
    };

    // Answers compared as values, not text: the checks run thousands of times and should hardly allocate
    // (other tests count allocations on their threads while these run).
    private static (bool, Collider?, float, Vector3, Vector3) Answer(bool found, in RaycastHit hit) =>
        found ? (true, hit.Collider, hit.Distance, hit.Point, hit.Normal) : (false, null, 0f, default, default);

    /// <summary>
    /// Compares order as well as content: the broad phase must list colliders as the scan does, not
    /// merely find the same set.
    /// </summary>
    private static void SameList(int expectedCount, List<Collider> expected, int count, List<Collider> actual)
    {
        Assert.Equal(expectedCount, count);
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++) Assert.Same(expected[i], actual[i]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_query_answers_as_a_scan_of_every_collider_does(int seed)
    {
        using var s = new PhysicsScene(p => RandomWorld(p, seed));
        s.Frames(2);
        s.World.SettleBroadPhase();
        Assert.True(s.World.FiledColliderCount > 200, "the world should be filed, or this checks nothing");

        // Some colliders moved and filed again (beside the tree), some moved just now (loose): every kind of place.
        var r = new Random(seed * 7919);
        var all = new List<Collider>();
        s.Engine.Objects.FindAll(all);
        for (var i = 0; i < 10; i++) all[r.Next(all.Count)].Transform.Position += new Vector3(Range(r, -2f, 2f), 0f, Range(r, -2f, 2f));
        s.World.SettleBroadPhase();
        for (var i = 0; i < 5; i++) all[r.Next(all.Count)].Transform.Position += new Vector3(0f, Range(r, -1f, 1f), 0f);

        var results = new List<Collider>();
        // Two expected lists, because both scan overlaps run before either is compared; results
        // can be reused, as each answer is checked before the next call.
        var expectedSphere = new List<Collider>();
        var expectedCapsule = new List<Collider>();
        for (var q = 0; q < 400; q++)
        {
            var o = Point(r);
            var d = Direction(r);
            var far = r.Next(5) == 0 ? float.PositiveInfinity : Range(r, 0f, 30f);
            var mask = Mask(r);
            bool? triggers = r.Next(3) == 0 ? true : null;
            var radius = Range(r, 0f, 1.5f);
            // Despite its name this end is at or above o, by up to 1.5 m. The overlap takes o
            // first and the check takes low first, so both orders of the ends are tried.
            var low = o + new Vector3(0f, Range(r, 0f, 1.5f), 0f);

            var w = s.World;
            // The scan comes first and sets the expected answers. No frame runs before the second
            // round, so both see the same world.
            w.ScanEverything = true;
            // Arguments are evaluated left to right, so hit is filled before Answer reads it;
            // Answer copies its values, which lets the next call overwrite hit.
            var ray = Answer(w.Raycast(o, d, out var hit, far, mask, triggers), hit);
            var cast = Answer(w.SphereCast(o, radius, d, out hit, far, mask, triggers), hit);
            var sphereCount = w.OverlapSphere(o, radius, expectedSphere, mask, triggers);
            var capsuleCount = w.OverlapCapsule(o, low, radius, expectedCapsule, mask, triggers);
            var checkSphere = w.CheckSphere(o, radius, mask, triggers);
            var checkCapsule = w.CheckCapsule(low, o, radius, mask, triggers);
            w.ScanEverything = false;

            Assert.Equal(ray, Answer(w.Raycast(o, d, out hit, far, mask, triggers), hit));
            Assert.Equal(cast, Answer(w.SphereCast(o, radius, d, out hit, far, mask, triggers), hit));
            SameList(sphereCount, expectedSphere, w.OverlapSphere(o, radius, results, mask, triggers), results);
            SameList(capsuleCount, expectedCapsule, w.OverlapCapsule(o, low, radius, results, mask, triggers), results);
            Assert.Equal(checkSphere, w.CheckSphere(o, radius, mask, triggers));
            Assert.Equal(checkCapsule, w.CheckCapsule(low, o, radius, mask, triggers));
        }
    }

    [Fact]
    public void Walkers_and_falling_bodies_move_exactly_as_with_a_scan_of_every_collider()
    {
        // Runs the whole simulation from the same seeds, so the flag is the only difference. A
        // wrong answer in one step alters the steps after it, and so can show in the final
        // positions.
        string Run(bool scan)
        {
            using var s = new PhysicsScene(p => RandomWorld(p, 11));
            s.World.ScanEverything = scan;
            var walkers = new List<Walker>();
            var bodies = new List<Rigidbody>();
            var r = new Random(5);
            for (var i = 0; i < 6; i++)
            {
                // Starts at 6 and 7 m lie above the highest random shape, whose top is at most 4 +
                // 1.5 = 5.5 m, so walkers and crates fall into the crowd.
                var w = s.Player(new Vector3(Range(r, -12f, 12f), 6f, Range(r, -12f, 12f)), tag: "P" + i);
                w.Speed = new Vector3(Range(r, -3f, 3f), 0f, Range(r, -3f, 3f));
                walkers.Add(w);
                bodies.Add(s.Body("Crate" + i, new Vector3(Range(r, -12f, 12f), 7f, Range(r, -12f, 12f)), boxSize: new Vector3(0.4f)));
            }
            s.Seconds(4f);
            if (!scan) Assert.True(s.World.FiledColliderCount > 200);
            // The R format round-trips a float, so equal text means positions equal to the last
            // bit.
            return string.Join(" ", walkers.Select(w => w.Transform.Position.ToString("R", null)))
                   + " | " + string.Join(" ", bodies.Select(b => b.Transform.Position.ToString("R", null)));
        }

        Assert.Equal(Run(scan: true), Run(scan: false));
    }

    private const int Crates = 40;

    /// <summary>
    /// A filed plank with its centre at (0, 1, 5) under a hinge at the origin, a backstop behind it, and a
    /// ray along +Z at its height; crates off to the side make enough colliders for a real tree.
    /// </summary>
    private static (PhysicsScene Scene, GameObject Hinge, BoxCollider Plank) FiledPlank()
    {
        GameObject hinge = null!;
        BoxCollider plank = null!;
        var s = new PhysicsScene(p =>
        {
            hinge = p.Scene.Create("Hinge");
            var go = p.Scene.Create("Plank", new Vector3(0f, 1f, 5f));
            go.Transform.SetParent(hinge.Transform);
            plank = go.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 0.2f) });
            p.Box("Backstop", new Vector3(0f, 1f, 20f), new Vector3(4f, 4f, 0.2f));
            // Crates stand in rows of 8 from x = 10 to 17, with i / 8 an integer division giving z
            // from 0 to 4, clear of the ray at x = 0.
            for (var i = 0; i < Crates; i++) p.Box("Crate" + i, new Vector3(10f + i % 8, 0.5f, i / 8), new Vector3(0.5f, 0.5f, 0.5f));
        });
        s.Frames(BroadPhase.SettleFrames + 2);
        Assert.Equal(2 + Crates, s.World.FiledColliderCount);
        return (s, hinge, plank);
    }

    /// <summary>
    /// The ray starts at z = 0 and meets the near face: 5 - 0.1 = 4.90 for the plank, 20 - 0.1 =
    /// 19.90 for the backstop.
    /// </summary>
    private static string FirstHit(PhysicsScene s) =>
        s.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit) ? $"{hit.GameObject.Name} {hit.Distance:F2}" : "none";

    /// <summary>
    /// Expected distances follow the plank's near face. Moved by 3: 8 - 0.1 = 7.90. Hinge scaled by
    /// 2: centre 10, half thickness 0.2, so 9.80. Size 1: 5 - 0.5 = 4.50. Hinge turned by 90
    /// degrees: the plank swings off the ray, which goes on to the backstop.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "hinge turned", "Backstop 19.90" },
        { "plank moved", "Plank 7.90" },
        { "hinge moved", "Plank 2.90" },
        { "hinge scaled", "Plank 9.80" },
        { "plank re-parented", "Plank 3.90" },
        { "size changed", "Plank 4.50" },
        { "centre changed", "Plank 5.90" },
        { "object deactivated", "Backstop 19.90" },
        { "collider disabled", "Backstop 19.90" },
        { "destroyed", "Backstop 19.90" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_filed_collider_that_changes_is_seen_changed_by_the_very_next_query(string change, string expected)
    {
        var (s, hinge, plank) = FiledPlank();
        using var _ = s;
        Assert.Equal("Plank 4.90", FirstHit(s));

        switch (change)
        {
            case "hinge turned": hinge.Transform.EulerAngles = new Vector3(0f, 90f, 0f); break;
            case "plank moved": plank.Transform.LocalPosition += new Vector3(0f, 0f, 3f); break;
            case "hinge moved": hinge.Transform.Position = new Vector3(0f, 0f, -2f); break;
            case "hinge scaled": hinge.Transform.LocalScale = new Vector3(1f, 1f, 2f); break;
            case "plank re-parented":
                var other = s.Scene.Create("Other", new Vector3(0f, 0f, -1f));
                // The local position is set afresh on the next line: under a parent at z = -1 the
                // plank's centre comes to z = 4.
                plank.Transform.SetParent(other.Transform, keepWorldPosition: false);
                plank.Transform.LocalPosition = new Vector3(0f, 1f, 5f);
                break;
            case "size changed": plank.Size = new Vector3(2f, 2f, 1f); break;
            case "centre changed": plank.Center = new Vector3(0f, 0f, 1f); break;
            case "object deactivated": plank.GameObject.SetActive(false); break;
            case "collider disabled": plank.Enabled = false; break;
            case "destroyed": s.Engine.Objects.DestroyImmediate(plank.GameObject); break;
        }

        // No frame has run since the change, so the query can't rely on per-frame work to notice
        // it.
        Assert.Equal(expected, FirstHit(s));
        // Still right once it has settled and been filed again.
        s.Frames(BroadPhase.SettleFrames + 2);
        Assert.Equal(expected, FirstHit(s));
    }

    [Fact]
    public void A_swinging_door_is_hit_where_it_stands_each_frame_and_is_filed_again_once_still()
    {
        var (s, hinge, _) = FiledPlank();
        using var __ = s;
        for (var frame = 0; frame < 30; frame++)
        {
            // At 3 degrees a frame the plank leaves the ray early: its half width of 1 at 5 m out
            // covers about 11 degrees, so frames 0 to 3 hit it and the rest hit the backstop.
            hinge.Transform.EulerAngles = new Vector3(0f, frame * 3f, 0f);
            s.World.ScanEverything = true;
            var expected = FirstHit(s);
            s.World.ScanEverything = false;
            Assert.Equal(expected, FirstHit(s));
            s.Frames(1);
        }
        s.Frames(BroadPhase.SettleFrames + 2);
        Assert.Equal(2 + Crates, s.World.FiledColliderCount);
    }

    [Fact]
    public void A_filed_collider_that_comes_to_belong_to_a_body_enters_triggers_like_one()
    {
        TriggerLog log = null!;
        GameObject crate = null!;
        using var s = new PhysicsScene(p =>
        {
            var zone = p.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
            log = zone.GameObject.AddComponent(new TriggerLog());
            crate = p.Box("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f)).GameObject;
            crate.Tag = "Crate";
        });
        s.Frames(BroadPhase.SettleFrames + 2);
        Assert.Equal(2, s.World.FiledColliderCount);
        Assert.Empty(log.Lines); // a still box in a zone is no visitor

        // The crate neither moves nor changes shape, so gaining a body is the only thing that can
        // bring the enter event.
        crate.AddComponent(new Rigidbody { IsKinematic = true });
        s.Frames(2);

        Assert.Equal(["enter Crate"], log.Lines);
    }

    /// <summary>Swings a door for a while, lets it rest (and be filed again), and casts a ray every frame.</summary>
    private sealed class Swinger : Component
    {
        public Transform? Hinge;
        public int Frame;
        public int Hits;

        protected override void Update()
        {
            Frame++;
            // Frame is raised first, so frames 1 to 9 turn the hinge, 10 to 19 rest and 20 to 29
            // turn again; the angle skips from 9 to 20 degrees over the rest. Without a hinge only
            // the ray runs.
            if (Hinge is not null && Frame % 20 < 10) Hinge.EulerAngles = new Vector3(0f, Frame % 90, 0f);
            if (Engine.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 30f, LayerMask.Everything)) Hits++;
        }
    }

    [Fact]
    public void Swinging_refiling_and_queries_allocate_nothing_per_frame()
    {
        using var s = new PhysicsScene(p =>
        {
            RandomWorld(p, 4);
            var hinge = p.Scene.Create("Hinge");
            var leaf = p.Scene.Create("Leaf", new Vector3(0.5f, 1f, 3f));
            leaf.Transform.SetParent(hinge.Transform);
            leaf.AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 0.05f) });
            p.Scene.Create("Driver").AddComponent(new Swinger { Hinge = hinge.Transform });
            p.Player(new Vector3(2f, 6f, 2f)).Speed = new Vector3(1f, 0f, 0.5f);
        });
        s.Frames(120); // warm-up: the tree's first build, list growth, JIT

        Assert.Equal(0, Allocations.LeastOfThreeWindows(() => s.Frames(300)));
        Assert.True(s.World.FiledColliderCount > 200);
    }

    [Fact]
    public void The_ray_probe_agrees_with_the_slab_test_on_every_box()
    {
        var r = new Random(3);
        for (var i = 0; i < 20000; i++)
        {
            var min = new Vector3(Range(r, -3f, 3f), Range(r, -3f, 3f), Range(r, -3f, 3f));
            var max = min + new Vector3(Range(r, 0f, 3f), Range(r, 0f, 3f), Range(r, 0f, 3f));
            // Origins often on a face's plane and directions often along axes: the edge cases of the test.
            var o = new Vector3(Pick(r, min.X, max.X), Pick(r, min.Y, max.Y), Pick(r, min.Z, max.Z));
            var d = Direction(r);
            if (r.Next(4) == 0) d.Y = r.Next(2) == 0 ? 1e-13f : -1e-11f; // either side of "parallel"
            // A vector this short can't be normalised reliably, and a zero one would give NaN.
            if (d.Length() < 1e-3f) continue;
            d = Vector3.Normalize(d);
            var maxT = r.Next(4) == 0 ? float.PositiveInfinity : Range(r, 0f, 6f);

            // Only hit or miss is compared: any result but Miss must match a probe that reaches
            // the box.
            var slab = Geometry.Slab(o, d, min, max, maxT, out _, out _) != RayResult.Miss;

            Assert.Equal(slab, new SlabProbe(o, d, maxT).Reaches(min, max));
        }

        // Two thirds of the draws put a coordinate exactly on a face; the rest range up to 2 m
        // past either side, inside the box or out.
        static float Pick(Random r, float lo, float hi) => r.Next(3) switch
        {
            0 => lo,
            1 => hi,
            _ => Range(r, lo - 2f, hi + 2f),
        };
    }
}
