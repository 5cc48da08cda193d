/*
 * Checks the physics world's rays, sphere casts and overlap tests against distances, points and
 * normals worked out by hand from simple shapes. Each test builds its scene in the PhysicsScene
 * callback, which has run by the time the constructor returns, and then queries the world
 * directly. No test steps a frame, so answers must come from the transforms as they stand at the
 * call. What a query reports depends on its layer mask, on whether triggers are included and, for
 * rays and casts, on whether it starts inside the collider.
 */
using System.Numerics;
using HushHouse.Engine.Physics;

namespace HushHouse.Engine.Tests.Physics;

public class QueryTests
{
    private const float Tol = 1e-3f;

    [Fact]
    public void A_ray_reports_the_nearest_collider_whatever_the_creation_order()
    {
        using var s = new PhysicsScene(p =>
        {
            // The far box is made first, so a query that returned the first collider it came
            // across would give the wrong one.
            p.Box("Far", new Vector3(0, 1, 10), new Vector3(2, 2, 2));
            p.Box("Near", new Vector3(0, 1, 5), new Vector3(2, 2, 2));
        });

        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));

        Assert.Equal("Near", hit.GameObject.Name);
        Assert.Equal(4f, hit.Distance, Tol);
        Assert.Equal(new Vector3(0, 1, 4), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void A_mask_skips_layers_it_leaves_out_and_the_default_mask_skips_ignore_raycast()
    {
        const int wallLayer = 9;
        using var s = new PhysicsScene(p =>
        {
            p.Box("Screen", new Vector3(0, 1, 3), new Vector3(2, 2, 0.2f), layer: Layers.IgnoreRaycast);
            p.Box("Glass", new Vector3(0, 1, 5), new Vector3(2, 2, 0.2f), layer: wallLayer);
            p.Box("Wall", new Vector3(0, 1, 8), new Vector3(2, 2, 0.2f));
        });
        var o = new Vector3(0, 1, 0);

        // The default mask leaves out the layer of the Screen at z = 3 but admits layer 9, so the
        // Glass behind it is the first hit.
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out var byDefault));
        Assert.Equal("Glass", byDefault.GameObject.Name);

        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out var hit, 100f, LayerMask.Everything.Without(wallLayer).Without(Layers.IgnoreRaycast)));
        Assert.Equal("Wall", hit.GameObject.Name);

        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out hit, 100f, LayerMask.Everything));
        Assert.Equal("Screen", hit.GameObject.Name);

        // Taking away the mask's one layer leaves it empty, which must hit nothing rather than
        // count as no filter.
        Assert.False(s.World.Raycast(o, Vector3.UnitZ, 100f, LayerMask.Of(wallLayer).Without(wallLayer)));
    }

    [Fact]
    public void Triggers_are_passed_through_unless_asked_for()
    {
        using var s = new PhysicsScene(p =>
        {
            p.Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 2), trigger: true);
            p.Box("Wall", new Vector3(0, 1, 8), new Vector3(2, 2, 0.2f));
        });
        var o = new Vector3(0, 1, 0);

        // With includeTriggers left out, the world's QueriesHitTriggers decides, and it starts
        // off.
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out var hit, 100f, LayerMask.Everything));
        Assert.Equal("Wall", hit.GameObject.Name);
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out hit, 100f, LayerMask.Everything, includeTriggers: true));
        Assert.Equal("Zone", hit.GameObject.Name);

        s.World.QueriesHitTriggers = true;
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out hit));
        Assert.Equal("Zone", hit.GameObject.Name);
        // An explicit argument wins over the world's setting.
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out hit, 100f, LayerMask.Everything, includeTriggers: false));
        Assert.Equal("Wall", hit.GameObject.Name);
    }

    /// <summary>
    /// The ray starts at the centre of Self. The far side of that sphere, 0.5 ahead, must not be
    /// reported either, only the box beyond it.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_see_that_collider()
    {
        // The resident looks out from inside its own capsule.
        using var s = new PhysicsScene(p =>
        {
            p.Sphere("Self", new Vector3(0, 1, 0), 0.5f);
            p.Box("Player", new Vector3(0, 1, 6), new Vector3(1, 2, 1));
        });

        Assert.True(s.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f, LayerMask.Everything));
        Assert.Equal("Player", hit.GameObject.Name);
    }

    [Fact]
    public void An_unlimited_downward_ray_finds_the_floor_from_any_height_and_a_short_one_does_not()
    {
        using var s = new PhysicsScene(p => p.Floor(top: -3f));

        Assert.True(s.World.Raycast(new Vector3(2, 5000, 1), -Vector3.UnitY, out var hit));
        // From 5000 down to -3. Floats of this size are about 0.0005 apart, so Tol would leave
        // only two steps for rounding, hence the wider 0.01.
        Assert.Equal(5003f, hit.Distance, 0.01f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(s.World.Raycast(new Vector3(2, 5000, 1), -Vector3.UnitY, out _, 4000f));
    }

    /// <summary>
    /// The second ray passes 0.6 above the sphere's centre, so it enters sqrt(1 - 0.36) = 0.8
    /// before the middle, at distance 4.2. The box turned by 45 degrees has a corner on the X axis
    /// at -sqrt(2); half a unit to the side its face lies 0.5 further back, which gives 5 - sqrt(2)
    /// + 0.5, about 4.09.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeRays => new()
    {
        // shape, origin, direction, distance, normal
        { "sphere", new Vector3(0, 1, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "sphere", new Vector3(0, 1.6f, -5), Vector3.UnitZ, 5f - MathF.Sqrt(1f - 0.36f), new Vector3(0, 0.6f, -0.8f) },
        { "capsule side", new Vector3(-5, 1.5f, 0), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule top", new Vector3(0, 9, 0), -Vector3.UnitY, 5.5f, Vector3.UnitY },
        { "turned box", new Vector3(-5, 0, 0.5f), Vector3.UnitX, 5.5f - MathF.Sqrt(2f), Vector3.Normalize(new Vector3(-1, 0, 1)) },
    };

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void Rays_meet_spheres_capsules_and_turned_boxes_exactly(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var s = new PhysicsScene(p =>
        {
            switch (shape)
            {
                case "sphere":
                    p.Sphere("Target", new Vector3(0, 1, 0), 1f);
                    break;
                case "turned box":
                    p.Box("Target", Vector3.Zero, new Vector3(2, 2, 2), yaw: 45f);
                    break;
                // Both capsule labels land here and share one target.
                default:
                    // Height 4, radius 0.5: the core runs from y = 0 to 3, the top cap ends at 3.5.
                    p.Scene.Create("Target", new Vector3(0, 1.5f, 0)).AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 4f });
                    break;
            }
        });

        Assert.True(s.World.Raycast(origin, direction, out var hit, 50f, LayerMask.Everything));
        Assert.Equal(distance, hit.Distance, Tol);
        Assert.True(Vector3.Distance(normal, hit.Normal) < Tol, $"normal {hit.Normal}");
        // The directions are unit vectors, so walking the expected distance along the ray must
        // arrive at the hit point.
        Assert.True(Vector3.Distance(origin + direction * distance, hit.Point) < Tol);
    }

    [Fact]
    public void Rays_see_colliders_where_they_are_now_after_moves_scales_and_reparenting()
    {
        using var s = new PhysicsScene(p => p.Box("Door", new Vector3(0, 1, 5), new Vector3(1, 2, 0.2f)));
        var door = s.Engine.Objects.FindByName("Door")!;
        var o = new Vector3(0, 1, 0);
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out var hit));
        Assert.Equal(4.9f, hit.Distance, Tol);

        door.Transform.Position = new Vector3(3, 1, 5); // swung out of the way, same frame
        Assert.False(s.World.Raycast(o, Vector3.UnitZ, out _));

        var frame = s.Scene.Create("Frame", new Vector3(-3, 0, 2));
        // The door keeps its local values, and its position is then replaced: frame (-3, 0, 2)
        // plus local (3, 1, 0) puts it at (0, 1, 2), with the near face at 1.9.
        door.Transform.SetParent(frame.Transform, keepWorldPosition: false);
        door.Transform.LocalPosition = new Vector3(3, 1, 0);
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out hit));
        Assert.Equal(1.9f, hit.Distance, Tol);

        // The door's local Z is 0, so the scale leaves its centre at z = 2 and only moves the near
        // face, to 2 - 1 = 1.
        frame.Transform.LocalScale = new Vector3(1, 1, 10); // the door is now 2 m thick
        Assert.True(s.World.Raycast(o, Vector3.UnitZ, out hit));
        Assert.Equal(1f, hit.Distance, Tol);

        // Switching off the parent must take the child's collider out of queries too.
        frame.SetActive(false);
        Assert.False(s.World.Raycast(o, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_sphere_cast_reports_how_far_the_centre_travels_and_ignores_what_it_starts_in()
    {
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Ceiling", new Vector3(0, 2.25f, 0), new Vector3(4, 0.5f, 4));
            p.Box("Beam", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        });

        // From the feet, radius 0.4: the floor it starts in is skipped, the ceiling's underside is at 2.
        Assert.True(s.World.SphereCast(new Vector3(0, 0, 0), 0.4f, Vector3.UnitY, out var hit, 10f, LayerMask.Everything));
        Assert.Equal("Ceiling", hit.GameObject.Name);
        Assert.Equal(1.6f, hit.Distance, Tol);
        Assert.Equal(2f, hit.Point.Y, Tol);

        // Passing over the beam's top edge (y = 1, near face x = 4): the rounded edge decides.
        Assert.True(s.World.SphereCast(new Vector3(0, 1.3f, 0), 0.5f, Vector3.UnitX, out hit, 10f, LayerMask.Everything));
        Assert.Equal("Beam", hit.GameObject.Name);
        // The centre passes 0.3 above the edge, where a radius of 0.5 reaches sqrt(0.25 - 0.09) =
        // 0.4 ahead: 4 - 0.4 = 3.6.
        Assert.Equal(3.6f, hit.Distance, Tol);
        // At 0.51 above the beam the sphere just clears it. It also starts 0.01 inside the
        // ceiling, which is ignored like the floor before.
        Assert.False(s.World.SphereCast(new Vector3(0, 1.51f, 0), 0.5f, Vector3.UnitX, out _, 10f, LayerMask.Everything));
        // Contact with the ceiling needs 1.6 of travel, so a limit of 1.5 ends the cast before it.
        Assert.False(s.World.SphereCast(new Vector3(0, 0, 0), 0.4f, Vector3.UnitY, out _, 1.5f, LayerMask.Everything));
    }

    [Fact]
    public void Overlap_queries_fill_the_callers_list_and_respect_masks_and_triggers()
    {
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            p.Box("Shelf", new Vector3(0, 1.5f, 0), new Vector3(1, 0.1f, 1), layer: 8);
            p.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        });
        // The null entry proves that a query clears the list before filling it; left in, it would
        // break the count of names below.
        var found = new List<Collider> { null! };

        // The sphere spans y = 1.1 to 1.5, which reaches the shelf's underside at 1.45 but not the
        // floor.
        Assert.Equal(2, s.World.OverlapSphere(new Vector3(0, 1.3f, 0), 0.2f, found, LayerMask.Everything, includeTriggers: true));
        Assert.Equal(new[] { "Shelf", "Zone" }, found.Select(c => c.GameObject.Name).Order());
        Assert.Equal(0, s.World.OverlapSphere(new Vector3(0, 1.3f, 0), 0.2f, found, LayerMask.Everything.Without(8)));
        Assert.Empty(found);

        // A standing capsule (feet on the floor, 1.8 tall) meets the shelf; a crouched one does not.
        Assert.True(s.World.CheckCapsule(new Vector3(0, 0.41f, 0), new Vector3(0, 1.4f, 0), 0.4f, LayerMask.Everything));
        // The crouched capsule ends at 0.9 + 0.4 = 1.3, below the shelf. Its segment starts at
        // 0.41 so that the bottom stays 0.01 off the floor, which would otherwise be touched.
        Assert.False(s.World.CheckCapsule(new Vector3(0, 0.41f, 0), new Vector3(0, 0.9f, 0), 0.4f, LayerMask.Everything));
        Assert.False(s.World.CheckSphere(new Vector3(3, 1, 0), 0.5f, LayerMask.Everything, includeTriggers: true));
        // The segment must be upright; this one leans along X and is rejected.
        Assert.Throws<ArgumentException>(() => s.World.CheckCapsule(Vector3.Zero, new Vector3(1, 1, 0), 0.4f, LayerMask.Everything));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var s = new PhysicsScene(p =>
        {
            p.Floor();
            for (var i = 0; i < 40; i++) p.Box("Wall" + i, new Vector3(i - 20, 1, 6), new Vector3(0.9f, 2, 0.2f), yaw: i * 7f);
            for (var i = 0; i < 10; i++) p.Sphere("Ball" + i, new Vector3(i - 5, 0.5f, 3), 0.3f);
            p.Box("Zone", new Vector3(0, 1, 2), new Vector3(3, 2, 3), trigger: true);
        });
        // The scene holds 52 colliders, so with room for 64 the list has no need to grow and add
        // an allocation of its own to the count.
        var results = new List<Collider>(64);
        void Burst()
        {
            for (var i = 0; i < 1000; i++)
            {
                // Origins cycle through x = -10 to 9, so the queries meet different walls and
                // balls.
                var o = new Vector3(i % 20 - 10, 1, 0);
                s.World.Raycast(o, Vector3.UnitZ, out _);
                s.World.Raycast(o, -Vector3.UnitY, out _, float.PositiveInfinity, LayerMask.Everything, includeTriggers: true);
                s.World.SphereCast(o, 0.3f, Vector3.UnitZ, out _, 10f, LayerMask.Everything);
                s.World.OverlapSphere(o, 2f, results, LayerMask.Everything);
                s.World.CheckCapsule(o, o + Vector3.UnitY, 0.4f, LayerMask.Everything);
            }
        }
        Burst(); // warm-up: JIT and first shape builds

        Assert.Equal(0, Allocations.LeastOfThreeWindows(Burst));
    }
}
