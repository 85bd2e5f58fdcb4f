/*
 * Builds a small world with a player, arms, blade and knife controller, and checks how long one
 * swing keeps the blade's damage volume open. A test makes its own Fixture, presses fire or sends
 * HoldAttack and FreeAttack, steps the clock, then reads the volume and the number of sounds
 * played. The elapsed times lie just below and just above one second, so changing a step length
 * can move a check across that limit.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.Player;

public class KnifeTests
{
    sealed class Fixture : IDisposable
    {
        public readonly World world = new(null, 1);
        public readonly LIRRAController knife;
        public readonly BoxCollider volume;
        public readonly Animator arms;

        public Fixture()
        {
            var player = world.CreateObject("Lirra");
            player.tag = "Player";
            var armsObject = world.CreateObject("Arms", player.transform);
            arms = armsObject.AddComponent<Animator>();
            var blade = world.CreateObject("KnifeDamage", armsObject.transform);
            blade.tag = "LirraDMG";
            volume = blade.AddComponent<BoxCollider>(b => b.isTrigger = true);
            blade.AddComponent<LIRRADMGController>();
            var sfx = player.AddComponent<AudioSource>();
            knife = player.AddComponent<LIRRAController>(k =>
            {
                k.lirraAnim = arms;
                k.knifeDMG = volume;
                k.knifeSfxSource = sfx;
                k.knifeSfx = new AudioClip("swing", new float[220]);
            });
            // Nothing above closes the volume, so the closed state that tests start from has to be
            // reached by the end of this step.
            world.Step(1f / 60f);
        }

        /// <summary>
        /// The knife's source is the only audio source in this world, so one history entry stands
        /// for one swing.
        /// </summary>
        public int Swings => world.Audio.History.Count;

        /// <summary>
        /// The press and the release each take a frame, so a call uses up 2/60 s, about 0.033 s, of
        /// any swing in progress.
        /// </summary>
        public void PressFire()
        {
            world.Input.Device.Press(Key.J);
            world.Step(1f / 60f);
            world.Input.Device.Release(Key.J);
            world.Step(1f / 60f);
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void The_damage_volume_is_closed_until_a_swing()
    {
        using var f = new Fixture();
        Assert.False(f.volume.enabled);

        f.PressFire();

        Assert.True(f.volume.enabled);
        Assert.True(f.arms.IsTriggerSet("Attack"));
        Assert.Equal(1, f.Swings);
        Assert.False(f.knife.startAttack);
    }

    [Fact]
    public void A_swing_keeps_the_volume_open_for_one_second_and_only_then_allows_the_next()
    {
        using var f = new Fixture();
        f.PressFire();
        f.world.StepSeconds(0.4f);
        f.PressFire();
        Assert.Equal(1, f.Swings);

        // The presses and waits add up to 0.033 + 0.4 + 0.033 + 0.5 = 0.967 s here, and to 1.067 s
        // after the next wait.
        f.world.StepSeconds(0.5f);
        Assert.True(f.volume.enabled);    // not yet
        f.world.StepSeconds(0.1f);
        Assert.False(f.volume.enabled);   // now

        f.PressFire();
        Assert.Equal(2, f.Swings);
    }

    [Fact]
    public void Holding_during_a_swing_leaves_its_volume_open_and_freeing_does_not_allow_a_second()
    {
        using var f = new Fixture();
        f.PressFire();
        // The message is named by a string, so renaming the handler would not show up as a compile
        // error.
        f.knife.sceneObject.SendMessage("HoldAttack");
        f.world.StepSeconds(0.5f);
        Assert.True(f.volume.enabled);

        f.knife.sceneObject.SendMessage("FreeAttack");
        f.PressFire();
        Assert.Equal(1, f.Swings);

        // This brings the total to about 1.067 s, so the volume closes on the swing's own time
        // although the knife was held and freed meanwhile.
        f.world.StepSeconds(0.5f);
        Assert.False(f.volume.enabled);
    }

    [Fact]
    public void A_held_knife_does_not_swing_until_it_is_freed()
    {
        using var f = new Fixture();
        f.knife.sceneObject.SendMessage("HoldAttack");
        f.PressFire();
        Assert.Equal(0, f.Swings);
        Assert.False(f.volume.enabled);

        f.knife.sceneObject.SendMessage("FreeAttack");
        f.PressFire();
        Assert.Equal(1, f.Swings);
        Assert.Empty(f.world.Log.Errors);
    }

    [Fact]
    public void During_pause_the_swing_does_not_run_out()
    {
        using var f = new Fixture();
        f.PressFire();
        f.world.StepSeconds(0.5f);
        f.world.Time.timeScale = 0;
        f.world.StepSeconds(3f);
        Assert.True(f.volume.enabled);
        f.world.Time.timeScale = 1;

        // Only unpaused time counts: 0.033 + 0.5 + 0.45 = 0.983 s, then 1.083 s. The three seconds
        // at time scale 0 add nothing.
        f.world.StepSeconds(0.45f);
        Assert.True(f.volume.enabled);    // not yet
        f.world.StepSeconds(0.1f);
        Assert.False(f.volume.enabled);   // now
    }
}
