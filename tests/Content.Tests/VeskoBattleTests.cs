/*
 * Plays the fight with Vesko from the opening talk to the credits or the game over scene, and
 * checks its balance and the timing of its set pieces. Battle builds a small edition around the
 * real fight, with placeholder scenes for the two ways out. A FightBot either plays a whole run
 * and reports the outcome, or plays until a condition holds, after which the test steps the world
 * itself to look at single moments. The seed is passed to the world, so the balance tests repeat
 * the fight under several seeds.
 */
using System.Globalization;
using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Scenes.Vesko;
using Rostera.Engine;
using Rostera.Game;
using Xunit.Abstractions;

namespace Rostera.Content.Tests;

public class VeskoBattleTests(ITestOutputHelper output)
{
    const float Dt = 1f / 60f;

    static World Battle(out Scene scene) => Battle(7, out scene);

    static World Battle(ulong seed, out Scene scene)
    {
        // The edition lists the fight and the two scenes it can end in, so a win or a loss has
        // somewhere to load. The name of the active scene then tells which of the two happened.
        var edition = new Edition("vesko-test", new[]
        {
            new SceneDefinition(2, VeskoBattle.SceneName, VeskoBattle.Build),
            new SceneDefinition(4, BattleRig.GameOverScene, Placeholders.GameOver),
            new SceneDefinition(8, BattleRig.CreditsScene, Placeholders.Credits),
        });
        var w = new World(edition, seed);
        scene = w.LoadSceneNow(VeskoBattle.SceneName);
        return w;
    }

    static ComicVeskoController Vesko(World w) => w.FindFirst<ComicVeskoController>()!;

    static FightBot Careful(World w) => new(w, VeskoBattle.SceneName, "Vesko", FightStyle.Careful);

    [Fact]
    public void The_hall_builds_and_validates_with_vesko_waiting_and_every_hazard_off()
    {
        using var w = Battle(out var scene);
        Assert.Equal(2, scene.buildIndex);
        Assert.Empty(SceneValidator.Validate(w, scene));
        w.StepSeconds(0.5f);
        Assert.Empty(w.Log.Errors);

        var vesko = Vesko(w);
        Assert.Equal(VeskoBattle.MaxLife, vesko.m_CurrentLife);
        Assert.Equal("NPC", vesko.tag);
        Assert.Equal("Model", vesko.m_VeskoAnim!.name);
        Assert.False(vesko.m_LGlowingEye!.activeSelf);
        Assert.False(vesko.m_MissBillboard!.activeSelf);
        Assert.False(vesko.m_MidBattleBonedZone!.activeSelf);
        Assert.All(w.FindFirst<VeskoAttacksController>()!.m_BossAttack, p => Assert.False(p.activeSelf));
        // Exactly one object may carry the audio manager.
        Assert.Single(w.Objects, o => o.GetComponent<AudioManagerController>() is not null);
        Assert.False(DialogueController.Instance!.dialogueBox!.activeSelf);
    }

    /// <summary>
    /// Both ways out of the warm-up are covered: cutting Vesko early, and holding back until he
    /// ends it himself, which adds one talk.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_playing_by_input_goes_from_hello_to_the_credits(bool waitOutWarmUp)
    {
        using var w = Battle(out _);
        var bot = Careful(w);
        // Waiting out the warm-up: keeping clear of Vesko until he calls it off himself.
        bot.holdBack = () => waitOutWarmUp && bot.Talks == 2;
        var vesko = Vesko(w);
        var zone = vesko.m_MidBattleBonedZone!;
        var trap = w.FindFirst<EndCorridorBonedZoneTriggerController>()!.m_EndCorridorBonedZoneAnim!.sceneObject;
        // Both flags are latched by the callback below, because the state they record exists only
        // between the defeating cut and the change of scene.
        bool zoneOnAtDefeat = false, trapOffAtDefeat = false;   // while he runs off

        bot.PlayUntil(() =>
        {
            // The callback can run after the fight's scene is gone, so IsAlive is tested before
            // Vesko's state is read.
            if (vesko.IsAlive && vesko.veskostate == VESKOSTATE.DEFEATED)
            {
                zoneOnAtDefeat |= zone.activeSelf;
                trapOffAtDefeat |= !trap.activeSelf;
            }
            return w.ActiveScene.name == BattleRig.CreditsScene;
        }, seconds: 300);

        Assert.Equal(BattleRig.CreditsScene, w.ActiveScene.name);
        var lines = VeskoLines.Talks();
        // The first of the scripted lines is heard only if the warm-up is waited out. With ten
        // scripted lines, a patient run would hear 2 + 10 = 12 talks and an early cut 2 + 9 = 11.
        var expected = new List<string> { "Hello", "Sup Bitch" };
        if (waitOutWarmUp) expected.Add(lines[0]);
        expected.AddRange(lines.Skip(1));
        Assert.Equal(expected, bot.TalkTexts);
        Assert.True(zoneOnAtDefeat);
        Assert.True(trapOffAtDefeat, "trap");
        Assert.True(bot.LowestLife > 0, $"lowest life {bot.LowestLife}");
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_careful_player_beats_vesko_in_two_to_four_minutes_and_loses_some_life_on_the_way(ulong seed)
    {
        using var w = Battle(seed, out _);
        var result = new FightBot(w, VeskoBattle.SceneName, "Vesko", FightStyle.Careful).Play(300);
        output.WriteLine(result.ToString());

        Assert.Equal("won", result.Outcome);
        Assert.InRange(result.Seconds, 120, 240);
        // The lower bound rules out a death, and the upper one requires the fight to have hurt
        // even a careful player.
        Assert.InRange(result.LowestLife, 1, 80);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// A reckless win is accepted only if it took a minute or more, and whatever the outcome the
    /// life must have dropped below 60.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void Holding_forward_and_cutting_nonstop_costs_life_and_wins_nothing_inside_a_minute(ulong seed)
    {
        using var w = Battle(seed, out _);
        var result = new FightBot(w, VeskoBattle.SceneName, "Vesko", FightStyle.Cutting).Play(300);
        output.WriteLine(result.ToString());

        Assert.True(result.Outcome != "won" || result.Seconds >= 60, result.ToString());
        Assert.True(result.LowestLife < 60, result.ToString());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void A_player_who_stands_still_once_the_fight_has_begun_dies(ulong seed)
    {
        using var w = Battle(seed, out _);
        // Through the hello and the second line, which pushes back into the warm-up.
        var bot = new FightBot(w, VeskoBattle.SceneName, "Vesko", FightStyle.Standing) { talksBeforeStanding = 2 };
        var result = bot.Play(300);
        output.WriteLine(result.ToString());

        Assert.Equal("died", result.Outcome);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void After_the_defeating_cut_vesko_runs_on_until_the_screen_has_faded()
    {
        using var w = Battle(11, out _);
        var vesko = Vesko(w);
        // A quick player closes the last talk and cuts at once, while his return's 1.5 s wait is still pending.
        var bot = new FightBot(w, VeskoBattle.SceneName, "Vesko", FightStyle.Cutting) { stopWhen = () => vesko.veskostate == VESKOSTATE.DEFEATED };
        bot.Play(300);
        // Makes sure the bot stopped because of the defeat and not because its 300 s ran out.
        Assert.Equal(VESKOSTATE.DEFEATED, vesko.veskostate);

        float z = vesko.transform.position.Z;
        int stalled = 0, frames = 0;
        // The cap of 600 frames is ten seconds. If the fade never comes, the loop still ends and
        // the scene check below fails.
        while (w.ActiveScene.name == VeskoBattle.SceneName && frames++ < 600)
        {
            w.Step(Dt);
            // The step itself may change the scene, and Vesko belongs to the one just left, so his
            // position is not read after that.
            if (w.ActiveScene.name != VeskoBattle.SceneName) break;
            // Equality counts as a stall too: he must gain ground along Z in every frame until the
            // scene changes.
            if (vesko.transform.position.Z <= z) stalled++;
            z = vesko.transform.position.Z;
        }
        Assert.Equal(BattleRig.CreditsScene, w.ActiveScene.name);
        Assert.Equal(0, stalled);
        // 4.5 s is 270 frames, so the scene must not change before then.
        Assert.True(frames > 4.5f / Dt, $"faded after {frames} frames");
    }

    [Fact]
    public void Closing_a_cut_talk_lights_the_eye_at_0_3_and_puts_the_player_back_at_0_4()
    {
        using var w = Battle(out _);
        var bot = Careful(w);
        var vesko = Vesko(w);
        // Stops with the talk fully shown and waiting for a tap, so that the tap below starts the
        // clock for the times that follow.
        bot.PlayUntil(() => vesko.m_NarrativeIndex == 3 && DialogueController.Instance!.state == DialogueController.STATE.IDLE, seconds: 60);
        var glare = w.FindByName("EyeGlare")!;

        bot.Tap();                                  // closes the talk
        // The waits add up to 0.25, 0.35, 0.45 and 0.95 s after the tap, so each event is checked
        // shortly before and shortly after it is due.
        w.StepSeconds(0.25f);
        Assert.False(glare.activeInHierarchy);      // not yet
        Assert.NotEqual(VeskoBattle.PushPoint.Z, bot.Player.position.Z, 2);
        w.StepSeconds(0.1f);
        Assert.True(glare.activeInHierarchy);       // 0.35 s: the eye glows
        Assert.NotEqual(VeskoBattle.PushPoint.Z, bot.Player.position.Z, 2);
        w.StepSeconds(0.1f);
        Assert.Equal(VeskoBattle.PushPoint.Z, bot.Player.position.Z, 2);   // 0.45 s: pushed back
        Assert.True(vesko.m_IsInvincible);
        w.StepSeconds(0.5f);
        Assert.False(glare.activeInHierarchy);      // 0.95 s: the eye is out and he can be cut
        Assert.False(vesko.m_IsInvincible);
        // Held while the next pattern fills the hall, then let go.
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);
        // Brings the total to 0.95 + SettleTime - 0.5, which is SettleTime + 0.45 s after the tap.
        // That is 0.05 s beyond a hold of SettleTime counted from the push at 0.4 s.
        w.StepSeconds(VeskoBattle.SettleTime - 0.5f);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void At_the_last_step_the_bones_round_vesko_come_up_after_their_grace_and_hurt_a_player_who_lingers()
    {
        using var w = Battle(out _);
        var bot = Careful(w);
        var vesko = Vesko(w);
        // The last narrative step has the same number as Vesko's full life, and the bot needs
        // nearly the whole fight to reach it, hence the long limit.
        bot.PlayUntil(() => vesko.m_NarrativeIndex == VeskoBattle.MaxLife && DialogueController.Instance!.state == DialogueController.STATE.IDLE, seconds: 240);
        var stats = w.FindWithTag("Player")!.GetComponent<PlayerStats>()!;
        // The zone and the bones inside it are looked at separately: the zone switches on as the
        // talk closes, while its bones stay down for the grace period.
        var bones = w.FindByName("MidBattleBonedZone")!.transform.Find("Bones")!.sceneObject;

        bot.Tap();                                  // the last talk closes; the player stands still
        w.StepSeconds(0.1f);
        // Taken before the bones rise, so that a later drop can be put down to them.
        float life = stats.life;
        Assert.True(w.FindByName("MidBattleBonedZone")!.activeSelf);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
        // With the 0.1 s already gone, this reaches BonesGrace - 0.1 s, and the next wait reaches
        // BonesGrace + 0.1 s, one check on either side of the moment they rise.
        w.StepSeconds(VeskoBattle.BonesGrace - 0.2f);
        Assert.False(bones.activeInHierarchy);      // not yet
        Assert.Equal(life, stats.life);
        w.StepSeconds(0.2f);
        Assert.True(bones.activeInHierarchy);       // up, and the player is standing in them
        Assert.True(stats.life < life);
        Assert.False(w.FindByName("CorridorBones")!.activeSelf);   // the back corridor is open too
    }

    [Fact]
    public void Standing_in_the_corridor_trap_raises_its_bones_and_ends_in_the_game_over_scene()
    {
        using var w = Battle(out _);
        var bot = Careful(w);
        var vesko = Vesko(w);
        // Through the opening lines and the push back, then round Vesko into his corridor.
        bot.PlayUntil(() => vesko.m_NarrativeIndex == 1 && PlayerMovementController.Instance!.canReceiveMovementInput
            && DialogueController.Instance!.state == DialogueController.STATE.HIDDEN, seconds: 30);
        var bones = w.FindByName("CorridorBones")!;
        // The resting height, against which the rise of more than 2 units is measured.
        float sunk = bones.transform.position.Y;

        // The test steers by the axes itself from here: 0.2 s sideways to get round Vesko, then
        // straight ahead until the trap's Z is passed. The limits of 60 and 120 s in the loops are
        // read from the world's clock, so the time spent on the opening counts towards them.
        var device = w.Input.Device;
        device.SetAxis("Horizontal", 1);
        device.SetAxis("Vertical", 0);
        w.StepSeconds(0.2f);
        device.SetAxis("Horizontal", 0);
        device.SetAxis("Vertical", 1);
        while (bot.Player.position.Z < VeskoBattle.CorridorTrapZ && w.Time.time < 60) w.Step(Dt);
        // Letting go of the axis leaves the player standing in the trap, and no further input is
        // given while the life runs out.
        device.SetAxis("Vertical", 0);
        w.StepSeconds(0.5f);
        Assert.True(bones.transform.position.Y > sunk + 2);          // raised under the player

        while (w.ActiveScene.name == VeskoBattle.SceneName && w.Time.time < 120) w.Step(Dt);
        Assert.Equal(BattleRig.GameOverScene, w.ActiveScene.name);
    }
}
