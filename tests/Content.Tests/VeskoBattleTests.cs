using System.Globalization;
using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Scenes.Vesko;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

public class VeskoBattleTests
{
    const float Dt = 1f / 60f;

    static World Battle(out Scene scene)
    {
        var edition = new Edition("vesko-test", new[]
        {
            new SceneDefinition(2, VeskoBattle.SceneName, VeskoBattle.Build),
            new SceneDefinition(4, BattleRig.GameOverScene, Placeholders.GameOver),
            new SceneDefinition(8, BattleRig.CreditsScene, Placeholders.Credits),
        });
        var w = new World(edition, seed: 7);
        scene = w.LoadSceneNow(VeskoBattle.SceneName);
        return w;
    }

    static ComicVeskoController Vesko(World w) => w.FindFirst<ComicVeskoController>()!;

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
        Assert.Single(w.Objects, o => o.GetComponent<AudioManagerController>() is not null);
        Assert.False(DialogueController.Instance!.dialogueBox!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_playing_by_input_goes_from_hello_to_the_credits(bool waitOutWarmUp)
    {
        using var w = Battle(out _);
        var bot = new VeskoBot(w) { waitOutWarmUp = waitOutWarmUp };
        var vesko = Vesko(w);
        var zone = vesko.m_MidBattleBonedZone!;
        var trap = w.FindFirst<EndCorridorBonedZoneTriggerController>()!.m_EndCorridorBonedZoneAnim!.sceneObject;
        bool zoneOnAtDefeat = false, trapOffAtDefeat = false;   // while he runs off

        bot.PlayUntil(() =>
        {
            if (vesko.IsAlive && vesko.veskostate == VESKOSTATE.DEFEATED)
            {
                zoneOnAtDefeat |= zone.activeSelf;
                trapOffAtDefeat |= !trap.activeSelf;
            }
            return w.ActiveScene.name == BattleRig.CreditsScene;
        }, seconds: 300);

        Assert.Equal(BattleRig.CreditsScene, w.ActiveScene.name);
        var lines = VeskoLines.Talks();
        var expected = new List<string> { "Hello", "Sup Bitch" };
        if (waitOutWarmUp) expected.Add(lines[0]);
        expected.AddRange(lines.Skip(1));
        Assert.Equal(expected, bot.Talks);
        Assert.True(zoneOnAtDefeat);
        Assert.True(trapOffAtDefeat, "trap");
        Assert.True(bot.LowestLife > 0, $"lowest life {bot.LowestLife}");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void Closing_a_cut_talk_lights_the_eye_at_0_3_and_puts_the_player_back_at_0_4()
    {
        using var w = Battle(out _);
        var bot = new VeskoBot(w);
        var vesko = Vesko(w);
        bot.PlayUntil(() => vesko.m_NarrativeIndex == 3 && DialogueController.Instance!.state == DialogueController.STATE.IDLE, seconds: 60);
        var glare = w.FindByName("EyeGlare")!;

        bot.Tap();                                  // closes the talk
        w.StepSeconds(0.25f);
        Assert.False(glare.activeInHierarchy);      // not yet
        Assert.NotEqual(VeskoBattle.PushPoint.Z, bot.Player.position.Z, 2);
        w.StepSeconds(0.1f);
        Assert.True(glare.activeInHierarchy);       // 0.35 s: the eye glows
        Assert.NotEqual(VeskoBattle.PushPoint.Z, bot.Player.position.Z, 2);
        w.StepSeconds(0.1f);
        Assert.Equal(VeskoBattle.PushPoint.Z, bot.Player.position.Z, 2);   // 0.45 s: pushed back
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
        Assert.True(vesko.m_IsInvincible);
        w.StepSeconds(0.5f);
        Assert.False(glare.activeInHierarchy);      // 0.95 s: the eye is out and he can be cut
        Assert.False(vesko.m_IsInvincible);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void At_the_last_step_the_bones_round_vesko_come_up_after_their_grace_and_hurt_a_player_who_lingers()
    {
        using var w = Battle(out _);
        var bot = new VeskoBot(w);
        var vesko = Vesko(w);
        bot.PlayUntil(() => vesko.m_NarrativeIndex == VeskoBattle.MaxLife && DialogueController.Instance!.state == DialogueController.STATE.IDLE, seconds: 240);
        var stats = w.FindWithTag("Player")!.GetComponent<PlayerStats>()!;
        var bones = w.FindByName("MidBattleBonedZone")!.transform.Find("Bones")!.sceneObject;

        bot.Tap();                                  // the last talk closes; the player stands still
        w.StepSeconds(0.1f);
        float life = stats.life;
        Assert.True(w.FindByName("MidBattleBonedZone")!.activeSelf);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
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
        var bot = new VeskoBot(w);
        var vesko = Vesko(w);
        // Through the opening lines and the push back, then round Vesko into his corridor.
        bot.PlayUntil(() => vesko.m_NarrativeIndex == 1 && PlayerMovementController.Instance!.canReceiveMovementInput
            && DialogueController.Instance!.state == DialogueController.STATE.HIDDEN, seconds: 30);
        var bones = w.FindByName("CorridorBones")!;
        float sunk = bones.transform.position.Y;

        bot.Hold("Horizontal", 1);
        w.StepSeconds(0.2f);
        bot.Hold("Horizontal", 0);
        bot.Hold("Vertical", 1);
        while (bot.Player.position.Z < VeskoBattle.CorridorTrapZ && w.Time.time < 60) w.Step(Dt);
        bot.Hold("Vertical", 0);
        w.StepSeconds(0.5f);
        Assert.True(bones.transform.position.Y > sunk + 2);          // raised under the player

        while (w.ActiveScene.name == VeskoBattle.SceneName && w.Time.time < 120) w.Step(Dt);
        Assert.Equal(BattleRig.GameOverScene, w.ActiveScene.name);
    }
}

/// Plays the fight the way a player would, through input alone: taps anywhere to get through
/// every talk, walks at Vesko down the middle of the hall, holding back or stepping away when a
/// hazard would catch it, and cuts when he is in reach and can be cut. It reads the scene only
/// to decide.
sealed class VeskoBot
{
    const float Dt = 1f / 60f;
    const float Speed = 12, Reach = 2.3f, LookAhead = 0.32f, Margin = 0.12f;
    static readonly Vector2 TapPoint = new(320, 360);

    readonly World w;
    readonly Dictionary<Collider, Vector3> lastCenters = new();
    readonly List<(Bounds bounds, Vector3 velocity, ATTACKCOLOR color)> hazards = new();
    bool boxWasOpen, tapping, firing;
    int frame;

    public bool waitOutWarmUp;
    public readonly List<string> Talks = new();
    public float LowestLife = float.MaxValue;
    /// The bot's input as a headless input script, to replay the same run with a trace.
    public readonly List<string> Script = new();

    public VeskoBot(World w) => this.w = w;

    public Transform Player => w.FindWithTag("Player")!.transform;

    public void PlayUntil(Func<bool> done, float seconds)
    {
        float end = w.Time.time + seconds;
        while (!done() && w.Time.time < end)
        {
            Decide();
            w.Step(Dt);
            frame++;
        }
    }

    public void Tap()
    {
        Write($"tap {TapPoint.X} {TapPoint.Y}");
        // A finger of its own: the bot's talk tapper may still be holding finger 0, and only a press that begins counts.
        w.Input.Device.TouchDown(1, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(1);
        frame++;
    }

    public void Hold(string axis, float value)
    {
        Write($"axis {axis} {value.ToString(CultureInfo.InvariantCulture)}");
        w.Input.Device.SetAxis(axis, value);
    }

    void Write(string line) => Script.Add($"{Math.Max(0, (frame - 0.5f) * Dt).ToString("0.0000", CultureInfo.InvariantCulture)} {line}");

    void Decide()
    {
        if (tapping)
        {
            w.Input.Device.TouchUp(0);
            tapping = false;
        }
        if (firing)
        {
            Write("up J");
            w.Input.Device.Release(Key.J);
            firing = false;
        }
        if (w.ActiveScene.name != VeskoBattle.SceneName) { Walk(0); return; }
        // From the stats' first frame on, when life has been filled.
        if (frame > 0 && w.FindWithTag("Player")?.GetComponent<PlayerStats>() is { } stats)
        {
            LowestLife = MathF.Min(LowestLife, stats.life);
        }

        var box = DialogueController.Instance!;
        bool open = box.dialogueBox!.activeSelf;
        if (open && !boxWasOpen) Talks.Add(box.string2Display.TrimEnd('\n'));
        boxWasOpen = open;
        if (open)
        {
            Walk(0);
            if (frame % 6 == 0)
            {
                Write($"tap {TapPoint.X} {TapPoint.Y}");
                w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
                tapping = true;
            }
            return;
        }

        var vesko = w.FindFirst<ComicVeskoController>()!;
        if (!PlayerMovementController.Instance!.canReceiveMovementInput || vesko.veskostate == VESKOSTATE.DEFEATED) { Walk(0); return; }

        var player = Player.position;
        float gap = vesko.transform.position.Z - player.Z;
        if (waitOutWarmUp && Talks.Count < 3 && vesko.m_NarrativeIndex == 1) { Walk(Choose(player, vesko, preferStill: true)); return; }
        if (gap < Reach && !vesko.m_IsInvincible && frame >= nextCut)
        {
            nextCut = frame + 10;
            Write("down J");
            w.Input.Device.Press(Key.J);
            firing = true;
        }
        Walk(Choose(player, vesko, preferStill: false));
    }

    float walking;
    int nextCut;

    void Walk(float v)
    {
        if (v == walking) return;
        walking = v;
        Hold("Vertical", v);
    }

    /// Forward if that is safe for the next moment, else still, else back; with nothing safe,
    /// whatever is caught last.
    float Choose(Vector3 player, ComicVeskoController vesko, bool preferStill)
    {
        SeeHazards();
        float stop = vesko.transform.position.Z - 1.2f;
        float[] options = preferStill ? new[] { 0f, -1f, 1f } : new[] { 1f, 0f, -1f };
        float best = options[0], latest = -1;
        foreach (float v in options)
        {
            if (v > 0 && player.Z >= stop - 0.05f) continue;
            float caught = FirstHit(player, v, stop);
            if (caught == float.MaxValue) return v;
            if (caught > latest) { latest = caught; best = v; }
        }
        return best;
    }

    float FirstHit(Vector3 player, float v, float stop)
    {
        for (float t = Dt; t <= LookAhead; t += 2 * Dt)
        {
            float z = MathF.Min(player.Z + v * Speed * t, MathF.Max(stop, player.Z));
            var me = new Bounds(new Vector3(player.X, player.Y + 1, z), new Vector3(0.45f + Margin, 1, 0.45f + Margin));
            foreach (var (bounds, velocity, color) in hazards)
            {
                if (!EnemyDamageController.Hurts(color, 0, v)) continue;
                if (me.Intersects(new Bounds(bounds.center + velocity * t, bounds.extents))) return t;
            }
        }
        return float.MaxValue;
    }

    void SeeHazards()
    {
        hazards.Clear();
        foreach (var o in w.Objects)
        {
            if (!o.activeInHierarchy || o.GetComponent<EnemyDamageController>() is not { } damage) continue;
            if (o.GetComponent<BoxCollider>() is not { IsLiveVolume: true } collider) continue;
            var b = collider.bounds;
            var velocity = lastCenters.TryGetValue(collider, out var last) ? (b.center - last) / Dt : Vector3.Zero;
            lastCenters[collider] = b.center;
            // A jump (a fresh spawn, a teleport) is no speed.
            if (velocity.Length() > 40) velocity = Vector3.Zero;
            hazards.Add((b, velocity, damage.attackColor));
        }
    }
}
