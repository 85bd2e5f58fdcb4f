/*
 * Plays the first battle through the input device alone and keeps counts of cuts, talks, battle
 * time and lowest life for the caller to read. Each `Step` lifts the last step's touch and
 * one-shot keys, then the earliest matching case decides: the menu, a scene without both fighters,
 * a talk, the style's own rule, and last the careful fight. That fight ends in `Steer`, which has
 * `ReadHazards` rebuild the shared hazard list and then prices the moves with `Danger`. Waits are
 * counted in `Step` calls and battle time adds one `deltaTime` per call, so `Step` needs exactly
 * one call per frame.
 */
using System.Numerics;
using Rostera.Content.FirstBattle;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// <summary>
/// Takes effect only once the menu and the talks are out of the way, as `Step` handles those alike
/// for all styles.
/// </summary>
public enum FirstBattleStyle
{
    /// Reads the colours of what is coming: waits out blue, keeps moving through orange,
    /// keeps out of white (jumping low lines), and cuts Vesko when he can be cut.
    Careful,
    /// Holds forward, cuts nonstop and taps through the talks.
    Cutting,
    /// Walks in and plays carefully up to the first cut, then stands still where the push
    /// back puts it, tapping through the talks.
    Standing,
}

/// Plays the first battle through input only, reading the scene to decide what to press:
/// keys for walking, jumping, cutting and eating, any key for the talks, taps for the menu.
public sealed class FirstBattleBot
{
    /// <summary>
    /// `Steer` and `Danger` look 0.5 s ahead in steps of 0.05 s, which makes 11 samples counting t
    /// = 0. The speeds and body sizes are the bot's own model, not read from the player, so they
    /// must follow any change to how the player moves.
    /// </summary>
    const float Horizon = 0.5f, Sample = 0.05f, Walk = 5f, Radius = 0.5f, Height = 2f;
    const float JumpSpeed = 10f, Gravity = 19.6f;

    readonly World w;
    readonly FirstBattleStyle style;
    readonly List<Key> held = new();
    readonly List<Hazard> hazards = new();
    /// <summary>
    /// Starting at -100 lets the first tap or cut through at once: at frame 1 the gap is already
    /// 101. Eating waits for a gap above 120, so it can't happen before frame 21.
    /// </summary>
    int frame, lastTap = -100, lastCut = -100, lastItem = -100;
    bool tapped, wasTalking;

    public FirstBattleBot(World w, FirstBattleStyle style)
    {
        this.w = w;
        this.style = style;
    }

    /// <summary>
    /// Counts presses made with Vesko open to a cut and close enough, not hits that landed.
    /// </summary>
    public int Cuts { get; private set; }
    public int Talks { get; private set; }
    public float LowestLife { get; private set; } = float.MaxValue;
    public float BattleSeconds { get; private set; }

    /// <summary>
    /// A world-space box at the moment of reading; `Danger` moves it along by velocity times t.
    /// `jumpCounts` marks hazards for which a jump on the spot is movement too.
    /// </summary>
    readonly record struct Hazard(Vector3 min, Vector3 max, Vector3 velocity, ATTACKCOLOR color, bool jumpCounts);

    public void Step()
    {
        var device = w.Input.Device;
        frame++;
        if (tapped) { device.TouchUp(0); tapped = false; }
        // Releasing these on each step makes a press last one step, so the next one is a new press
        // and not a held key.
        foreach (var k in new[] { Key.J, Key.K, Key.E, Key.Space }) device.Release(k);

        if (w.ActiveScene.buildIndex == 0) { Tap(FirstBattleMenu.StartButton); return; }
        var player = w.FindWithTag("Player");
        var vesko = w.FindFirst<VeskoController>();
        if (w.ActiveScene.buildIndex != 1 || player is null || vesko is null) { Hold(); if (frame - lastTap > 20) { Press(Key.K); lastTap = frame; } return; }

        BattleSeconds += w.Time.deltaTime;
        var stats = player.GetComponent<PlayerStats>()!;
        var typer = vesko.GetComponent<LegacyDialogueController>()!;
        var script = vesko.GetComponent<NarrativeProgressionController>()!;
        // Life is left out of the minimum for the first half second; until then the value stays at
        // `float.MaxValue`.
        if (BattleSeconds > 0.5f) LowestLife = MathF.Min(LowestLife, stats.life);

        bool talking = typer.state != LegacyDialogueController.STATE.IDLE;
        // Counts only the step on which a talk begins, so a talk lasting many frames adds one.
        if (talking && !wasTalking) Talks++;
        wasTalking = talking;
        if (talking)
        {
            Hold();
            // Any key, one the game gives no other meaning, about as often as a reader would.
            if (frame - lastTap >= 20) { Press(Key.K); lastTap = frame; }
            return;
        }

        var knife = player.GetComponent<LIRRAController>()!;
        var toVesko = Flat(vesko.transform.position - player.transform.position);
        // Besides allowing a cut, this picks the goal in `Steer`: when false, the bot holds its
        // ground and moves only to dodge.
        bool canCut = vesko.state == VeskoController.STATE.IDLE && knife.canAttack && knife.startAttack;
        bool fighting = script.dialogueCounter >= 2;

        if (style == FirstBattleStyle.Cutting)
        {
            Hold(Key.W);
            // Presses every 6 steps whatever Vesko is doing, but counts only those that could
            // reach him.
            if (frame - lastCut >= 6) { Press(Key.J); lastCut = frame; if (canCut && toVesko.Length() < 2.6f) Cuts++; }
            return;
        }
        // Below 4 this style falls through and plays on as the careful one does, eating and
        // dodging included.
        if (style == FirstBattleStyle.Standing && script.dialogueCounter >= 4) { Hold(); return; }

        if (stats.life < 40 && stats.cupcakeCounter > 0 && frame - lastItem > 120) { Press(Key.E); lastItem = frame; }

        if (!fighting)
        {
            // The walk in: straight ahead until the talks start the fight.
            Hold(Key.W);
            return;
        }

        if (canCut && toVesko.Length() < 2.3f && frame - lastCut > 20)
        {
            Press(Key.J);
            lastCut = frame;
            Cuts++;
        }
        Steer(player, stats, vesko, canCut);
    }

    /// Tries every direction, with and without a jump, against where the hazards will be over
    /// the next half second, and takes the safest that brings it closer to its goal.
    void Steer(SceneObject player, PlayerStats stats, VeskoController vesko, bool goForVesko)
    {
        ReadHazards();
        var body = player.transform;
        var feet = body.position;
        // The goal is a spot 1.7 short of Vesko on Z, not his own position. With the feet as the
        // goal, distance costs nothing and standing still wins unless something threatens.
        var goal = goForVesko ? vesko.transform.position - new Vector3(0, 0, 1.7f) : feet;
        var fpc = player.GetComponent<FirstPersonController>()!;
        bool grounded = player.GetComponent<CharacterController>()!.isGrounded;

        float best = float.MaxValue;
        (int x, int z, bool jump) choice = (0, 0, false);
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
                for (int j = 0; j < 2; j++)
                {
                    bool jump = j == 1;
                    if (jump && !grounded) continue;
                    var dir = body.right * x + body.forward * z;
                    dir.Y = 0;
                    // Diagonals are cut to length 1 so they aren't forecast as faster. Zero must
                    // be skipped, since normalizing it gives NaN, and a NaN cost would never be
                    // below `best`.
                    if (dir != Vector3.Zero) dir = Vector3.Normalize(dir);
                    float cost = Danger(feet, dir, x != 0 || z != 0, jump);
                    // The nearest it gets to the goal on the way, so stopping short never looks better.
                    float nearest = float.MaxValue;
                    for (float t = 0; t <= Horizon + 1e-4f; t += Sample) nearest = MathF.Min(nearest, Flat(goal - Clamp(feet + dir * Walk * t)).Length());
                    // Half a second of walking covers 2.5 units, so progress is worth at most
                    // about 1.5, while one forecast overlap costs at least 14. Avoiding a hit
                    // therefore comes before getting closer. The small extras for moving and
                    // jumping break near ties in favour of standing.
                    cost += 0.6f * nearest + (x != 0 || z != 0 ? 0.01f : 0);
                    if (jump) cost += 0.3f;
                    if (cost < best) { best = cost; choice = (x, z, jump); }
                }

        var keys = new List<Key>();
        if (choice.z > 0) keys.Add(Key.W);
        if (choice.z < 0) keys.Add(Key.S);
        if (choice.x > 0) keys.Add(Key.D);
        if (choice.x < 0) keys.Add(Key.A);
        Hold(keys.ToArray());
        if (choice.jump) Press(Key.Space);
    }

    float Danger(Vector3 feet, Vector3 dir, bool moving, bool jump)
    {
        float danger = 0;
        for (float t = 0; t <= Horizon + 1e-4f; t += Sample)
        {
            var p = Clamp(feet + dir * Walk * t);
            // Height of the jump at t: 0.48 at 0.05 s and 2.55 at 0.5 s, close to the peak, so the
            // forecast covers the rise and not the landing.
            float lift = jump ? MathF.Max(0, JumpSpeed * t - Gravity / 2 * t * t) : 0;
            var min = new Vector3(p.X - Radius, p.Y + lift, p.Z - Radius);
            var max = new Vector3(p.X + Radius, p.Y + lift + Height, p.Z + Radius);
            foreach (var h in hazards)
            {
                // A jump without a direction still counts as standing for orange, and for blue
                // unless the hazard has `jumpCounts`.
                bool hurts = h.color switch
                {
                    ATTACKCOLOR.Blue => moving || (jump && h.jumpCounts),
                    ATTACKCOLOR.Orange => !moving,
                    _ => true,
                };
                if (!hurts) continue;
                var shift = h.velocity * t;
                // Sooner overlaps weigh more: 24 at t = 0 down to 14 at 0.5 s. Samples and hazards
                // add up, so when no move is clear, the one with the briefest and latest contact
                // costs least.
                if (Overlaps(min, max, h.min + shift, h.max + shift)) danger += 20 * (1.2f - t);
            }
        }
        return danger;
    }

    static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X < bMax.X && aMax.X > bMin.X && aMin.Y < bMax.Y && aMax.Y > bMin.Y && aMin.Z < bMax.Z && aMax.Z > bMin.Z;

    /// <summary>
    /// Keeps the forecast body half a unit inside the arena, so a move into a wall is priced as
    /// staying beside it.
    /// </summary>
    static Vector3 Clamp(Vector3 p) => new(Math.Clamp(p.X, -FirstBattlePatterns.HalfWidth + 0.5f, FirstBattlePatterns.HalfWidth - 0.5f), p.Y,
        Math.Clamp(p.Z, FirstBattleScene.ArenaSouth + 0.5f, FirstBattleScene.ArenaNorth - 0.5f));

    /// Everything that can hurt, with its colour and its movement; a blaster still on its
    /// way in counts as the beam it is about to fire.
    void ReadHazards()
    {
        hazards.Clear();
        foreach (var o in w.Objects)
        {
            if (!o.IsAlive || o.IsTemplate || !o.activeInHierarchy) continue;
            if (o.GetComponent<BoxCollider>() is not { isTrigger: true, enabled: true } box) continue;
            ATTACKCOLOR color;
            bool jumpCounts = false;
            // The order matters: an object with an `EnemyDamageController` takes that colour even
            // if it is also a bone.
            if (o.GetComponent<EnemyDamageController>() is { } damage) color = damage.attackColor;
            else if (o.GetComponent<BoneController>() is { } bone) { color = bone.isBlueBone ? ATTACKCOLOR.Blue : ATTACKCOLOR.White; jumpCounts = bone.isBlueBone; }
            else if (o.GetComponent<BonedController>() is { state: BonedController.STATE.Armed }) color = ATTACKCOLOR.White;
            else continue;
            Bounds(o.transform, box.center, box.size, out var min, out var max);
            hazards.Add(new Hazard(min, max, VelocityOf(o), color, jumpCounts));
        }
        foreach (var o in w.Objects)
        {
            if (!o.IsAlive || o.IsTemplate || !o.activeInHierarchy) continue;
            if (o.GetComponent<BlasterController>() is not { } blaster || blaster.state == BlasterController.STATE.DISABLED || blaster.blasterLaser is null) continue;
            var beam = blaster.blasterLaser.transform.Find("Beam")?.sceneObject;
            if (beam?.GetComponent<BoxCollider>() is not { } beamBox || beam.GetComponent<EnemyDamageController>() is not { } laser) continue;
            // Uses `downValue` for the height instead of the blaster's present one, so the threat
            // already lies where the beam will be while the blaster is still moving.
            var at = new Vector3(o.transform.position.X, blaster.downValue, o.transform.position.Z);
            var dir = o.transform.forward;
            var a = at - new Vector3(0.4f, 0.4f, 0.4f);
            var b = at + dir * beamBox.size.Z + new Vector3(0.4f, 0.4f, 0.4f);
            // `Min` and `Max` put the corners in order, as a beam facing negative X or Z leaves b
            // below a.
            hazards.Add(new Hazard(Vector3.Min(a, b), Vector3.Max(a, b), Vector3.Zero, laser.attackColor, false));
        }
    }

    static Vector3 VelocityOf(SceneObject o)
    {
        // Climbs from the object through its parents and takes the first mover found, because a
        // hazard may be carried by an ancestor. With none, it counts as still.
        for (var t = o.transform; t is not null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<Rigidbody>() is { } body) return body.velocity;
            if (t.sceneObject.GetComponent<PlatformMover>() is { } mover) return new Vector3(0, 0, mover.speed);
        }
        return Vector3.Zero;
    }

    static void Bounds(Transform t, Vector3 center, Vector3 size, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks a side on one axis: i = 5 sets bits 1 and 4, giving +X, -Y, +Z.
            // Taking all eight corners keeps the box large enough when the object is turned.
            var corner = center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            var p = t.TransformPoint(corner);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    void Hold(params Key?[] keys)
    {
        // Releases only the movement keys not asked for, so a key held from one step to the next
        // is never let go in between.
        foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D })
            if (Array.IndexOf(keys, k) < 0) w.Input.Device.Release(k);
        foreach (var k in keys)
            if (k is { } key) w.Input.Device.Press(key);
    }

    void Hold(Key[] keys) => Hold(Array.ConvertAll(keys, k => (Key?)k));

    void Press(Key key) => w.Input.Device.Press(key);

    void Tap(Vector2 topLeft)
    {
        // Shares `lastTap` with the key presses for talks, so either one delays the next tap.
        if (frame - lastTap < 30) return;
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(topLeft, w.App.screenHeight));
        tapped = true;
        lastTap = frame;
    }
}
