/*
 * Checks the physics queries: sphere checks, ray casts and sphere overlaps. Scenes are built with
 * the physics fixture and queried directly, mostly without stepping the world. The cases cover
 * which colliders a query may see by layer mask, trigger state and activity, and what a ray hit
 * reports. They also cover rays that start inside a collider and result buffers that are too
 * small. Distances are worked out from the shapes' positions and sizes.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Physics;

public class QueryTests
{
    const int Ground = 8, Ceiling = 9, PlayerLayer = 10;

    /// <summary>
    /// The state the box is in when queried. The two Made values start out as the opposite kind and
    /// are switched after a step.
    /// </summary>
    public enum Target { Solid, Trigger, Inactive, Disabled, OtherLayer, MadeSolid, MadeTrigger }

    [Theory]
    [InlineData(Target.Solid, false, true)]
    [InlineData(Target.Trigger, false, false)]
    [InlineData(Target.Trigger, true, true)]
    [InlineData(Target.Inactive, true, false)]
    [InlineData(Target.Disabled, true, false)]
    [InlineData(Target.OtherLayer, true, false)]
    [InlineData(Target.MadeSolid, false, true)]      // switched at run time, after a step
    [InlineData(Target.MadeTrigger, false, false)]
    [InlineData(Target.MadeTrigger, true, true)]
    public void Sphere_checks_and_rays_see_live_colliders_on_the_mask_and_triggers_only_when_asked(Target target, bool includeTriggers, bool seen)
    {
        using var w = TestWorld.New();
        // MadeSolid starts as a trigger and MadeTrigger as a solid. OtherLayer gets a layer that
        // the query mask leaves out.
        var box = w.Box("thing", new Vector3(0, 0, 5), Vector3.One, trigger: target is Target.Trigger or Target.MadeSolid, layer: target == Target.OtherLayer ? Ceiling : Ground);
        w.Step(Time.FixedDeltaTime);
        // The changes come after the step and no further step follows, so the queries must notice
        // them by themselves.
        if (target is Target.MadeSolid or Target.MadeTrigger) box.isTrigger = target == Target.MadeTrigger;
        if (target == Target.Inactive) box.sceneObject.SetActive(false);
        if (target == Target.Disabled) box.enabled = false;
        int mask = Layers.Mask(Ground);

        // The sphere reaches z 4.6 and the box begins at 4.5, so they overlap by 0.1. All three
        // query forms must agree on the same answer.
        Assert.Equal(seen, w.Physics.CheckSphere(new Vector3(0, 0, 4.2f), 0.4f, mask, includeTriggers));
        Assert.Equal(seen, w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10, mask, includeTriggers));
        // Four slots for at most one hit, so the count is not limited by the buffer.
        var found = new Collider[4];
        Assert.Equal(seen ? 1 : 0, w.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 4.2f), 0.4f, found, mask, includeTriggers));
        if (seen) Assert.Same(box, hit.collider);
    }

    [Fact]
    public void The_ground_sphere_at_the_feet_finds_the_floor_and_not_the_players_own_capsule()
    {
        using var w = TestWorld.New();
        var floor = w.Floor();
        floor.sceneObject.layer = Ground;
        var player = w.Mover("player", Vector3.Zero);
        player.sceneObject.layer = PlayerLayer;

        // The sphere at the feet also touches the player's capsule, which the mask leaves out.
        // Raised by 0.5, its lowest point is at 0.1: it misses the floor but still overlaps the
        // capsule, so false proves the mask works.
        Assert.True(w.Physics.CheckSphere(Vector3.Zero, 0.4f, Layers.Mask(Ground)));
        player.transform.position = new Vector3(0, 0.5f, 0);
        Assert.False(w.Physics.CheckSphere(player.transform.position, 0.4f, Layers.Mask(Ground)));   // airborne
    }

    public enum Shape { Box, TurnedBox, Sphere, Capsule }

    /// <summary>
    /// The turned box has its centre at x 0.5 and its near corner at z 5 - 0.7071 = 4.2929. The ray
    /// at x 0 meets the 45 degree face 0.5 further on, at 4.7929. The capsule's near end is 6 - 1.5
    /// = 4.5.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 4.5f, 0, 0, -1)]
    [InlineData(Shape.TurnedBox, 4.7928932f, -0.70710677f, 0, -0.70710677f)]   // a diamond meets the ray with a slanted face
    [InlineData(Shape.Sphere, 4.5f, 0, 0, -1)]
    [InlineData(Shape.Capsule, 4.5f, 0, 0, -1)]
    public void A_ray_reports_the_nearest_hit_with_its_point_normal_and_distance(Shape shape, float distance, float nx, float ny, float nz)
    {
        using var w = TestWorld.New();
        Collider target = shape switch
        {
            Shape.Box => w.Box("target", new Vector3(0, 0, 5), Vector3.One),
            Shape.TurnedBox => w.Box("target", new Vector3(0.5f, 0, 5), Vector3.One, rotation: PhysicsFixture.Yaw(45)),
            Shape.Sphere => w.Sphere("target", new Vector3(0, 0, 5), 0.5f),
            _ => w.Capsule("target", new Vector3(0, 0, 6f), 0.5f, 3, direction: 2),   // lying along the ray
        };
        // A second box on the ray, further off, so returning just any hit instead of the nearest
        // would fail.
        w.Box("behind", new Vector3(0, 0, 9), Vector3.One);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3, out var hit));   // direction need not be unit

        Assert.Same(target, hit.collider);
        // Distance is in world units and not in multiples of the direction: with a direction of
        // length 3 it is still 4.5.
        Assert.Equal(distance, hit.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, distance), hit.point) < 1e-3f, $"hit at {hit.point}");
        Assert.Equal(nx, hit.normal.X, 3);
        Assert.Equal(ny, hit.normal.Y, 3);
        Assert.Equal(nz, hit.normal.Z, 3);
    }

    [Fact]
    public void A_ray_stops_at_its_length_and_passes_colliders_it_starts_inside()
    {
        using var w = TestWorld.New();
        var player = w.Mover("player", Vector3.Zero);
        var beam = w.Box("beam", new Vector3(0, 1.8f, 0), new Vector3(2, 0.2f, 2));   // underside at 1.7

        // Crouched under the beam, the stand-up ray from the feet starts inside the player's own capsule.
        Assert.True(w.Physics.Raycast(player.transform.position, Vector3.UnitY, out var hit, 2f));
        Assert.Same(beam, hit.collider);
        Assert.Equal(1.7f, hit.distance, 3);
        // The two lengths bracket the underside at 1.7: 1.6 ends short of it, 1.75 gets there.
        Assert.False(w.Physics.Raycast(player.transform.position, Vector3.UnitY, 1.6f));   // not yet
        Assert.True(w.Physics.Raycast(player.transform.position, Vector3.UnitY, 1.75f));   // now
    }

    [Fact]
    public void Overlap_sphere_lists_every_overlapping_collider_and_the_no_alloc_form_stops_when_full()
    {
        using var w = TestWorld.New();
        // The nearest points lie 0.5, 0.7 and 0.8 from the origin, inside the radius of 1, while
        // the far sphere begins at 4.5.
        var near = new Collider[]
        {
            w.Box("a", new Vector3(1, 0, 0), Vector3.One),
            w.Sphere("b", new Vector3(0, 0, 1.2f), 0.5f),
            w.Capsule("c", new Vector3(-1.2f, 0, 0), 0.4f, 2),
        };
        w.Sphere("far", new Vector3(5, 0, 0), 0.5f);

        // Compared as sets, since the order of the results is not promised.
        Assert.Equal(near.ToHashSet(), w.Physics.OverlapSphere(Vector3.Zero, 1f).ToHashSet());
        var two = new Collider[2];
        // Three colliders compete for two slots. The return value is the number written, and which
        // two are kept is left open.
        Assert.Equal(2, w.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, two));
        Assert.All(two, c => Assert.Contains(c, near));
    }
}
