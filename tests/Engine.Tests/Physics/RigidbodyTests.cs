/*
 * Checks how rigid bodies respond to impulses, gravity, drag, kinematic mode and a paused clock,
 * and that a body's child trigger reports entering a zone. A case creates a body, pushes it, and
 * advances the world by a span of time in steps of 0.02 seconds. Velocities and positions are then
 * compared with values worked out by hand.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The body has no collider of its own and keeps its default settings except for what the
    /// callback changes.
    /// </summary>
    static Rigidbody Body(World w, Action<Rigidbody>? configure = null) =>
        w.CreateObject("bone line").AddComponent<Rigidbody>(b => configure?.Invoke(b));

    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(4f, 5f)]
    public void An_impulse_moves_a_body_at_impulse_over_mass(float mass, float expectedSpeed)
    {
        using var w = TestWorld.New();
        var body = Body(w, b => b.mass = mass);
        // Yaw 90 points forward along +X, so the push shows up in x and leaves z at zero. An
        // impulse of 20 on mass 4 gives speed 5, and after one second the distance equals the
        // speed.
        body.transform.rotation = PhysicsFixture.Yaw(90);
        body.AddForce(body.transform.forward * 20, ForceMode.Impulse);

        w.StepSeconds(1f, 0.02f);

        Assert.Equal(expectedSpeed, body.velocity.Length(), 3);
        Assert.Equal(expectedSpeed, body.transform.position.X, 2);
        Assert.Equal(0, body.transform.position.Z, 3);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it()
    {
        using var w = TestWorld.New();
        var falling = Body(w, b => b.useGravity = true);
        var floating = Body(w);

        w.StepSeconds(1f, 0.02f);

        // Stepwise integration lands within a step's worth of g t^2 / 2.
        Assert.InRange(falling.transform.position.Y, -5.01f, -4.80f);
        Assert.Equal(-9.81f, falling.velocity.Y, 2);
        Assert.Equal(Vector3.Zero, floating.transform.position);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_gravity_and_stays_where_it_is_put()
    {
        using var w = TestWorld.New();
        var body = Body(w, b => { b.isKinematic = true; b.useGravity = true; });
        body.AddForce(Vector3.UnitX * 10, ForceMode.Impulse);
        // Moving a kinematic body places it without giving it speed, so its velocity stays zero.
        body.MovePosition(new Vector3(0, 3, 0));

        w.StepSeconds(1f, 0.02f);

        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(new Vector3(0, 3, 0), body.transform.position);
    }

    [Fact]
    public void Drag_slows_a_body_down_and_a_pause_freezes_it()
    {
        using var w = TestWorld.New();
        var body = Body(w, b => b.drag = 2);
        body.AddForce(Vector3.UnitX * 10, ForceMode.VelocityChange);

        w.StepSeconds(1f, 0.02f);
        Assert.InRange(body.velocity.X, 1.2f, 1.5f);   // (1 - 2 * 0.02)^50 of 10
        var at = body.transform.position;

        // The body still moves at about 1.3 here, so an unchanged position comes from the stopped
        // clock and not from drag.
        w.Time.timeScale = 0;
        w.StepSeconds(1f, 0.02f);
        Assert.Equal(at, body.transform.position);
    }

    [Fact]
    public void A_body_carries_its_child_trigger_into_a_zone()
    {
        using var w = TestWorld.New();
        var zone = w.Box("remover", new Vector3(10, 0, 0), new Vector3(1, 4, 4), trigger: true);
        var log = new List<string>();
        zone.sceneObject.AddComponent<ContactLog>(l => l.log = log);
        var body = Body(w);
        w.Box("bones", Vector3.Zero, new Vector3(0.5f, 2, 3), trigger: true, parent: body.transform);
        // The zone begins at x 9.5 and the bones reach 0.25 ahead of the body, so contact starts
        // at 9.25. At 20 units per second that falls between 0.4 seconds (x 8) and 0.5 seconds (x
        // 10).
        body.AddForce(Vector3.UnitX * 20, ForceMode.Impulse);

        w.StepSeconds(0.4f, 0.02f);
        Assert.Empty(log);                       // not yet: 8 units along
        w.StepSeconds(0.1f, 0.02f);
        Assert.Contains("enter remover<-bones", log);
    }
}
