using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Scenes.Tollan;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// How a bot plays Tollan's fight.
public enum TollanStyle
{
    /// Reads the colours: waits out blue, keeps moving through orange, keeps clear of white,
    /// and cuts when Tollan is in reach and can be cut.
    Careful,
    /// Holds forward, cuts nonstop and taps through every talk.
    Cutting,
    /// Walks up to Tollan for the meetings, then from the push onto the first row of the floor,
    /// and stands there.
    Standing,
}

/// How a run ended and what it cost.
public sealed record TollanRun(string Ending, float Seconds, float LowestLife, int Cuts);

/// Plays Tollan's fight through input alone (W and S, J, taps on the left half of the
/// screen so they never turn the camera), reading the scene only to decide what to press.
public sealed class TollanBot
{
    const float Dt = 1f / 60f;
    const float LookAhead = 0.34f, Margin = 0.14f;
    const int ReactionFrames = 9;
    /// How long a reader looks at a typed talk before tapping on.
    const int ReadFrames = 72;
    static readonly Vector2 TapPoint = new(320, 420);

    readonly World w;
    readonly TollanStyle style;
    readonly Dictionary<Collider, Vector3> lastCenters = new();
    readonly List<(Bounds bounds, Vector3 velocity, ATTACKCOLOR color)> hazards = new();
    int frame, lastTap = -100, lastCut = -100, readSince;
    bool touching, cutting, boxWasOpen;
    float walking;

    public TollanBot(World w, TollanStyle style)
    {
        this.w = w;
        this.style = style;
    }

    public float LowestLife { get; private set; } = float.MaxValue;
    public int Cuts { get; private set; }
    public readonly List<string> Talks = new();
    /// The bot's input as a headless input script, to replay the same run in the window.
    public readonly List<string> Script = new();

    /// Plays until the scene is no longer the battle or the time runs out; `watch` looks at
    /// the world after every frame.
    public TollanRun Play(float seconds, Action? watch = null)
    {
        float start = w.Time.time;
        while (w.ActiveScene.name == TollanBattle.SceneName && w.Time.time - start < seconds)
        {
            Step();
            w.Step(Dt);
            watch?.Invoke();
        }
        string ending = w.ActiveScene.name == TollanBattle.SceneName ? "time out" : w.ActiveScene.name;
        // A fall counts as 0, whatever the last frame seen in the battle showed.
        if (w.ActiveScene.name == Scenes.Menus.GameOverScene.SceneName) LowestLife = 0;
        return new TollanRun(ending, w.Time.time - start, LowestLife, Cuts);
    }

    public void Step()
    {
        var device = w.Input.Device;
        frame++;
        // Every press lasts one frame.
        if (touching) { device.TouchUp(0); touching = false; }
        if (cutting) { device.Release(Key.J); cutting = false; Write("up J"); }
        if (w.ActiveScene.name != TollanBattle.SceneName) { Walk(0); return; }

        var player = w.FindWithTag("Player");
        var tollan = w.FindFirst<TollanController>();
        var box = DialogueController.Instance;
        if (player is null || tollan is null || box is null) { Walk(0); return; }
        var stats = player.GetComponent<PlayerStats>()!;
        // From the stats' first frame on, when life has been filled.
        if (frame > 2) LowestLife = MathF.Min(LowestLife, stats.life);

        bool open = box.dialogueBox!.activeSelf;
        if (open && !boxWasOpen) Talks.Add(box.string2Display.TrimEnd('\n'));
        boxWasOpen = open;
        if (open)
        {
            if (style == TollanStyle.Cutting)
            {
                Walk(1);
                if (frame - lastTap >= 8) Tap();
                return;
            }
            // The others let a talk type out and read it before going on.
            Walk(0);
            if (box.state == DialogueController.STATE.TYPING) readSince = frame;
            else if (frame - readSince >= ReadFrames && frame - lastTap >= 8) Tap();
            return;
        }

        var at = player.transform.position;
        // A step short of his bulk, where the knife still reaches him.
        float stop = tollan.transform.position.Z - 3f;
        switch (style)
        {
            case TollanStyle.Cutting:
                Walk(1);
                if (frame - lastCut >= 6) Cut();
                return;
            case TollanStyle.Standing:
                // Up to him for the meetings, then back from the push onto the first row.
                Walk(tollan.m_NarrativeIndex < 3 || at.Z < TollanPatterns.LaneZ[0] ? 1 : 0);
                return;
        }

        if (!PlayerMovementController.Instance!.canReceiveMovementInput) { Walk(0); return; }
        if (stop - at.Z < 0.4f && !tollan.m_IsInvincible && frame - lastCut >= 20) Cut();
        // A person, not a frame-perfect machine: a new look at the floor every few frames,
        // though stopping on arriving in reach needs no second look.
        if (walking > 0 && at.Z >= stop - 0.05f) Walk(0);
        else if (frame % ReactionFrames == 0) Walk(Choose(at, stop));
    }

    void Tap()
    {
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
        touching = true;
        lastTap = frame;
        Write($"tap {TapPoint.X} {TapPoint.Y}");
    }

    void Cut()
    {
        w.Input.Device.Press(Key.J);
        cutting = true;
        lastCut = frame;
        Cuts++;
        Write("down J");
    }

    void Walk(float v)
    {
        if (v == walking) return;
        walking = v;
        var device = w.Input.Device;
        if (v > 0) { device.Release(Key.S); device.Press(Key.W); Write("up S"); Write("down W"); }
        else if (v < 0) { device.Release(Key.W); device.Press(Key.S); Write("up W"); Write("down S"); }
        else { device.Release(Key.W); device.Release(Key.S); Write("up W"); Write("up S"); }
    }

    // Frame k begins at k × dt; half a frame earlier puts the line on that frame.
    void Write(string line) => Script.Add($"{Math.Max(0, (w.Time.frameCount - 0.5f) * Dt).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)} {line}");

    /// Forward if that is safe for the next moment, else still, else back; with nothing safe,
    /// whatever is caught last.
    float Choose(Vector3 player, float stop)
    {
        SeeHazards();
        float best = 1, latest = -1;
        foreach (float v in new[] { 1f, 0f, -1f })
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
        float speed = PlayerMovementController.Instance!.m_Speed;
        for (float t = Dt; t <= LookAhead; t += 2 * Dt)
        {
            float z = v > 0 ? MathF.Min(player.Z + speed * t, stop) : player.Z + v * speed * t;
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
            if (!o.activeInHierarchy) continue;
            // A lit gate strip is a wall about to come up: a careful player reads it as one.
            if (o.name == TollanPatterns.GateWarning && o.transform.parent?.Find("Wall")?.sceneObject.GetComponent<EnemyDamageController>() is { } wall
                && o.GetComponent<Visual>() is { } strip)
            {
                hazards.Add((new Bounds(o.transform.position + new Vector3(0, 1.5f, 0), new Vector3(strip.size.X, 3, strip.size.Z)), Vector3.Zero, wall.attackColor));
                continue;
            }
            if (o.GetComponent<EnemyDamageController>() is not { } damage) continue;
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
