/*
 * Plays Lirra's hall by input alone and records cuts, talks, cupcakes and lowest life. Each `Step`
 * ends the previous short presses, measures hazard speeds, then handles an open talk or the chosen
 * style. Only the careful style goes on to `Choose`, which gathers present and coming dangers
 * through `Threats`, asks `FirstHit` how long each move stays clear, and returns the keys to hold.
 * Speeds come from the change between two steps, so they are right only when `Step` runs once per
 * frame of 1/60 s.
 */
using System.Numerics;
using Rostera.Content.Scenes.Lirra;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// How a bot plays the Lirra boss's hall.
public enum MirrorHallStyle
{
    /// Reads the colours: waits out blue, keeps moving through orange, steps round white,
    /// reads the blasters' open jaws and the pillars' glowing tiles, eats when low.
    Careful,
    /// Holds forward, cuts nonstop, taps through the talks.
    Cutting,
    /// Taps through the talks and never moves.
    Standing,
}

/// Plays the hall by input only: each step it reads the scene and presses keys, taps the
/// screen and nothing else. Call `Step` before each frame.
public sealed class MirrorHallBot
{
    const float Dt = 1f / 60f, Walk = 5f, Horizon = 0.55f, Reach = 2.1f;
    static readonly Vector3 PlayerHalf = new(0.5f, 1f, 0.5f);

    readonly World w;
    readonly MirrorHallStyle style;
    /// <summary>
    /// Kept across steps and keyed by collider: `TrackHazards` writes both, and `Threats` reads the
    /// velocities.
    /// </summary>
    readonly Dictionary<Collider, Vector3> lastCentre = new();
    readonly Dictionary<Collider, Vector3> velocity = new();
    int frame, lastTap = -100, lastCut = -100, lastItem = -100, typedAt = -1;
    bool touching, cutting, eating, boxWasOpen;

    public MirrorHallBot(World w, MirrorHallStyle style)
    {
        this.w = w;
        this.style = style;
    }

    public int Cuts { get; private set; }
    public int Talks { get; private set; }
    public int CupcakesEaten { get; private set; }
    public float LowestLife { get; private set; } = float.MaxValue;

    static readonly Key[] Moves = { Key.W, Key.A, Key.S, Key.D };

    public void Step()
    {
        var device = w.Input.Device;
        frame++;
        if (touching) { device.TouchUp(0); touching = false; }
        if (cutting) { device.Release(Key.J); cutting = false; }
        if (eating) { device.Release(Key.E); eating = false; }

        var box = w.FindByName("DialogueBox");
        var player = w.FindWithTag("Player");
        var lirra = w.FindFirst<LirraController>();
        if (box is null || player is null || lirra is null) { Hold(); return; }
        var stats = player.GetComponent<PlayerStats>()!;
        if (frame > 2) LowestLife = MathF.Min(LowestLife, stats.life);
        if (box.activeSelf && !boxWasOpen) Talks++;
        boxWasOpen = box.activeSelf;
        // Must come before the talk and style returns below, so that speeds stay current while the
        // bot isn't moving.
        TrackHazards();

        if (box.activeSelf)
        {
            Hold();
            // The careful player reads: lets the talk type out and takes a second over it.
            if (style == MirrorHallStyle.Careful)
            {
                var typer = w.FindFirst<DialogueController>()!;
                bool typed = typer.state is DialogueController.STATE.IDLE or DialogueController.STATE.WAITING;
                // -1 means the text is still typing. The first step that finds it typed stores the
                // frame, and the tap waits 60 frames from there; new typing clears it again.
                if (!typed) typedAt = -1;
                else if (typedAt < 0) typedAt = frame;
                if (!typed || frame - typedAt < 60) return;
            }
            if (frame - lastTap >= 12)
            {
                // Left half, so the tap never turns the view.
                device.TouchDown(0, InputDevice.FromTopLeft(new Vector2(320, 420), w.App.screenHeight));
                touching = true;
                lastTap = frame;
            }
            return;
        }

        switch (style)
        {
            case MirrorHallStyle.Standing:
                Hold();
                return;
            case MirrorHallStyle.Cutting:
                Hold(Key.W);
                if (frame - lastCut >= 20) Cut();
                return;
        }

        if (stats.life < 40 && stats.cupcakeCounter > 0 && frame - lastItem > 120)
        {
            device.Press(Key.E);
            eating = true;
            lastItem = frame;
            CupcakesEaten++;
        }

        var at = player.transform.position;
        // Aims 1.6 short of her on Z, which lies inside the cutting reach checked below.
        var goal = lirra.transform.position - new Vector3(0, 0, 1.6f);
        var toBoss = lirra.transform.position - at;
        toBoss.Y = 0;
        // Within 2.4 on the ground and less than 1 to the side, so being close but well off to one
        // side doesn't trigger a cut.
        bool inReach = toBoss.Length() < Reach + 0.3f && MathF.Abs(toBoss.X) < 1.0f;
        if (inReach && frame - lastCut >= 30) Cut();
        Hold(Choose(at, goal, inReach));
    }

    void Cut()
    {
        w.Input.Device.Press(Key.J);
        cutting = true;
        lastCut = frame;
        Cuts++;
    }

    /// Holds exactly these movement keys.
    void Hold(params Key[] keys)
    {
        // Sets all four keys each time, both down and up, so nothing carries over from the last
        // choice.
        foreach (var k in Moves) w.Input.Device.SetKey(k, Array.IndexOf(keys, k) >= 0);
    }

    void TrackHazards()
    {
        foreach (var c in w.Physics.Colliders)
        {
            if (!c.isTrigger || c.GetComponent<EnemyDamageController>() is null) continue;
            var centre = c.bounds.center;
            // Distance over one frame: a centre that moved 0.1 since the last step gives 6 units
            // per second. On first sight there is no earlier centre, so no speed is stored and
            // `Threats` falls back to zero.
            if (lastCentre.TryGetValue(c, out var last)) velocity[c] = (centre - last) / Dt;
            lastCentre[c] = centre;
        }
    }

    /// <summary>
    /// `FirstHit` moves the box by velocity times t, so a threat with zero velocity covers its
    /// place for the whole look ahead.
    /// </summary>
    readonly record struct Threat(Bounds box, Vector3 velocity, ATTACKCOLOR color);

    List<Threat> Threats(Vector3 at)
    {
        var threats = new List<Threat>();
        foreach (var c in w.Physics.Colliders)
        {
            if (!c.isTrigger || !c.enabled || !c.sceneObject.activeInHierarchy) continue;
            if (c.GetComponent<EnemyDamageController>() is not { } hurt || !hurt.isActiveAndEnabled) continue;
            var b = c.bounds;
            // Drops boxes that can't matter within the look ahead; adding the length of the
            // extents keeps long ones whose centre is far off.
            if (Vector3.Distance(b.center, at) > b.extents.Length() + 8) continue;
            threats.Add(new Threat(b, velocity.GetValueOrDefault(c), hurt.attackColor));
        }
        // A glowing floor tile: its pillar is about to come up there.
        foreach (var o in w.Objects)
        {
            if (o.name != LirraPatterns.WarningGlow || !o.IsAlive || !o.activeInHierarchy) continue;
            // The tile itself carries no damage colour here, so the material name decides; any
            // name but `hazard-white` is taken as orange.
            var colour = o.GetComponent<Visual>()!.material!.name == "hazard-white" ? ATTACKCOLOR.White : ATTACKCOLOR.Orange;
            var foot = o.transform.position;
            threats.Add(new Threat(new Bounds(foot + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 0.9f, 0.6f)), Vector3.Zero, colour));
        }
        // An opening jaw: its beam is about to leave the head along the set's facing.
        foreach (var o in w.Objects)
        {
            if (!o.IsAlive || o.GetComponent<DualBlastersController>() is not { isActiveAndEnabled: true } set) continue;
            // Inactive children are included because the colour is needed before the beam is
            // switched on.
            var beam = set.m_BlasterLaser.GetComponentInChildren<EnemyDamageController>(includeInactive: true)!;
            foreach (var (rig, spawner) in new[] { (set.m_LBlasterRigAnim, set.m_LLaserSpawner), (set.m_RBlasterRigAnim, set.m_RLaserSpawner) })
            {
                // Each head is checked by itself, so one open jaw adds one beam, 34 long, and the
                // closed one adds nothing.
                if (!rig.IsInState("Open")) continue;
                var from = spawner.transform.position;
                var along = set.transform.forward;
                var end = from + along * 34;
                var min = Vector3.Min(from, end) - new Vector3(0.4f);
                var max = Vector3.Max(from, end) + new Vector3(0.4f);
                threats.Add(new Threat(Bounds.FromMinMax(min, max), Vector3.Zero, beam.attackColor));
            }
        }
        return threats;
    }

    /// <summary>
    /// Directions are in world axes and count on W moving the player towards +Z. `Choose` keeps the
    /// first of equal scores, so forward moves win ties and standing, listed last, loses them.
    /// </summary>
    static readonly (Key[] keys, Vector3 dir)[] Options =
    {
        (new[] { Key.W }, new(0, 0, 1)),
        (new[] { Key.W, Key.A }, Vector3.Normalize(new(-1, 0, 1))),
        (new[] { Key.W, Key.D }, Vector3.Normalize(new(1, 0, 1))),
        (new[] { Key.A }, new(-1, 0, 0)),
        (new[] { Key.D }, new(1, 0, 0)),
        (new[] { Key.S, Key.A }, Vector3.Normalize(new(-1, 0, -1))),
        (new[] { Key.S, Key.D }, Vector3.Normalize(new(1, 0, -1))),
        (new[] { Key.S }, new(0, 0, -1)),
        (Array.Empty<Key>(), Vector3.Zero),
    };

    Key[] Choose(Vector3 at, Vector3 goal, bool inReach)
    {
        var threats = Threats(at);
        // Blocked straight ahead: make for the nearest place across from which the way on is clear.
        if (!inReach && FirstHit(at, new Vector3(0, 0, 1), true, threats) < Horizon)
            for (float dx = 0.5f; dx <= 8; dx += 0.5f)
            {
                foreach (float side in new[] { 1f, -1f })
                {
                    // Searches outwards in half-unit steps, right before left, so the first hit is
                    // the nearest clear column. With none clear, the goal stays as it was.
                    var from = at + new Vector3(side * dx, 0, 0);
                    if (MathF.Abs(from.X) > LirraPatterns.HalfWidth - 0.7f) continue;
                    if (FirstHit(from, new Vector3(0, 0, 1), true, threats) < Horizon) continue;
                    // Two units ahead in the clear column, so the pull is sideways and forward at
                    // once.
                    goal = new Vector3(from.X, 0, at.Z + 2);
                    goto found;
                }
            }
        found:
        Key[] best = Array.Empty<Key>();
        float bestScore = float.MinValue;
        foreach (var (keys, dir) in Options)
        {
            bool moving = dir != Vector3.Zero;
            float danger = FirstHit(at, dir, moving, threats);
            // A tenth of a second at walking speed, so progress lies between -0.5 and 0.5.
            var after = at + dir * Walk * 0.1f;
            float progress = Vector3.Distance(at, goal) - Vector3.Distance(after, goal);
            // Safe beats unsafe; then the longer it stays safe; then the way to her.
            float score = (danger >= Horizon ? 100 : danger * 100) + progress;
            // In reach, staying put to cut is worth a little, if it is safe.
            if (inReach && !moving && danger >= Horizon) score += 2;
            // Strictly greater, so the earlier option stands on a tie.
            if (score > bestScore) { bestScore = score; best = keys; }
        }
        return best;
    }

    /// <summary>
    /// Returns the time of the first sample that touches a harmful threat, or `Horizon` when none
    /// does; callers compare with `Horizon` to tell clear from caught.
    /// </summary>
    static float FirstHit(Vector3 at, Vector3 dir, bool moving, List<Threat> threats)
    {
        for (float t = 0; t < Horizon; t += 0.05f)
        {
            var p = at + dir * Walk * t;
            // Only X is limited, so walking into a side wall is judged as standing beside it,
            // though it still counts as moving for the colours.
            p.X = Math.Clamp(p.X, -LirraPatterns.HalfWidth + 0.5f, LirraPatterns.HalfWidth - 0.5f);
            var me = new Bounds(p + new Vector3(0, 1, 0), PlayerHalf);
            foreach (var h in threats)
            {
                bool hurts = h.color switch
                {
                    ATTACKCOLOR.White => true,
                    ATTACKCOLOR.Blue => moving,
                    _ => !moving,
                };
                if (!hurts) continue;
                // Grows the threat by 0.15 on each side to leave room for error between samples
                // 0.05 s apart.
                var moved = new Bounds(h.box.center + h.velocity * t, h.box.extents + new Vector3(0.15f));
                if (me.Intersects(moved)) return t;
            }
        }
        return Horizon;
    }
}
