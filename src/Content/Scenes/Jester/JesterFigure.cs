/*
 * Builds the jester's visible body from primitive shapes and supplies the materials that the
 * figure and his arena share. JesterLooks.Of hands out one cached set per world.
 * JesterFigure.Build makes a root object under the boss, gives it a collider, hangs the body
 * parts, hat and juggling wheel on it, and adds an Animator with the controller from Moves. The
 * clips have an empty path and so move that root: body, collider and wheel bob, jolt and bow
 * together while the boss object stays where it is.
 */
using Rostera.Content.Hazards;

namespace Rostera.Content.Jester;

/// The jester's colours, made once per world.
public sealed class JesterLooks
{
    public readonly Material Magenta = new("jester-magenta", new Color(0.9f, 0.15f, 0.6f), emission: new Color(0.12f, 0.02f, 0.08f));
    public readonly Material Yellow = new("jester-yellow", new Color(1f, 0.82f, 0.1f), emission: new Color(0.12f, 0.1f, 0.01f));
    public readonly Material Teal = new("jester-teal", new Color(0.1f, 0.75f, 0.7f), emission: new Color(0.01f, 0.08f, 0.07f));
    public readonly Material Purple = new("jester-purple", new Color(0.45f, 0.2f, 0.75f));
    public readonly Material Ruff = new("jester-ruff", new Color(0.96f, 0.95f, 0.92f));
    public readonly Material Skin = new("jester-skin", new Color(0.98f, 0.9f, 0.85f));
    /// The crowd's faces are warmer than the jester's painted white one, so no fan reads as a white hazard.
    public readonly Material CrowdSkin = new("crowd-skin", new Color(0.86f, 0.68f, 0.55f));
    public readonly Material Ink = new("jester-ink", new Color(0.05f, 0.05f, 0.08f));
    public readonly Material Nose = new("jester-nose", new Color(0.95f, 0.1f, 0.1f), emission: new Color(0.3f, 0.02f, 0.02f));
    public readonly Material Gold = new("jester-gold", new Color(1f, 0.86f, 0.3f), emission: new Color(0.3f, 0.25f, 0.05f));
    public readonly Material Steel = new("jester-steel", new Color(0.85f, 0.88f, 0.92f), emission: new Color(0.15f, 0.15f, 0.17f));
    public readonly Material Curtain = new("stage-curtain", new Color(0.6f, 0.05f, 0.12f));
    public readonly Material Boards = new("stage-boards", new Color(0.45f, 0.3f, 0.17f));
    public readonly Material Sand = new("arena-sand", new Color(0.72f, 0.62f, 0.45f));
    public readonly Material Bench = new("arena-bench", new Color(0.35f, 0.27f, 0.22f));
    /// <summary>
    /// An alpha of 0.12 makes the lamp cones mostly see-through; the other materials here are
    /// opaque.
    /// </summary>
    public readonly Material Beam = new("lamp-beam", new Color(1f, 0.95f, 0.75f, 0.12f), emission: new Color(0.4f, 0.38f, 0.3f));
    public readonly Material Rug = new("jester-rug", new Color(0.25f, 0.12f, 0.45f), emission: new Color(0.03f, 0.01f, 0.06f));
    /// <summary>
    /// Unlit, so the text keeps its red whichever of the arena's lights is on.
    /// </summary>
    public readonly Material Miss = new("miss-text", new Color(1f, 0.35f, 0.35f), unlit: true);
    /// <summary>
    /// The bleachers pick from this array modulo its length, so entries may be added or removed,
    /// but it must not become empty.
    /// </summary>
    public readonly Material[] Crowd =
    {
        new("crowd-1", new Color(0.8f, 0.3f, 0.3f)), new("crowd-2", new Color(0.38f, 0.35f, 0.8f)),
        new("crowd-3", new Color(0.88f, 0.85f, 0.3f)), new("crowd-4", new Color(0.4f, 0.7f, 0.4f)),
        new("crowd-5", new Color(0.7f, 0.45f, 0.8f)),
    };

    /// <summary>
    /// Private, so Of is the way in from outside; the factory there can still call it because it is
    /// written inside this class.
    /// </summary>
    JesterLooks() { }

    /// <summary>
    /// The key identifies the cached set, so no other asset may use the same one.
    /// </summary>
    public static JesterLooks Of(World world) => world.Assets.Get("content/jester/looks", () => new JesterLooks());
}

/// Zindra as a figure of a few primitives, built facing +Z under the boss: a harlequin body,
/// a ruff, a painted face, a three-horned hat with bells, and knives wheeling overhead.
public static class JesterFigure
{
    /// <summary>
    /// Trigger names that callers fire. Moves spells its state names as separate literals, so
    /// changing a value here renames the trigger but not the state.
    /// </summary>
    public const string Flinch = "Flinch", Bow = "Bow";
    /// <summary>
    /// Height of the juggling wheel's hub, just above the bell of the middle horn (2.27 + 0.55 +
    /// 0.04 = 2.86). Knives and balls circle up to about half a unit higher.
    /// </summary>
    public const float Height = 2.9f;
    public const float BodyWidth = 2.2f;

    public static SceneObject Build(World world, SceneObject boss)
    {
        var look = JesterLooks.Of(world);
        // Stays at the boss's origin because the idle clip drives local y from 0 to 0.08 and back
        // to 0; a height offset set here would clash with that curve.
        var figure = world.Obj("Figure", Vector3.Zero, boss);
        // Solid and wider than he is, so the player stops at arm's length with the knife in view
        // instead of walking into the jester.
        figure.AddComponent<BoxCollider>(c =>
        {
            // With the centre at 1.1 the box stands on the ground and ends at y = 2.2, so the hat
            // and the wheel are outside it. It reaches 1.1 to each side, while the painted body is
            // only 0.4 from middle to edge.
            c.size = new Vector3(BodyWidth, 2.2f, BodyWidth);
            c.center = new Vector3(0, 1.1f, 0);
        });

        // Side is the sign of x, so one set of numbers serves both legs. The leg colours are
        // crossed with the body halves: magenta under yellow at -x, yellow under magenta at +x.
        foreach (var (side, leg) in new[] { (-1f, look.Magenta), (1f, look.Yellow) })
        {
            world.Prop("Shoe", Shape.Box, new(0.18f * side, 0.08f, 0.06f), new(0.22f, 0.16f, 0.42f), look.Purple, figure);
            world.Prop("ShoeBell", Shape.Sphere, new(0.18f * side, 0.2f, 0.3f), new(0.1f), look.Gold, figure);
            world.Prop("Leg", Shape.Cylinder, new(0.18f * side, 0.55f, 0), new(0.22f, 0.8f, 0.22f), leg, figure);
        }

        // Halves in opposite colours, with diamonds down the front.
        world.Prop("BodyLeft", Shape.Box, new(-0.2f, 1.28f, 0), new(0.4f, 0.85f, 0.5f), look.Yellow, figure);
        world.Prop("BodyRight", Shape.Box, new(0.2f, 1.28f, 0), new(0.4f, 0.85f, 0.5f), look.Magenta, figure);
        for (int i = 0; i < 3; i++)
        {
            // The three sit at y = 1.05, 1.28 and 1.51 on the seam of the two halves. Their centre
            // lies on the body's front face (z = 0.25), so half of their 0.04 thickness shows; the
            // quarter-right-angle turn below makes diamonds of the squares.
            var diamond = world.Prop("Diamond", Shape.Box, new(0, 1.05f + 0.23f * i, 0.25f), new(0.16f, 0.16f, 0.04f), i == 1 ? look.Gold : look.Teal, figure);
            diamond.transform.localRotation = MathUtil.Euler(0, 0, 45);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // Raised towards the knives overhead.
            var arm = world.Obj("Arm", new(0.46f * side, 1.6f, 0), figure);
            // The outward lean is mirrored by side: 28 degrees one way, -28 the other. The
            // object's origin is the shoulder, so the arm turns there and not about its middle.
            arm.transform.localRotation = MathUtil.Euler(-35, 0, -28 * side);
            // The capsule is shifted 0.3 up its own axis to start near the shoulder, and the glove
            // at 0.65 follows the same tilt as a child.
            arm.Drawn(Shape.Capsule, new(0.16f, 0.3f, 0.16f), side < 0 ? look.Magenta : look.Yellow, new Vector3(0, 0.3f, 0));
            world.Prop("Glove", Shape.Sphere, new(0, 0.65f, 0), new(0.2f), look.Ruff, arm);
        }

        world.Prop("Ruff", Shape.Cylinder, new(0, 1.73f, 0), new(0.85f, 0.12f, 0.85f), look.Ruff, figure);
        world.Prop("RuffTrim", Shape.Cylinder, new(0, 1.8f, 0), new(0.7f, 0.06f, 0.7f), look.Teal, figure);

        world.Prop("Head", Shape.Sphere, new(0, 2.02f, 0), new(0.5f), look.Skin, figure);
        // The head has a radius of 0.25, and the eye's offset from its centre (0.1, 0.06, 0.21) is
        // about 0.24 long, so half of the eye stands out of the face.
        world.Prop("LeftEye", Shape.Sphere, new(-0.1f, 2.08f, 0.21f), new(0.08f), look.Ink, figure);
        world.Prop("RightEye", Shape.Sphere, new(0.1f, 2.08f, 0.21f), new(0.08f), look.Ink, figure);
        world.Prop("Nose", Shape.Sphere, new(0, 2.0f, 0.26f), new(0.11f), look.Nose, figure);
        world.Prop("Grin", Shape.Box, new(0, 1.91f, 0.22f), new(0.2f, 0.035f, 0.03f), look.Nose, figure);

        world.Prop("HatBand", Shape.Cylinder, new(0, 2.24f, 0), new(0.54f, 0.1f, 0.54f), look.Purple, figure);
        // A positive lean tips a horn towards -x, so the horn at -0.14 takes 48 and its mirror
        // takes -48; swapping the signs would cross them over the middle.
        Horn(world, figure, "LeftHorn", -0.14f, 48, look.Teal, look.Gold);
        Horn(world, figure, "MiddleHorn", 0, 0, look.Magenta, look.Gold);
        Horn(world, figure, "RightHorn", 0.14f, -48, look.Yellow, look.Gold);

        Juggling(world, figure, look);

        // The controller is cached per world like the materials, so figures in one world share it.
        // Flinch has a way back to Idle at its end; Bow has none, as it closes the show.
        figure.AddComponent<Animator>(a => a.runtimeAnimatorController = Moves(world));
        return figure;
    }

    /// A horn of the hat leaning out by `lean` degrees, with a bell at its tip.
    static void Horn(World world, SceneObject figure, string name, float x, float lean, Material cloth, Material bell)
    {
        const float length = 0.55f;
        // The pivot is the horn's root on the hat band. The cone is raised by half its length so
        // that it starts at the pivot, and the bell is a child so that it stays on the tip at any
        // lean.
        var horn = world.Obj(name, new(x, 2.27f, 0), figure);
        horn.transform.localRotation = MathUtil.Euler(0, 0, lean);
        horn.Drawn(Shape.Cone, new(0.24f, length, 0.24f), cloth, new Vector3(0, length / 2, 0));
        world.Prop("Bell", Shape.Sphere, new(0, length + 0.04f, 0), new(0.13f), bell, horn);
    }

    /// Three knives and two balls on a wheel over the head, turning in the plane that faces the player.
    static void Juggling(World world, SceneObject figure, JesterLooks look)
    {
        // Only the hub has the spinning script; the spokes and what they carry turn with it as
        // children.
        var wheel = world.Obj("Juggling", new(0, Height, 0.15f), figure).With<SpinningSawBladeController>(s =>
        {
            s.m_RotationSpeed = 220;
            s.AxisRotation = SpinningSawBladeController.AXISROTATION.Z;
        });
        const int items = 5;
        const float radius = 0.55f;
        for (int i = 0; i < items; i++)
        {
            // Five items give 0, 72, 144, 216 and 288 degrees. The float constant keeps the
            // division exact enough for counts that do not divide 360.
            float angle = i * 360f / items;
            // The spoke is an unseen pivot at the hub: turning it and placing the item at a fixed
            // local height of 0.55 puts the item on the circle without any sine or cosine.
            var spoke = world.Obj("Spoke", Vector3.Zero, wheel);
            spoke.transform.localRotation = MathUtil.Euler(0, 0, angle);
            // Even indices 0, 2 and 4 become knives, odd ones balls: 1 is teal and 3 magenta.
            if (i % 2 == 0)
            {
                var knife = world.Obj("Knife", new(0, radius, 0), spoke);
                // Turned a quarter so that the knife lies along the circle instead of pointing out
                // from the hub.
                knife.transform.localRotation = MathUtil.Euler(0, 0, 90);
                knife.Drawn(Shape.Box, new(0.05f, 0.34f, 0.02f), look.Steel, new Vector3(0, 0.12f, 0));
                // The handle runs from -0.17 to -0.03 and the blade starts at -0.05, so the two
                // overlap by 0.02 and show no gap.
                knife.Drawn(Shape.Box, new(0.07f, 0.14f, 0.05f), look.Purple, new Vector3(0, -0.1f, 0));
            }
            else world.Prop("Ball", Shape.Sphere, new(0, radius, 0), new(0.16f), i == 1 ? look.Teal : look.Magenta, spoke);
        }
    }

    /// A bob while idle, a jolt back when cut, and a deep bow when the show is over.
    static AnimatorController Moves(World world) => world.Assets.Get("content/jester/moves", () =>
        new AnimatorController("jester-moves")
            .Trigger(Flinch).Trigger(Bow)
            .State("Idle", new AnimationClip("jester-idle", 0.8f, loop: true)
                .Track("", TrackProperty.LocalPosition, null, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, 0.08f), new Keyframe(0.8f, 0))))
            .State("Flinch", new AnimationClip("jester-flinch", 0.5f)
                .Track("", TrackProperty.LocalEulerAngles, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.1f, -18), new Keyframe(0.5f, 0))))
            .State("Bow", new AnimationClip("jester-bow", 0.8f)
                .Track("", TrackProperty.LocalEulerAngles, AnimationCurve.EaseInOut(0, 0, 0.8f, 40)))
            .Transition(null, "Flinch", AnimatorController.When(Flinch))
            .TransitionAtEnd("Flinch", "Idle")
            .Transition(null, "Bow", AnimatorController.When(Bow)));
}
