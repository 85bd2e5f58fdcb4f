/*
 * Exercises RedController in a small simulated world, from the opening talk through the first cut
 * and the enrage to defeat. RedFixture builds the boss with its collaborators and runs one frame,
 * so a test starts with an initialised controller. Tests set the narrative index and first-attack
 * flag, touch Red with a knife volume or call his hooks directly, and step time in fixed frames.
 * Outcomes are read from his fields, the animator's triggers, the life display and one message
 * list shared by the recorders, which makes the order between receivers checkable.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Game.Tests.Bosses;

/// Notes, in one shared list, what the player, the camera and the sentinels are told.
public sealed class RedCallLog : Component
{
    /// <summary>
    /// Replaced by the fixture's list when the component is added, so entries of the player, the
    /// camera and both sentinels interleave in order of arrival.
    /// </summary>
    public List<string> log = new();
    public string label = "";

    /// <summary>
    /// Prefixes the receiver's label, so one list tells who got what: HoldAttack reaching the
    /// player becomes "player:HoldAttack".
    /// </summary>
    void Add(string what) => log.Add($"{label}:{what}");
    void HoldAttack() => Add("HoldAttack");
    void FreeAttack() => Add("FreeAttack");
    void ResetCameraRotation() => Add("ResetCameraRotation");
    void AllowInputReception() => Add("AllowInputReception");
    /// <summary>
    /// Keeps the argument in the entry, so an order sent with 2 reads "L:Enable2" and a wrong
    /// attack type fails the comparison.
    /// </summary>
    void EnableSentinel(int typeOfAttack) => Add($"Enable{typeOfAttack}");
    void DisableSentinel() => Add("Disable");
    void Blink() => Add("Blink");
}

/// Red with his attacks manager, two recording sentinels, the life bar, the game manager and
/// a knife that cuts him by touching his trigger volume.
sealed class RedFixture : IDisposable
{
    /// <summary>
    /// A binary fraction, so adding it up frame after frame brings no rounding error: 64 frames
    /// make exactly one second.
    /// </summary>
    public const float Dt = 1f / 64f;

    public readonly World world = new(null, 3);
    public readonly RedController red;
    public readonly Animator anim;
    public readonly RedAttacksManager attacks;
    public readonly SceneObject player, positioner, sword, knife;
    public readonly SceneObject[] patterns = new SceneObject[10];
    public readonly List<string> log = new();
    public readonly Text damageText;
    public readonly Image bar;
    public readonly Rostera.Game.Tests.game.BattleHud hud;

    public RedFixture()
    {
        var w = world;
        player = w.CreateObject("Lirra");
        player.tag = "Player";
        player.transform.position = new Vector3(0, 0, -4);
        var mover = player.AddComponent<CharacterController>();
        // With zero gravity the player stays at (0, 0, -4) until something moves it, and positions
        // can be compared exactly.
        player.AddComponent<PlayerMovementController>(m => { m.m_LirraCtrl = mover; m.m_GroundCheck = player.transform; m.m_Gravity = 0; });
        player.AddComponent<RedCallLog>(l => { l.log = log; l.label = "player"; });
        var cam = w.CreateObject("Camera", player.transform);
        cam.tag = "MainCamera";
        cam.AddComponent<RedCallLog>(l => { l.log = log; l.label = "camera"; });
        hud = Rostera.Game.Tests.game.BattleHud.Build(w, withPlayer: false);

        var barObject = w.CreateObject("BossLife");
        damageText = w.CreateObject("Damage", barObject.transform).AddComponent<Text>();
        bar = w.CreateObject("Bar", barObject.transform).AddComponent<Image>();
        var background = w.CreateObject("BarBG", barObject.transform);
        barObject.AddComponent<BossStatDisplayerController>(d =>
        {
            d.m_BossLifeText = damageText;
            d.m_BossLifeBar = bar;
            d.m_BossLifeBarBG = background;
            d.m_MaxTime2Display = 100;
        });

        SceneObject Sentinel(string label)
        {
            var s = w.CreateObject(label);
            s.AddComponent<RedCallLog>(l => { l.log = log; l.label = label; });
            return s;
        }
        for (int i = 0; i < patterns.Length; i++)
        {
            patterns[i] = w.CreateObject($"Pattern{i}");
            patterns[i].SetActive(false);
        }
        attacks = w.CreateObject("RedAttacks").AddComponent<RedAttacksManager>(a =>
        {
            a.m_AttackPatterns = patterns;
            a.m_LSentinel = Sentinel("L");
            a.m_RSentinel = Sentinel("R");
        });

        // Position and yaw both differ from the player's, so a push that copied only one of them
        // would fail the checks.
        positioner = w.CreateObject("PushPositioner");
        positioner.transform.position = new Vector3(0, 0, -20);
        positioner.transform.rotation = MathUtil.Euler(0, 30, 0);

        var boss = w.CreateObject("Red");
        boss.transform.position = new Vector3(0, 0, 10);
        // Spans y 0 to 4 and one unit to each side in x and z, so a volume placed 1.5 above his
        // origin lies well inside.
        boss.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2, 4, 2); c.center = new Vector3(0, 2, 0); });
        // No transitions: a fired trigger stays set, so a test can read it.
        anim = boss.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("red")
            .Trigger("Damaged").Trigger("Defeated").Trigger("Enraged").Trigger("PlayerPush").State("Idle", null));
        sword = w.CreateObject("Sword", boss.transform);
        sword.SetActive(false);
        red = boss.AddComponent<RedController>(r =>
        {
            r.m_REDSword = sword;
            r.m_PlayerPushPositioner = positioner;
        });

        knife = KnifeVolume("Knife", "LirraDMG", 1, withHolder: true);
        // Everything has to exist before this first frame, in which Red fills his life and finds
        // his animator and the player; the fixture assigns none of these to him.
        Step();
    }

    /// A volume waiting far away until a test swings it into Red.
    public SceneObject KnifeVolume(string name, string tagName, int damage, bool withHolder)
    {
        var o = world.CreateObject(name);
        o.tag = tagName;
        o.transform.position = new Vector3(0, -50, 0);
        o.AddComponent<Rigidbody>(r => r.isKinematic = true);
        o.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.3f, 0.3f, 1); });
        // Without the holder a volume can still touch Red but has no damage to set, so it must not
        // be passed to Cut together with a damage.
        if (withHolder) o.AddComponent<LIRRADMGController>(h => h.m_DMGVal = damage);
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    /// <summary>
    /// Rounds to whole frames, so waits are approximate: 0.45 s is 28.8 frames and runs 29, while
    /// 0.1 s runs 6, or 0.094 s.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// Touches Red with the volume for a few physics steps, then pulls it away.
    public void Cut(SceneObject? with = null, int? damage = null)
    {
        // Falls back to the fixture's knife. A damage given here stays in the holder for later
        // cuts that pass none.
        var volume = with ?? knife;
        if (damage is int d) volume.GetComponent<LIRRADMGController>()!.m_DMGVal = d;
        volume.transform.position = red.transform.position + new Vector3(0, 1.5f, 0);
        // Three frames of contact and three apart make a cut last six frames, which count towards
        // the waits in the timing tests.
        Step(3);
        volume.transform.position = new Vector3(0, -50, 0);
        Step(3);
    }

    /// Straight into the fight, as after the enrage.
    public void InTheFight(int index = 2)
    {
        // The same state that the talk after the first cut leaves behind, flag cleared and index
        // 2, without playing the enrage hooks.
        red.m_IsFirstAttack = false;
        red.m_NarrativeIndex = index;
    }

    /// <summary>
    /// Reading does not consume the trigger, so a test that expects it to fire repeatedly has to
    /// reset it in between.
    /// </summary>
    public bool Fired(string trigger) => anim.IsTriggerSet(trigger);

    public string Shown => damageText.text;

    public void Dispose() => world.Dispose();
}

public class RedControllerTests
{
    [Fact]
    public void First_frame_fills_his_life_and_keeps_the_sword_away()
    {
        using var f = new RedFixture();
        Assert.Equal(RedController.MAXLIFE, f.red.m_CurrentLife);
        // Pinned because the life sums in the other tests are written out for 1000.
        Assert.Equal(1000, RedController.MAXLIFE);
        Assert.Same(f.anim, f.red.m_RedAnim);
        Assert.Same(f.player, f.red.m_LIRRA);
        Assert.False(f.sword.activeSelf);
        Assert.True(f.red.m_IsFirstAttack);
    }

    /// <summary>
    /// At index 1, with the first attack still pending, the knife's own value is ignored: 1000 - 30
    /// = 970, a bar of 0.97. The 5000 row would be lethal if its damage were used.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(45)]
    [InlineData(5000)]
    public void The_first_cut_after_the_opening_costs_exactly_30_whatever_the_knife(int knifeDamage)
    {
        using var f = new RedFixture();
        f.red.m_NarrativeIndex = 1;

        f.Cut(damage: knifeDamage);

        Assert.Equal(970, f.red.m_CurrentLife);
        Assert.Equal("30", f.Shown);
        Assert.Equal(0.97f, f.bar.fillAmount, 5);
        Assert.True(f.Fired("Damaged"));
        Assert.Equal("ActiveNPC", f.red.tag);
        Assert.Equal(new[] { "player:HoldAttack" }, f.log);   // the attacks are not touched
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);
    }

    /// <summary>
    /// The index is still 0 here, where a cut removes half of the life instead of the knife's 7,
    /// and the display shows the 500 removed. 0.5 is exact in binary, so the bar needs no
    /// tolerance.
    /// </summary>
    [Fact]
    public void A_cut_during_the_opening_talk_halves_his_life_with_no_animation()
    {
        using var f = new RedFixture();

        f.Cut(damage: 7);

        Assert.Equal(500, f.red.m_CurrentLife);
        Assert.Equal(0.5f, f.red.m_LifePcnt);
        Assert.Equal("500", f.Shown);
        Assert.Equal(0.5f, f.bar.fillAmount);
        Assert.False(f.Fired("Damaged"));
        Assert.False(f.Fired("Defeated"));
        Assert.Equal("ActiveNPC", f.red.tag);
        Assert.Equal(new[] { "player:HoldAttack" }, f.log);
    }

    /// <summary>
    /// Index 4 with the first attack still pending matches neither scripted cut, so life, display
    /// and animation stay as they were and the tag opens a talk.
    /// </summary>
    [Fact]
    public void An_opening_cut_at_a_later_index_only_makes_him_talk()
    {
        using var f = new RedFixture();
        f.red.m_NarrativeIndex = 4;

        f.Cut(damage: 100);

        Assert.Equal(RedController.MAXLIFE, f.red.m_CurrentLife);
        Assert.Equal("", f.Shown);
        Assert.False(f.Fired("Damaged"));
        Assert.Equal("ActiveNPC", f.red.tag);
    }

    [Fact]
    public void A_cut_in_the_fight_takes_the_knife_damage_stops_the_pattern_and_makes_him_talk()
    {
        using var f = new RedFixture();
        f.InTheFight();
        f.attacks.SetAttackActive();            // step 0: both sentinels send waves
        f.attacks.SetAttackActive();            // step 1: pattern 0
        // The two starts have logged orders to the sentinels, so the list is emptied to leave just
        // what the cut sends.
        f.log.Clear();

        f.Cut(damage: 120);

        Assert.Equal(880, f.red.m_CurrentLife);
        Assert.Equal("120", f.Shown);
        Assert.Equal(0.88f, f.bar.fillAmount, 5);
        Assert.True(f.Fired("Damaged"));
        Assert.Equal("ActiveNPC", f.red.tag);
        Assert.False(f.patterns[0].activeSelf);
        // The order is part of the check: the player is held before the left and then the right
        // sentinel is stopped.
        Assert.Equal(new[] { "player:HoldAttack", "L:Disable", "R:Disable" }, f.log);
    }

    /// <summary>
    /// A life of 40 cut by 100 becomes -60 and is not clamped, so bar and percentage are checked as
    /// at most zero, and the display shows the full 100 rather than the 40 that were left.
    /// </summary>
    [Fact]
    public void A_lethal_cut_holds_the_player_fires_defeated_empties_the_bar_and_stops_the_attacks()
    {
        using var f = new RedFixture();
        f.InTheFight(6);
        f.red.m_CurrentLife = 40;
        // Sets the manager's counters directly instead of starting the earlier steps, then starts
        // this one so that there are waves and a pattern to stop.
        f.attacks.m_AttackCounter = 6;          // step 6: waves and pattern 4
        f.attacks.m_CurrentPatternIndex = 4;
        f.attacks.SetAttackActive();
        f.log.Clear();

        f.Cut(damage: 100);

        Assert.Equal(-60, f.red.m_CurrentLife);
        Assert.True(f.red.m_LifePcnt <= 0);
        Assert.True(f.bar.fillAmount <= 0);
        Assert.Equal("100", f.Shown);
        Assert.True(f.Fired("Defeated"));
        Assert.False(f.Fired("Damaged"));
        Assert.NotEqual("ActiveNPC", f.red.tag);   // no talk of his own
        Assert.Equal(new[] { "player:HoldAttack", "L:Disable", "R:Disable" }, f.log);
        Assert.False(f.patterns[4].activeSelf);

        // He goes on facing the player, and the end of the talk the scene opens fades out.
        f.player.transform.position = new Vector3(6, 0, 10);
        // The player now stands at x 6, level with Red's z of 10, so facing it means a yaw of 90
        // degrees.
        f.Step();
        Assert.Equal(90, f.red.transform.eulerAngles.Y, 1);
        // With no life left the talk's end opens the screen fader and keeps index 6, where a
        // living Red would move on to 7 and fire the push.
        f.red.EndDialogue();
        Assert.True(f.hud.gm.screenFader.activeSelf);
        Assert.Equal(6, f.red.m_NarrativeIndex);
        Assert.DoesNotContain("player:FreeAttack", f.log);
    }

    [Theory]
    [InlineData("LirraDMG", false, false)]
    [InlineData("Untagged", false, false)]
    [InlineData("Hazard", true, true)]      // the holder is what counts, not the tag
    public void Only_a_volume_with_the_knife_damage_holder_counts_as_a_cut(string tagName, bool withHolder, bool counts)
    {
        using var f = new RedFixture();
        f.InTheFight();
        var volume = f.KnifeVolume("Volume", tagName, 50, withHolder);

        f.Cut(volume);

        Assert.Equal(counts, f.red.m_IsInvincible);
        Assert.Equal(counts ? 950 : 1000, f.red.m_CurrentLife);
        Assert.Equal(counts, f.Fired("Damaged"));
    }

    /// <summary>
    /// Three seconds are 192 frames. The first cut and the 2.8 s wait take 6 + 179, so the second
    /// cut ends at frame 191 and is ignored; 13 more frames reach 204, past the limit.
    /// </summary>
    [Fact]
    public void After_a_cut_he_cannot_be_cut_again_for_three_seconds()
    {
        using var f = new RedFixture();
        f.InTheFight();
        f.Cut(damage: 10);                      // six frames
        f.StepSeconds(2.8f);
        f.Cut(damage: 10);
        Assert.Equal(990, f.red.m_CurrentLife); // not yet
        f.StepSeconds(0.2f);
        Assert.False(f.red.m_IsInvincible);
        f.Cut(damage: 10);
        Assert.Equal(980, f.red.m_CurrentLife); // now
    }

    [Fact]
    public void The_opening_talk_ends_by_freeing_the_player()
    {
        using var f = new RedFixture();
        f.red.DoDialogue();
        f.log.Clear();

        f.red.EndDialogue();

        Assert.Equal(1, f.red.m_NarrativeIndex);
        Assert.Equal("NPC", f.red.tag);
        Assert.Equal(new[] { "player:FreeAttack", "camera:ResetCameraRotation", "camera:AllowInputReception" }, f.log);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
    }

    /// <summary>
    /// The player's release stands at the end of a chain: EndDialogue fires Enraged, Enrage fires
    /// PlayerPush after a delay, and InvokePush, after another, moves the player, starts the
    /// attacks and frees the player.
    /// </summary>
    [Fact]
    public void The_talk_after_the_first_cut_enrages_him_and_only_the_enrage_hooks_free_the_player()
    {
        using var f = new RedFixture();
        f.red.m_NarrativeIndex = 1;
        f.Cut();
        f.log.Clear();

        f.red.EndDialogue();

        Assert.True(f.Fired("Enraged"));
        Assert.False(f.Fired("PlayerPush"));
        Assert.False(f.red.m_IsFirstAttack);
        Assert.Equal(2, f.red.m_NarrativeIndex);
        Assert.Empty(f.log);                    // no release, no pattern
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);
        Assert.Equal(new Vector3(0, 0, -4), f.player.transform.position);

        // The "Enraged" clip's hooks.
        f.red.ShowSword();
        f.red.Enrage();
        Assert.True(f.sword.activeSelf);
        // Ends 29 frames, or 0.453 s, after the hook; the next wait ends at 35 frames, or 0.547 s,
        // so the push animation has to start between the two.
        f.StepSeconds(0.45f);
        Assert.False(f.Fired("PlayerPush"));    // not yet
        f.StepSeconds(0.1f);
        Assert.True(f.Fired("PlayerPush"));     // now

        // The "PlayerPush" clip's hook: the sentinels blink at once, the push 0.1 s later.
        f.red.InvokePush();
        Assert.Equal(new[] { "L:Blink", "R:Blink" }, f.log);
        // Five frames are 0.078 s and two more make 0.109 s, so the delay must end on the sixth or
        // seventh frame.
        f.Step(5);
        Assert.Equal(new Vector3(0, 0, -4), f.player.transform.position);
        f.Step(2);
        Assert.Equal(f.positioner.transform.position, f.player.transform.position);
        Assert.Equal(30, f.player.transform.eulerAngles.Y, 2);
        // The list still runs from the clear before the talk's end, so it proves the whole order:
        // blink, waves, then player and camera released.
        Assert.Equal(new[]
        {
            "L:Blink", "R:Blink", "L:Enable2", "R:Enable2",
            "player:FreeAttack", "camera:ResetCameraRotation", "camera:AllowInputReception",
        }, f.log);
        Assert.Equal(1, f.attacks.m_AttackCounter);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
    }

    [Fact]
    public void Every_talk_end_in_the_fight_pushes_back_and_the_index_stops_at_13()
    {
        using var f = new RedFixture();
        f.InTheFight();
        var indices = new List<int>();
        // From 2, eleven talks raise the index to 13 and three more leave it there, which gives
        // the fourteen values compared below.
        for (int talk = 0; talk < 14; talk++)
        {
            // A fired trigger stays set in this animator, so without the reset the first talk
            // would satisfy the check for the later ones.
            f.anim.ResetTrigger("PlayerPush");
            f.red.EndDialogue();
            Assert.True(f.Fired("PlayerPush"), $"talk {talk}");
            indices.Add(f.red.m_NarrativeIndex);
        }
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 13, 13, 13 }, indices);
        Assert.Equal("NPC", f.red.tag);
    }

    [Fact]
    public void Defeat_takes_the_floor_and_the_idle_hooks_change_nothing()
    {
        using var f = new RedFixture();
        f.red.HideEyes();
        f.red.Wait2Dialogue();
        f.red.EndDialogueWaiting();
        f.red.FinalWait();
        Assert.NotEqual("ActiveNPC", f.red.tag);
        Assert.Empty(f.log);

        // Sets the talking tag without sending a hold; in a fight the lethal cut has already held
        // the player.
        f.red.Defeat();
        Assert.Equal("ActiveNPC", f.red.tag);
        Assert.Empty(f.log);
    }
}
