using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// How a bot plays Quorm: reading the colours, holding forward and cutting, or standing.
public enum QuormStyle { Careful, Cutting, Standing }

/// Plays Quorm's fight through input alone: axes, the knife key and taps on the left half of
/// the screen. It reads the scene only to decide what to press.
/// - careful: walks up, cuts, taps through the talks; in the corridor it looks a moment ahead
///   at every hazard and picks the move that keeps it clear by the colour rule (still in blue,
///   moving in orange, away from white), going forward when it can;
/// - cutting: holds forward, cuts nonstop, taps through talks;
/// - standing: walks up and makes the first cut to start the fight, taps through talks, and
///   then never moves again.
public sealed class QuormBot
{
    const float Dt = 1f / 60f;
    const float Speed = 12, LookAhead = 0.4f, Margin = 0.15f, Reach = 1.5f;
    const float HalfWidth = 4.5f - 0.5f;
    static readonly Vector2 TapPoint = new(320, 420);

    readonly World w;
    readonly QuormStyle style;
    readonly Dictionary<Collider, Vector3> lastCenters = new();
    /// A hazard's box as it stands: centre, orientation, half size, how fast it moves, its colour.
    readonly record struct Seen(Vector3 center, Quaternion turn, Vector3 half, Vector3 velocity, ATTACKCOLOR color);
    readonly List<Seen> hazards = new();
    float bestZ = float.MinValue;
    int progressFrame;
    int frame, lastTap = -100, lastCut = -100;
    bool touching, cutting, boxWasOpen, firstCutDone;
    string? lastBlock;
    Vector2 held;

    public float LowestLife { get; private set; } = float.MaxValue;
    public readonly List<string> Talks = new();
    public int Cuts { get; private set; }
    /// The bot's input as a headless input script, to play the same run again in the window.
    public readonly List<string> Script = new();

    public QuormBot(World w, QuormStyle style)
    {
        this.w = w;
        this.style = style;
    }

    public void Step()
    {
        var device = w.Input.Device;
        frame++;
        // Every press lasts one frame.
        if (touching) { device.TouchUp(0); touching = false; }
        if (cutting) { device.Release(Key.J); cutting = false; Write("up J"); }

        var quorm = w.FindFirst<QuormController>();
        var player = w.FindWithTag("Player");
        var box = DialogueController.Instance;
        if (quorm is null || player is null || box?.dialogueBox is null) { Hold(Vector2.Zero); return; }
        if (frame > 2) LowestLife = MathF.Min(LowestLife, player.GetComponent<PlayerStats>()!.life);

        bool open = box.dialogueBox.activeSelf;
        // A conversation keeps the box open from one block to the next.
        if (open && (!boxWasOpen || !ReferenceEquals(box.string2Display, lastBlock))) Talks.Add(box.string2Display.TrimEnd('\n'));
        lastBlock = open ? box.string2Display : null;
        boxWasOpen = open;
        if (open)
        {
            Hold(Vector2.Zero);
            if (frame - lastTap >= 8)
            {
                device.TouchDown(0, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
                touching = true;
                lastTap = frame;
                Write($"tap {TapPoint.X} {TapPoint.Y}");
            }
            return;
        }
        if (!PlayerMovementController.Instance!.canReceiveMovementInput) { Hold(Vector2.Zero); return; }

        var me = player.transform.position;
        var target = quorm.transform.position;
        bool inReach = target.Z - me.Z < Reach + 1.2f && MathF.Abs(target.X - me.X) < 1.2f;
        switch (style)
        {
            case QuormStyle.Cutting:
                Hold(new Vector2(0, 1));
                if (frame - lastCut >= 10) Cut();
                return;
            case QuormStyle.Standing when firstCutDone:
                Hold(Vector2.Zero);
                return;
        }

        if (!quorm.m_IsAware)
        {
            // The study: walk straight up to him and cut once.
            Hold(inReach ? Vector2.Zero : new Vector2(Math.Sign(target.X - me.X) * (MathF.Abs(target.X - me.X) > 0.3f ? 1 : 0), 1));
            if (inReach && frame - lastCut >= 30) { Cut(); firstCutDone = true; }
            return;
        }

        if (inReach && !quorm.m_IsInvincible && frame - lastCut >= 10) Cut();
        Hold(Choose(me, target));
    }

    void Cut()
    {
        w.Input.Device.Press(Key.J);
        Write("down J");
        cutting = true;
        lastCut = frame;
        Cuts++;
    }

    void Hold(Vector2 axes)
    {
        if (axes == held) return;
        if (axes.X != held.X) Write($"axis Horizontal {axes.X}");
        if (axes.Y != held.Y) Write($"axis Vertical {axes.Y}");
        held = axes;
        w.Input.Device.SetAxis("Horizontal", axes.X);
        w.Input.Device.SetAxis("Vertical", axes.Y);
    }

    // Applied at the start of the frame about to be stepped.
    void Write(string line) => Script.Add($"{MathF.Max(0, (frame - 1.5f) * Dt).ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)} {line}");

    static readonly Vector2[] Moves =
    {
        new(0, 1), new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(0, 0), new(-1, -1), new(1, -1), new(0, -1),
    };

    /// The first move that stays clear for the look-ahead, forward ones first and towards the
    /// middle of the corridor; with nothing clear, the one that is caught last.
    Vector2 Choose(Vector3 me, Vector3 target)
    {
        SeeHazards();
        float stopZ = target.Z - 1.2f;
        // Stuck for four seconds, it takes the way on and the hit that may come with it.
        if (me.Z > bestZ + 0.5f || me.Z < bestZ - 20) { bestZ = me.Z; progressFrame = frame; }
        if (frame - progressFrame > 240 && me.Z < stopZ - 0.05f)
        {
            if (frame - progressFrame > 300) { bestZ = me.Z; progressFrame = frame; }
            return new Vector2(0, 1);
        }
        Vector2 best = Vector2.Zero;
        float latest = -1, bestScore = float.MinValue;
        foreach (var move in Moves)
        {
            if (move.Y > 0 && me.Z >= stopZ - 0.05f) continue;
            float caught = FirstHit(me, move, stopZ);
            // Clear moves go by progress towards him; caught ones by how long they stay clear.
            // Keeping to the last move stops it dithering when the way on is to one side.
            float score = caught == float.MaxValue
                ? 1000 + move.Y * 10 + (move == held ? 3 : 0) - 0.2f * MathF.Abs(me.X + move.X * 0.3f - target.X) - (move == Vector2.Zero ? 1 : 0)
                : caught;
            if (caught != float.MaxValue && latest == float.MaxValue) continue;
            if (score > bestScore)
            {
                bestScore = score;
                best = move;
                latest = caught;
            }
        }
        return best;
    }

    float FirstHit(Vector3 me, Vector2 move, float stopZ)
    {
        for (float t = Dt; t <= LookAhead; t += 2 * Dt)
        {
            float x = Math.Clamp(me.X + move.X * Speed * t, -HalfWidth, HalfWidth);
            float z = MathF.Min(me.Z + move.Y * Speed * t, MathF.Max(stopZ, me.Z));
            var body = new Vector3(x, me.Y + 1, z);
            foreach (var h in hazards)
            {
                if (!EnemyDamageController.Hurts(h.color, move.X, move.Y)) continue;
                // The body in the box's own axes: a capsule taken as a box of its radius and half height.
                var local = Vector3.Transform(body - (h.center + h.velocity * t), Quaternion.Inverse(h.turn));
                if (MathF.Abs(local.X) < h.half.X + 0.45f + Margin && MathF.Abs(local.Y) < h.half.Y + 1
                    && MathF.Abs(local.Z) < h.half.Z + 0.45f + Margin) return t;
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
            if (o.GetComponent<BoxCollider>() is not { IsLiveVolume: true } box) continue;
            var t = box.transform;
            var scale = t.lossyScale;
            var center = t.TransformPoint(box.center);
            var velocity = lastCenters.TryGetValue(box, out var last) ? (center - last) / Dt : Vector3.Zero;
            lastCenters[box] = center;
            // A jump (a fresh start, a reset) is no speed.
            if (velocity.Length() > 40) velocity = Vector3.Zero;
            hazards.Add(new Seen(center, t.rotation, Vector3.Abs(box.size * 0.5f * scale), velocity, damage.attackColor));
        }
    }
}
