/*
 * Checks the Lirra boss's cycle of talk, push, attack pattern and cut, up to her defeat.
 * LirraFixture builds the boss with the objects she acts on, and most tests follow the order
 * PlayerMet, CloseTalk, PlayPushHook, Cut. A talk's end normally sets the push trigger, the push
 * starts a pattern and frees the player, and a cut costs life and takes the player's controls
 * again. Contacts and animation hooks are called directly, so results can often be read without
 * stepping the world.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game.Tests.game;

namespace Rostera.Game.Tests.Bosses;

public sealed class TouchableLirra : LirraController
{
    /// <summary>
    /// Hands the contact straight to the boss's hook, so a cut has taken effect when the call
    /// returns and needs no overlap or physics step.
    /// </summary>
    public void Touch(Collider other) => OnTriggerEnter(other);
}

/// Writes the rig messages the Lirra boss sends to the player, in order.
public sealed class RigLog : Component
{
    public readonly List<string> log = new();

    /// <summary>
    /// Messages are matched by method name, so these names are part of the check. Tests compare the
    /// whole list, which also catches an extra or misplaced message.
    /// </summary>
    public void HoldAttack() => log.Add("HoldAttack");
    public void FreeAttack() => log.Add("FreeAttack");
    public void MovementLock() => log.Add("MovementLock");
    public void MovementUnlock() => log.Add("MovementUnlock");
    public void CameraUnlock() => log.Add("CameraUnlock");
    public void ResetMouseLook() => log.Add("ResetMouseLook");
}

/// The boss with its heads, its animator, three patterns, the life bar and a battle HUD.
sealed class LirraFixture : IDisposable
{
    public readonly World w = new(null, 5);
    public readonly TouchableLirra boss;
    public readonly SceneObject normal, evil, positioner, player;
    public readonly SceneObject[] patterns;
    public readonly RigLog rig;
    public readonly Animator anim;
    public readonly BossStatDisplayerController bar;
    public readonly Image fill;
    public readonly BattleHud hud;

    public LirraFixture(int maxLife = 100, int steps = 4)
    {
        // The HUD comes without a player because the fixture makes its own, tagged Player and
        // carrying the RigLog that receives the boss's messages.
        hud = BattleHud.Build(w, withPlayer: false);
        player = w.CreateObject("Player");
        player.tag = "Player";
        player.AddComponent<CharacterController>();
        rig = player.AddComponent<RigLog>();
        w.CreateObject("Camera").tag = "MainCamera";

        var manager = w.CreateObject("Attacks");
        patterns = new SceneObject[3];
        for (int i = 0; i < patterns.Length; i++)
        {
            patterns[i] = w.CreateObject($"Pattern{i}", manager.transform);
            // Patterns start inactive, so an active one later shows which pattern the boss's push
            // has started.
            patterns[i].SetActive(false);
        }
        manager.AddComponent<BossAttacksManagerScript>(m => m.m_BossAttack = patterns);

        var canvas = w.CreateObject("Canvas");
        fill = w.CreateObject("Fill", canvas.transform).AddComponent<Image>();
        bar = w.CreateObject("BossStats").AddComponent<BossStatDisplayerController>(s =>
        {
            s.m_BossLifeBar = fill;
            s.m_MaxTime2Display = 2;
        });

        positioner = w.CreateObject("PushPositioner");
        positioner.transform.position = new Vector3(0, 0, -10);

        var root = w.CreateObject("Lirra");
        root.transform.position = new Vector3(0, 0, 10);
        normal = w.CreateObject("NormalHead", root.transform);
        evil = w.CreateObject("EvilHead", root.transform);
        evil.SetActive(false);
        // The only state has no clip and no transition uses the trigger. PlayerPush therefore
        // stays set for tests to read, and the push hook must be called by hand.
        anim = root.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("lirra")
            .Bool("IsTalking").Trigger("PlayerPush").State("Idle", null));
        boss = root.AddComponent<TouchableLirra>(b =>
        {
            b.m_PlayerPushPositioner = positioner;
            b.m_LirraNormalHead = normal;
            b.m_LirraEvilHead = evil;
            b.MAXLIFE = maxLife;
            // Only the array's length matters to these tests: it gives the number of narrative
            // steps, so the last index is steps - 1.
            b.m_StartAtLine = new int[steps];
        });
        // Lets the components finish their first-frame work before a test acts on them.
        w.Frames(2);
    }

    public void Dispose() => w.Dispose();

    public Collider Knife(int damage, bool withHolder = true, string tag = "LirraDMG") => BossWorld.Knife(w, damage, tag, withHolder);

    public void Cut(int damage = 10) => boss.Touch(Knife(damage));

    /// The box closes a talk: the speaker hears "EndDialogue".
    public void CloseTalk() => boss.sceneObject.SendMessage("EndDialogue");

    /// What the scene's push animation does when it fires: the hook, then the pushes 0.1 s later.
    public void PlayPushHook()
    {
        // Clears the trigger as a playing animation would, so a later check sees only a trigger
        // set after this push.
        anim.ResetTrigger("PlayerPush");
        boss.InvokePush();
        // Eight frames of 1/60 s make about 0.133 s, enough to pass the 0.1 s delay.
        w.Frames(8);
    }
}

public class LirraControllerTests
{
    [Fact]
    public void Taking_the_floor_holds_knife_and_feet_but_not_the_view_and_marks_the_speaker()
    {
        using var f = new LirraFixture();
        f.boss.sceneObject.SendMessage("PlayerMet");

        Assert.Equal(new[] { "HoldAttack", "MovementLock" }, f.rig.log);
        Assert.Equal("ActiveNPC", f.boss.tag);
        Assert.True(f.anim.GetBool("IsTalking"));
    }

    [Fact]
    public void A_meeting_before_her_first_frame_still_holds_the_player_and_sets_her_talking()
    {
        // Built without the fixture, because the fixture has already run two frames and this
        // message has to arrive before the first.
        using var w = new World(null, 5);
        var player = w.CreateObject("Player");
        player.tag = "Player";
        var rig = player.AddComponent<RigLog>();
        var root = w.CreateObject("Lirra");
        var anim = root.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("lirra").Bool("IsTalking").State("Idle", null));
        var boss = root.AddComponent<LirraController>();

        root.SendMessage("PlayerMet");                       // a zone the player spawned in
        w.Frames(2);

        Assert.Equal(new[] { "HoldAttack", "MovementLock" }, rig.log);
        Assert.True(anim.GetBool("IsTalking"));
        // The first frame comes after the meeting and must still leave her with full life, without
        // undoing the talk.
        Assert.Equal(boss.MAXLIFE, boss.m_CurrentLife);
    }

    [Fact]
    public void A_cut_costs_life_stops_the_pattern_updates_the_bar_and_the_next_push_starts_the_next_pattern()
    {
        using var f = new LirraFixture(maxLife: 100);
        f.boss.PlayerMet();
        f.CloseTalk();                                       // index 0 → 1: the push animation
        Assert.True(f.anim.IsTriggerSet("PlayerPush"));
        f.PlayPushHook();
        Assert.True(f.patterns[0].activeSelf);
        Assert.Equal(f.positioner.transform.position, f.player.transform.position);
        // The view is reset before the knife, camera and feet are released, and the list also
        // holds the two locks from the meeting.
        Assert.Equal(new[] { "HoldAttack", "MovementLock", "ResetMouseLook", "FreeAttack", "CameraUnlock", "MovementUnlock" }, f.rig.log);

        f.Cut(25);
        Assert.Equal(75, f.boss.m_CurrentLife);
        Assert.False(f.patterns[0].activeSelf);
        // 100 - 25 leaves 75, and 75 / 100 fills the bar to 0.75.
        Assert.Equal(0.75f, f.fill.fillAmount, 3);
        Assert.Equal("ActiveNPC", f.boss.tag);
        Assert.True(f.boss.m_IsInvincible);

        f.Cut(25);                                           // invincible: ignored
        Assert.Equal(75, f.boss.m_CurrentLife);
    }

    [Fact]
    public void The_talk_after_the_first_cut_pushes_at_once_without_the_animation_or_the_evil_head()
    {
        using var f = new LirraFixture();
        f.boss.PlayerMet();
        f.CloseTalk();
        f.PlayPushHook();
        // Puts the normal head back beforehand, so the head checks below judge only the end of the
        // second talk.
        f.boss.ResetHead();
        f.Cut();
        f.rig.log.Clear();

        f.CloseTalk();                                       // index 1 → 2

        Assert.Equal(2, f.boss.m_NarrativeIndex);
        // PlayPushHook cleared the trigger of the first talk, so a set trigger here could only
        // come from this one. The push itself has already happened, with no frame run since
        // CloseTalk.
        Assert.False(f.anim.IsTriggerSet("PlayerPush"));
        Assert.True(f.normal.activeSelf);
        Assert.False(f.evil.activeSelf);
        Assert.True(f.patterns[1].activeSelf);
        Assert.Equal(new[] { "ResetMouseLook", "FreeAttack", "CameraUnlock", "MovementUnlock" }, f.rig.log);
        Assert.Equal("NPC", f.boss.tag);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_no_steps_or_one_the_first_talk_end_is_already_the_last_step(int steps)
    {
        // The last index is steps - 1, that is -1 or 0, and index 0 has reached both. The first
        // talk end therefore enrages her and leaves the index at 0.
        using var f = new LirraFixture(steps: steps);
        f.boss.PlayerMet();
        f.CloseTalk();

        Assert.Equal(0, f.boss.m_NarrativeIndex);
        Assert.True(f.anim.IsTriggerSet("PlayerPush"));
        Assert.True(f.boss.m_IsEnraged);
        Assert.True(f.evil.activeSelf);
        Assert.False(f.normal.activeSelf);

        f.boss.ResetHead();                                  // enraged: the evil head stays
        Assert.True(f.evil.activeSelf);
    }

    /// <summary>
    /// With 4 steps the last index is 3: 2 moves on to 3 without rage, while 3 and 5 stay where
    /// they are and enrage her. Index 1 is missing because it pushes without the animation, which
    /// has its own test.
    /// </summary>
    [Theory]
    // index before the talk's end, steps, index after, "PlayerPush" fired
    [InlineData(0, 4, 1, true)]
    [InlineData(2, 4, 3, true)]
    [InlineData(3, 4, 3, true)]
    [InlineData(5, 4, 5, true)]
    public void Each_talk_end_moves_the_narrative_on_until_the_last_step(int before, int steps, int after, bool pushAnimation)
    {
        using var f = new LirraFixture(steps: steps);
        f.boss.m_NarrativeIndex = before;
        // No talk was opened here, so the flag is set by hand to make its clearing visible.
        f.anim.SetBool("IsTalking", true);
        f.CloseTalk();
        Assert.False(f.anim.GetBool("IsTalking"));
        Assert.Equal(after, f.boss.m_NarrativeIndex);
        Assert.Equal(pushAnimation, f.anim.IsTriggerSet("PlayerPush"));
        Assert.Equal(before >= steps - 1, f.boss.m_IsEnraged);
    }

    [Fact]
    public void The_lethal_cut_restores_the_normal_head_stops_the_pattern_and_the_last_talk_fades_out()
    {
        using var f = new LirraFixture(maxLife: 20, steps: 1);
        f.boss.PlayerMet();
        f.CloseTalk();                                       // last step: enraged for good
        f.PlayPushHook();
        Assert.True(f.evil.activeSelf);
        f.rig.log.Clear();

        f.Cut(25);

        Assert.False(f.boss.m_IsEnraged);
        Assert.True(f.normal.activeSelf);
        Assert.False(f.evil.activeSelf);
        Assert.False(f.patterns[0].activeSelf);
        // Life is not clamped at zero: 20 - 25 = -5, and -5 / 20 = -0.25. The bar likewise shows
        // the full 25 damage, not the 20 points that were left.
        Assert.Equal(-0.25f, f.boss.m_LifePcnt, 3);
        Assert.True(f.bar.m_IsEnabled);
        Assert.Equal(25, f.bar.m_DamageValue);
        Assert.Equal(new[] { "HoldAttack", "MovementLock" }, f.rig.log);
        Assert.False(f.anim.GetBool("IsTalking"));           // no talk of its own at the end

        // The cut has already marked her as the speaker, so the tag is set back to make the
        // delayed change visible. 55 frames are about 0.92 s, and 65 are about 1.08 s.
        f.boss.tag = "NPC";
        f.w.Frames(55);
        Assert.Equal("NPC", f.boss.tag);                     // not yet
        f.w.Frames(10);
        Assert.Equal("ActiveNPC", f.boss.tag);               // "Defeat", a second after the cut

        // Set by hand, since the lethal cut opened no talk. Closing it must clear the flag and
        // start the screen transition instead of another push.
        f.anim.SetBool("IsTalking", true);
        f.CloseTalk();
        Assert.Equal(GUISTATE.TRANSITION, f.hud.gm.guistate);
        Assert.False(f.anim.GetBool("IsTalking"));
        Assert.Equal(new[] { "HoldAttack", "MovementLock" }, f.rig.log);   // nobody is freed
    }

    [Theory]
    [InlineData("LirraDMG", false)]
    [InlineData("Untagged", false)]
    [InlineData("Untagged", true)]
    public void Only_a_collider_carrying_the_knife_damage_counts_whatever_its_tag(string tag, bool withHolder)
    {
        using var f = new LirraFixture(maxLife: 100);
        f.boss.Touch(f.Knife(30, withHolder, tag));
        // The damage holder decides, not the tag: an untagged knife with a holder takes 30 from
        // 100, while a tagged one without it changes nothing.
        Assert.Equal(withHolder ? 70 : 100, f.boss.m_CurrentLife);
        Assert.Equal(withHolder, f.boss.m_IsInvincible);
    }

    [Fact]
    public void Invincibility_lasts_three_seconds_after_a_cut()
    {
        using var f = new LirraFixture(maxLife: 100);
        f.Cut(10);
        // 178 frames are about 2.97 s and 181 about 3.02 s. The ignored cut in between must not
        // restart the wait, or the third one would be refused as well.
        f.w.Frames(178);
        f.Cut(10);
        Assert.Equal(90, f.boss.m_CurrentLife);              // not yet
        f.w.Frames(3);
        f.Cut(10);
        Assert.Equal(80, f.boss.m_CurrentLife);              // now
    }

    [Fact]
    public void The_waits_of_its_animations_set_and_clear_talking()
    {
        using var f = new LirraFixture();
        f.boss.EndDialogueWaiting();
        Assert.True(f.anim.GetBool("IsTalking"));
        f.boss.Wait2Dialogue();
        Assert.False(f.anim.GetBool("IsTalking"));
        // Turns talking on again, because otherwise the flag would already be off and FinalWait's
        // effect could not be seen.
        f.boss.EndDialogueWaiting();
        f.boss.FinalWait();
        Assert.False(f.anim.GetBool("IsTalking"));
    }
}
