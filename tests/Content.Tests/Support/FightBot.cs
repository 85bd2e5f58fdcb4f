using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// How a bot plays a fight. Careful: reads the colours (waits out blue, keeps moving through
/// orange, steps away from white), reads every talk, eats a cupcake when low. Cutting: holds
/// forward, cuts nonstop and taps through every talk. Standing: taps through the talks and
/// otherwise gives no input at all.
public enum FightStyle { Careful, Cutting, Standing }

/// How a played fight went, for the assertions and the report.
public sealed record FightResult(FightStyle Style, string Outcome, float Seconds, float LowestLife, int Cuts, int Talks)
{
    public override string ToString() => $"{Style,-8} {Outcome,-8} after {Seconds,5:0.0} s, lowest life {LowestLife,4:0}, {Cuts} cuts, {Talks} talks";
}

/// Plays any battle built on the battle rig through input alone: axes, the knife and item
/// keys, taps. It reads the scene only to decide: where the boss object of the given name
/// stands, the dialogue box, and every live hazard volume with its colour.
public sealed class FightBot
{
    const float Dt = 1f / 60f;
    const float Speed = 12, Reach = 2.3f, LookAhead = 0.4f, Margin = 0.15f;
    static readonly Vector2 TapPoint = new(320, 420);
    static readonly Vector2[] Ways = { new(0, 1), new(0, 0), new(-1, 0), new(1, 0), new(-1, 1), new(1, 1), new(0, -1), new(-1, -1), new(1, -1) };

    readonly World w;
    readonly string scene, bossName;
    readonly FightStyle style;
    readonly Dictionary<Collider, Vector3> lastCenters = new();
    readonly List<(Bounds bounds, Vector3 velocity, ATTACKCOLOR color)> hazards = new();
    int frame, nextCut, nextTap, nextItem, typedAt;
    bool tapping, cutting, eating, boxWasOpen;
    Vector2 held = new(float.NaN);

    public FightBot(World w, string scene, string bossName, FightStyle style)
    {
        this.w = w;
        this.scene = scene;
        this.bossName = bossName;
        this.style = style;
    }

    public readonly List<string> TalkTexts = new();
    /// The bot's input as a headless input script, to replay the same run in the window.
    public readonly List<string> Script = new();
    /// While true, a careful player keeps clear of the boss instead of going for a cut.
    public Func<bool>? holdBack;
    public Transform Player => w.FindWithTag("Player")!.transform;

    /// Plays until `done` or `seconds` of game time; for tests that take over at a moment.
    public void PlayUntil(Func<bool> done, float seconds)
    {
        float end = w.Time.time + seconds;
        while (!done() && w.Time.time < end && w.ActiveScene.name == scene)
        {
            Step();
            w.Step(Dt);
        }
    }

    /// One tap on the left half, lifted the next frame. A finger of its own: the bot's talk
    /// tapper may still hold finger 0, and only a press that begins counts.
    public void Tap()
    {
        w.Input.Device.TouchDown(1, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(1);
    }

    public int Cuts { get; private set; }
    public int Talks { get; private set; }
    public float LowestLife { get; private set; } = float.MaxValue;
    /// How many talks a standing player walks through before standing: a fight that opens
    /// with talks along the way needs its player to walk up to them.
    public int talksBeforeStanding = 1;
    /// Called each frame before the bot decides; true stops the fight early.
    public Func<bool>? stopWhen;

    /// Plays until the battle scene is left or `seconds` of game time have passed.
    public FightResult Play(float seconds)
    {
        int frames = (int)(seconds / Dt);
        int played = 0;
        for (; played < frames && w.ActiveScene.name == scene; played++)
        {
            if (stopWhen?.Invoke() == true) break;
            Step();
            w.Step(Dt);
        }
        string outcome = w.ActiveScene.name switch
        {
            BattleRig.CreditsScene => "won",
            BattleRig.GameOverScene => "died",
            _ when w.ActiveScene.name == scene => "timed out",
            var other => other,
        };
        return new FightResult(style, outcome, played * Dt, LowestLife, Cuts, Talks);
    }

    public void Step()
    {
        var device = w.Input.Device;
        frame++;
        // Every press lasts one frame.
        if (tapping) { device.TouchUp(0); tapping = false; Write("touch 0 up"); }
        if (cutting) { device.Release(Key.J); cutting = false; Write("up J"); }
        if (eating) { device.Release(Key.E); eating = false; Write("up E"); }

        var player = w.FindWithTag("Player");
        var boss = w.FindByName(bossName);
        var box = DialogueController.Instance;
        if (player is null || boss is null || box?.dialogueBox is null) { Hold(Vector2.Zero); return; }
        var stats = player.GetComponent<PlayerStats>()!;
        if (frame > 2) LowestLife = MathF.Min(LowestLife, stats.life);

        bool open = box.dialogueBox.activeSelf;
        if (open && !boxWasOpen)
        {
            Talks++;
            TalkTexts.Add(box.string2Display.TrimEnd('\n'));
        }
        boxWasOpen = open;
        if (open)
        {
            if (style != FightStyle.Cutting) Hold(Vector2.Zero);
            // A reader waits for the typing to end and takes a beat; the others tap straight on.
            bool read = box.state is DialogueController.STATE.IDLE or DialogueController.STATE.WAITING;
            if (!read) typedAt = frame;
            read &= frame - typedAt > 45;
            if (frame >= nextTap && (style != FightStyle.Careful || read))
            {
                device.TouchDown(0, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
                Write($"touch 0 down {TapPoint.X} {TapPoint.Y}");
                tapping = true;
                nextTap = frame + (style == FightStyle.Careful ? 30 : 8);
            }
            return;
        }

        var movement = PlayerMovementController.Instance;
        bool free = movement is { canReceiveMovementInput: true };
        var to = boss.transform.position - player.transform.position;
        to.Y = 0;
        // The knife cuts the way the player looks, and the bot never turns: the boss has to be ahead.
        var look = player.transform.forward;
        look.Y = 0;
        look = Vector3.Normalize(look);
        float ahead = Vector3.Dot(to, look), aside = (to - ahead * look).Length();
        bool inReach = ahead > 0 && ahead < Reach && aside < 0.9f;
        // Where it stands to cut: straight in front of the boss, short of the body.
        var spot = to - look * (Reach - 0.6f);

        switch (style)
        {
            case FightStyle.Standing:
                // Walks in only until the fight has begun, then stands.
                Hold(free && Talks < talksBeforeStanding ? Vector2.UnitY : Vector2.Zero);
                return;
            case FightStyle.Cutting:
                Hold(new Vector2(0, 1));
                if (frame >= nextCut && free) Cut(8);
                return;
        }

        if (stats.life < 40 && stats.cupcakeCounter > 0 && frame >= nextItem && free)
        {
            device.Press(Key.E);
            Write("down E");
            eating = true;
            nextItem = frame + 90;
        }
        if (!free) { Hold(Vector2.Zero); return; }
        bool back = holdBack?.Invoke() == true;
        if (inReach && frame >= nextCut && !back) Cut(70);
        Hold(Choose(player.transform, spot, back));
    }

    void Cut(int cooldown)
    {
        w.Input.Device.Press(Key.J);
        Write("down J");
        cutting = true;
        nextCut = frame + cooldown;
        Cuts++;
    }

    void Hold(Vector2 axes)
    {
        if (axes == held) return;
        if (float.IsNaN(held.X) || axes.X != held.X) Write("axis Horizontal " + axes.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (float.IsNaN(held.Y) || axes.Y != held.Y) Write("axis Vertical " + axes.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        held = axes;
        w.Input.Device.SetAxis("Horizontal", axes.X);
        w.Input.Device.SetAxis("Vertical", axes.Y);
    }

    /// Towards the boss if that is safe for the next moment, else the safest way: standing
    /// where blue passes, moving where orange is, away from white.
    Vector2 Choose(Transform player, Vector3 toSpot, bool back)
    {
        SeeHazards();
        var forward = player.forward;
        forward.Y = 0;
        forward = Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        bool arrived = back || toSpot.Length() < 0.4f;
        var aim = toSpot.LengthSquared() > 1e-4f ? Vector3.Normalize(toSpot) : forward;
        var local = new Vector2(Vector3.Dot(aim, right), Vector3.Dot(aim, forward));

        Vector2 best = Vector2.Zero;
        float bestScore = float.MinValue;
        foreach (var way in Ways)
        {
            var axes = way.Y == 1 && way.X == 0 ? Round(local) : Turn(way, local);
            if (arrived && axes != Vector2.Zero && Vector2.Dot(axes, local) > 0) continue;
            var world = axes.X * right + axes.Y * forward;
            if (world.LengthSquared() > 0) world = Vector3.Normalize(world);
            float caught = FirstHit(player.position, world, axes);
            // Safe beats caught; among safe ways, the one that gets closer, keeping to the side
            // it chose last so it goes round an obstacle instead of dithering; among caught ones, the latest.
            float score = caught == float.MaxValue
                ? 100 + Vector2.Dot(axes, local) - (axes == Vector2.Zero ? 0.5f : 0) + (way.X != 0 && way.X == lastSide ? 0.3f : 0)
                : caught;
            if (arrived && axes == Vector2.Zero && caught == float.MaxValue) score = 200;
            if (score > bestScore) { bestScore = score; best = axes; bestWay = way; }
        }
        if (bestWay.X != 0) lastSide = bestWay.X;
        return best;
    }

    Vector2 bestWay;
    float lastSide = 1;

    static Vector2 Round(Vector2 v) => new(MathF.Abs(v.X) > 0.38f ? MathF.Sign(v.X) : 0, MathF.Abs(v.Y) > 0.38f ? MathF.Sign(v.Y) : 0);

    /// A way given relative to "towards the boss", turned into axes.
    static Vector2 Turn(Vector2 way, Vector2 aim)
    {
        if (way == Vector2.Zero) return way;
        var side = new Vector2(aim.Y, -aim.X);
        return Round(Vector2.Normalize(way.X * side + way.Y * aim));
    }

    float FirstHit(Vector3 at, Vector3 direction, Vector2 axes)
    {
        for (float t = 0; t <= LookAhead; t += 2 * Dt)
        {
            var p = at + direction * Speed * t;
            var me = new Bounds(new Vector3(p.X, p.Y + 1, p.Z), new Vector3(0.45f + Margin, 1, 0.45f + Margin));
            foreach (var (bounds, velocity, color) in hazards)
            {
                if (!EnemyDamageController.Hurts(color, axes.X, axes.Y)) continue;
                var ahead = new Bounds(bounds.center + velocity * t, bounds.extents);
                if (me.Intersects(ahead)) return t;
            }
        }
        return float.MaxValue;
    }

    /// What a player sees: hazards inside the view (about 110 degrees across) or close by.
    // Written just before the frame it acts in begins, as the runner applies a line at the
    // start of the first frame at or after its time.
    void Write(string line) => Script.Add(FormattableString.Invariant($"{Math.Max(0, (frame - 1.5f) * Dt):0.0000} {line}"));

    bool Sees(Bounds b)
    {
        var eye = w.FindWithTag("MainCamera")!.transform;
        var to = b.center - eye.position;
        to.Y = 0;
        if (to.Length() < 1 + MathF.Max(b.extents.X, b.extents.Z)) return true;
        var look = eye.forward;
        look.Y = 0;
        return Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(look)) > 0.57f;
    }

    void SeeHazards()
    {
        hazards.Clear();
        foreach (var o in w.Objects)
        {
            if (!o.activeInHierarchy || o.GetComponent<EnemyDamageController>() is not { } damage) continue;
            if (o.GetComponent<Collider>() is not { IsLiveVolume: true } collider) continue;
            var b = collider.bounds;
            var velocity = lastCenters.TryGetValue(collider, out var last) ? (b.center - last) / Dt : Vector3.Zero;
            lastCenters[collider] = b.center;
            // A jump (a fresh copy, a teleport) is no speed.
            if (velocity.Length() > 40) velocity = Vector3.Zero;
            if (b.max.Y < 0.05f && velocity.Y <= 0) continue;
            if (style == FightStyle.Careful && !Sees(b)) continue;
            hazards.Add((b, velocity, damage.attackColor));
        }
        foreach (var o in w.Objects)
            if (o.activeInHierarchy && o.GetComponent<Telegraph>() is { IsLit: true } warning) hazards.Add((warning.Area, Vector3.Zero, warning.color));
    }
}
