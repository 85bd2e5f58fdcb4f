using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Scenes.Red;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// How a bot plays Red's fight.
/// - Careful: reads each talk to its end, watches the hazards' colours a moment ahead: waits
///   out blue, keeps moving through orange, steps round or jumps white, eats when low.
/// - Cutting: holds forward, cuts on every other frame and taps through every talk.
/// - Standing: gets the fight going with the first cut, then walks into the middle of the
///   floor and stands there.
public enum RedStyle { Careful, Cutting, Standing }

/// Plays Red's fight through input only (axes, keys and taps); it reads the scene only to
/// decide what to press.
public sealed class RedBot
{
    const int ReactionFrames = 7;
    const float Dt = 1f / 60f, Speed = 12, TakeOff = 7.67f, Horizon = 0.5f, Step = 0.05f, Radius = 0.5f, Sight = 15;
    static readonly Vector2 TapPoint = new(320, 420);
    static readonly Vector3 StandingSpot = new(0, 0, -1);

    readonly World w;
    readonly RedStyle style;
    readonly Dictionary<Collider, (Vector3 position, float yaw, Vector3 scale)> last = new();
    readonly List<Hazard> seen = new();
    bool tapping, cutting, jumping, eating, boxWasOpen;
    int frame, lastCut = -100, lastEat = -1000;
    float h, v;

    /// `seed` varies the bot's own timing a little: how often it looks again and when it starts.
    public RedBot(World w, RedStyle style, int seed = 0)
    {
        this.w = w;
        this.style = style;
        reactionFrames = ReactionFrames + seed % 3;
        frame = seed % reactionFrames;
    }

    readonly int reactionFrames;

    public int Cuts { get; private set; }
    public int Jumps { get; private set; }
    public float LowestLife { get; private set; } = float.MaxValue;
    /// Seconds of game time spent in Red's court.
    public float FightSeconds { get; private set; }
    public readonly List<string> Talks = new();

    readonly record struct Hazard(Vector3 position, Vector3 velocity, float yaw, float spin, Vector3 scale, Vector3 growth,
        Vector3 center, Vector3 half, ATTACKCOLOR color);

    /// Decides this frame's input; the caller steps the world.
    public void Decide()
    {
        var device = w.Input.Device;
        frame++;
        // Every press lasts one frame.
        if (tapping) { device.TouchUp(0); tapping = false; }
        if (cutting) { device.Release(Key.J); cutting = false; }
        if (jumping) { device.Release(Key.Space); jumping = false; }
        if (eating) { device.Release(Key.E); eating = false; }

        if (w.ActiveScene.name != RedBattle.SceneName)
        {
            // The last hit loads the game-over screen before its frame can be read.
            if (FightSeconds > 0 && w.ActiveScene.name == BattleRig.GameOverScene) LowestLife = 0;
            Walk(0, 0);
            return;
        }
        FightSeconds += Dt;
        var player = w.FindWithTag("Player")!;
        var stats = player.GetComponent<PlayerStats>()!;
        // From the stats' first frame on, when life has been filled.
        if (FightSeconds > 3 * Dt) LowestLife = MathF.Min(LowestLife, stats.life);

        var box = DialogueController.Instance!;
        bool open = box.dialogueBox!.activeSelf;
        if (open && !boxWasOpen) Talks.Add(box.string2Display.TrimEnd('\n'));
        boxWasOpen = open;
        if (open)
        {
            Walk(0, 0);
            // The careful player lets each talk type out; the others tap straight through.
            bool typed = box.state == DialogueController.STATE.IDLE;
            if ((style == RedStyle.Careful ? typed : true) && frame % 6 == 0) Tap();
            return;
        }
        if (!PlayerMovementController.Instance!.canReceiveMovementInput) { Walk(0, 0); return; }

        var red = w.FindFirst<RedController>()!;
        var body = player.transform.position;
        var toRed = red.transform.position - body;
        toRed.Y = 0;
        bool inReach = toRed.Length() < 2.7f;

        switch (style)
        {
            case RedStyle.Cutting:
                Walk(0, 1);
                if (frame % 2 == 0) Cut();
                return;
            case RedStyle.Standing:
                if (red.m_IsFirstAttack)
                {
                    Walk(0, inReach ? 0 : 1);
                    if (inReach && frame - lastCut > 30) Cut();
                }
                else
                {
                    var toSpot = StandingSpot - body;
                    toSpot.Y = 0;
                    if (toSpot.Length() > 0.4f) Walk(MathF.Sign(toSpot.X) * MathF.Min(1, MathF.Abs(toSpot.X)), MathF.Sign(toSpot.Z) * MathF.Min(1, MathF.Abs(toSpot.Z)));
                    else Walk(0, 0);
                }
                return;
        }

        if (stats.life < 40 && stats.cupcakeCounter > 0 && frame - lastEat > 120)
        {
            device.Press(Key.E);
            eating = true;
            lastEat = frame;
        }
        if (inReach && !red.m_IsInvincible && frame - lastCut > 30) Cut();
        Careful(player, red);
    }

    void Careful(SceneObject player, RedController red)
    {
        var body = player.transform.position;
        // A person looks again only every few frames and keeps the keys as they were between.
        See(body);
        if (frame % reactionFrames != 0) return;
        var goal = red.transform.position + new Vector3(0, 0, -1.9f);
        // Jumps are for white, which nothing else gets past; blue is waited out and orange walked through.
        bool grounded = body.Y < 0.15f && WhiteNear(body);
        float bestScore = float.MinValue, bestH = 0, bestV = 0, bestThreat = 0;
        bool bestJump = false;
        foreach (bool jump in grounded ? new[] { false, true } : new[] { false })
            for (int dh = -1; dh <= 1; dh++)
                for (int dv = -1; dv <= 1; dv++)
                {
                    float threat = FirstHit(body, dh, dv, jump);
                    // Progress over a short step, so a goal a little ahead does not read as overshot.
                    var end = body + new Vector3(dh, 0, dv) * Speed * 0.05f;
                    float progress = Flat(goal - body).Length() - Flat(goal - end).Length();
                    // Safe first, then closer to Red; standing still wins ties over stepping away,
                    // and a jump is only worth it when it buys something.
                    float score = MathF.Min(threat, Horizon) * 1000 + progress + (dh == 0 && dv == 0 ? 0.01f : 0) - (jump ? 0.05f : 0);
                    if (score > bestScore) (bestScore, bestH, bestV, bestThreat, bestJump) = (score, dh, dv, threat, jump);
                }
        if (bestJump)
        {
            w.Input.Device.Press(Key.Space);
            jumping = true;
            Jumps++;
        }
        // Near Red and unthreatened: stand and let the knife do it.
        if (bestThreat >= Horizon && !bestJump && Flat(goal - body).Length() < 0.5f) { Walk(0, 0); return; }
        Walk(bestH, bestV);
    }

    bool WhiteNear(Vector3 body)
    {
        foreach (var hz in seen)
            if (hz.color == ATTACKCOLOR.White && Flat(hz.position - body).Length() < 8) return true;
        return false;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// When, within the horizon, a hazard that hurts with this input would touch the player.
    /// A jump is a tap: the player leaves the ground at once and falls back under gravity.
    float FirstHit(Vector3 body, float dh, float dv, bool jump)
    {
        bool moving = dh != 0 || dv != 0;
        for (float t = Step; t <= Horizon; t += Step)
        {
            var at = body + new Vector3(dh, 0, dv) * Speed * t;
            if (jump) at.Y = MathF.Max(0, body.Y + TakeOff * t - 0.5f * 9.81f * t * t);
            foreach (var hz in seen)
            {
                if (!EnemyDamageController.Hurts(hz.color, moving ? 1 : 0, 0)) continue;
                if (Touches(hz, at, t)) return t;
            }
        }
        return float.MaxValue;
    }

    static bool Touches(in Hazard hz, Vector3 feet, float t)
    {
        float yaw = (hz.yaw + hz.spin * t) * MathF.PI / 180;
        var scale = hz.scale + hz.growth * t;
        var origin = hz.position + hz.velocity * t;
        var local = hz.center * scale;
        var half = hz.half * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        // Yaw turns +z towards +x.
        var center = origin + new Vector3(local.X * c + local.Z * s, local.Y, -local.X * s + local.Z * c);
        if (feet.Y + 2 < center.Y - half.Y || feet.Y > center.Y + half.Y) return false;
        float dx = feet.X - center.X, dz = feet.Z - center.Z;
        float lx = dx * c - dz * s, lz = dx * s + dz * c;
        float ex = MathF.Max(0, MathF.Abs(lx) - half.X), ez = MathF.Max(0, MathF.Abs(lz) - half.Z);
        return ex * ex + ez * ez < Radius * Radius;
    }

    void See(Vector3 body)
    {
        seen.Clear();
        foreach (var o in w.Objects)
        {
            if (!o.activeInHierarchy || o.GetComponent<EnemyDamageController>() is not { } damage) continue;
            if (o.GetComponent<BoxCollider>() is not { IsLiveVolume: true } box) continue;
            var tr = o.transform;
            var position = tr.position;
            float yaw = tr.eulerAngles.Y;
            var scale = tr.lossyScale;
            var velocity = Vector3.Zero;
            float spin = 0;
            var growth = Vector3.Zero;
            if (last.TryGetValue(box, out var before))
            {
                velocity = (position - before.position) / Dt;
                spin = ((yaw - before.yaw + 540) % 360 - 180) / Dt;
                growth = (scale - before.scale) / Dt;
                // A jump (a fresh copy, a teleport) is no speed.
                if (velocity.Length() > 40) velocity = Vector3.Zero;
            }
            last[box] = (position, yaw, scale);
            if (Flat(box.bounds.center - body).Length() > Sight + box.bounds.extents.Length()) continue;
            seen.Add(new Hazard(position, velocity, yaw, spin, scale, growth, box.center, box.size / 2, damage.attackColor));
        }
    }

    void Tap()
    {
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(TapPoint, w.App.screenHeight));
        tapping = true;
    }

    void Cut()
    {
        w.Input.Device.Press(Key.J);
        cutting = true;
        lastCut = frame;
        Cuts++;
    }

    void Walk(float horizontal, float vertical)
    {
        if (horizontal != h) w.Input.Device.SetAxis("Horizontal", h = horizontal);
        if (vertical != v) w.Input.Device.SetAxis("Vertical", v = vertical);
    }
}
