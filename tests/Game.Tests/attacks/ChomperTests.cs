/*
 * Checks the chomper's timed cycle along four waypoints, and how attack controllers switch their
 * child objects on and off. Build wires a switched-off chomper to an attack; a test then calls
 * EnableAttack, lets time pass, and compares the head's position, the jaws' IsChomping flag and
 * the chomper's state. The last test does without the rig and checks the plain attack controller
 * on three objects.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

public class ChomperTests
{
    sealed class Rig
    {
        public ChomperAttackController attack = null!;
        public QuormChomperController chomper = null!;
        public Animator jaws = null!;
        public Vector3 Head => chomper.m_BlasterChomper.transform.position;
    }

    /// One chomper behind an attack: entry leg up 4, lunge forward 8, exit leg down 4.
    static Rig Build(World w)
    {
        var rig = new Rig();
        var child = w.CreateObject("chomper");
        // Switched off before the component is added, so the cycle starts with EnableAttack and
        // not during Build.
        child.SetActive(false);
        var head = w.CreateObject("head", child.transform);
        rig.jaws = head.AddComponent<Animator>();
        var waypoints = new[]
        {
            w.At("wp0", new Vector3(0, 0, 0)), w.At("wp1", new Vector3(0, 4, 0)),
            w.At("wp2", new Vector3(0, 4, 8)), w.At("wp3", new Vector3(0, 0, 8)),
        };
        rig.chomper = child.AddComponent<QuormChomperController>(c =>
        {
            c.m_BlasterChomper = head;
            c.m_BlasterRigAnim = rig.jaws;
            c.m_ChomperWaypoints = waypoints;
            c.m_EnableDelayTime = 0.5f;
            c.m_VerticalAnimationTime = 1;
            c.m_ForwardAnimationTime = 2;
        });
        rig.attack = w.CreateObject("chomper attack").AddComponent<ChomperAttackController>(c => c.m_ChomperChild = new[] { child });
        return rig;
    }

    /// <summary>
    /// The rig's times plus pauses of 1 s give the schedule: delay to 0.5 s, entry to 1.5, pause to
    /// 2.5, lunge to 4.5, pause to 5.5, exit to 6.5, pause to 7.5. The next entry leg starts at 7.5
    /// s without the delay, so a round takes 7 s.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, 0, 0, false)]   // waiting the start delay
    [InlineData(1.0f, 0, 2, 0, false)]    // entry leg from 0.5 s
    [InlineData(2.0f, 0, 4, 0, false)]    // pause at waypoint 1
    [InlineData(3.5f, 0, 4, 4, true)]     // lunge from 2.5 s, jaws working
    [InlineData(5.0f, 0, 4, 8, false)]    // pause at waypoint 2, jaws still
    [InlineData(6.0f, 0, 2, 8, false)]    // exit leg from 5.5 s
    [InlineData(7.0f, 0, 0, 8, false)]    // pause at waypoint 3
    [InlineData(7.5f, 0, 0, 0, false)]    // jumped back to waypoint 0
    [InlineData(8.0f, 0, 2, 0, false)]    // and the entry leg again
    public void A_fresh_chomper_runs_its_cycle_on_time(float seconds, float x, float y, float z, bool chomping)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        rig.attack.EnableAttack();

        w.Seconds(seconds);

        Kit.Near(new Vector3(x, y, z), rig.Head);
        Assert.Equal(chomping, rig.jaws.GetBool("IsChomping"));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_chomper_stopped_mid_lunge_goes_back_to_the_lunge_start_and_a_restart_begins_the_cycle_again()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        rig.attack.EnableAttack();
        w.Seconds(3.5f);

        rig.attack.DisableAttack();
        // No tick lies between, so DisableAttack itself must bring the head back from z = 4,
        // half-way through the lunge, to waypoint 1.
        Kit.Near(new Vector3(0, 4, 0), rig.Head);
        Assert.False(rig.jaws.GetBool("IsChomping"));
        Assert.False(rig.chomper.sceneObject.activeSelf);
        Assert.Equal(QuormChomperController.CHOMPERSTATE.DISABLED, rig.chomper.chomperstate);

        w.Seconds(1);
        rig.attack.EnableAttack();
        // Enabling again moves the head from waypoint 1 to waypoint 0 at once, before the start
        // delay has run.
        Kit.Near(new Vector3(0, 0, 0), rig.Head);
        w.Seconds(3.5f);
        Kit.Near(new Vector3(0, 4, 4), rig.Head);      // lunging again, not on the exit leg
        Assert.True(rig.jaws.GetBool("IsChomping"));
    }

    [Fact]
    public void A_switch_state_outside_the_cycle_leaves_the_chomper_idle_for_good()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        rig.attack.EnableAttack();
        w.Seconds(1);

        // Set half-way up the entry leg, at y = 2. The leg under way still finishes at waypoint 1;
        // the number matters only when the next step is chosen, and 6 leads to none.
        rig.chomper.m_SWITCHSTATE = 6;
        w.Seconds(10);

        Kit.Near(new Vector3(0, 4, 0), rig.Head);
        Assert.Equal(QuormChomperController.CHOMPERSTATE.IDLE, rig.chomper.chomperstate);
    }

    [Fact]
    public void An_individual_attack_switches_its_children_on_and_off_together()
    {
        using var w = Kit.NewWorld();
        var children = Kit.Inactive(w, "hand", 3);
        var attack = w.CreateObject("attack").AddComponent<IndividualQuormAttackController>(c => c.m_AttackChild = children);

        attack.EnableAttack();
        // Checked straight after the call: the children switch without waiting for a tick.
        Assert.Equal(new[] { 0, 1, 2 }, Kit.ActiveIndices(children));
        attack.DisableAttack();
        Assert.Empty(Kit.ActiveIndices(children));
    }
}
