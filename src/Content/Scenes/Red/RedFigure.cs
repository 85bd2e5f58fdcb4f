/*
 * Builds Red from primitive shapes and gives him the animation clips that drive the fight's timed
 * moments. Build lays out the object tree and attaches the animator, whose controller comes from
 * Controller. The clips find body parts by path from the root and call hooks by method name, so
 * object names, clip paths and the components on the root must agree. Build leaves the cue events
 * unset and adds no RedController; RedBattle does both afterwards. Materials and the animator
 * controller are kept under asset keys rather than made for each figure.
 */
using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Red;

/// Red as he stands at the far end of his court: a root that holds his trigger volume, his
/// animator and the hooks its clips call, a model child the clips move, and the sword he
/// keeps out of sight until he is angry enough to draw it.
public sealed class RedFigure
{
    /// Labels the clips send to the root's labelled events.
    public const string Talk = "Talk", Hit = "Hit", Push = "Push", DefeatTalk = "DefeatTalk", Roar = "Roar";
    /// The talk after a cut opens once he has staggered back into place.
    public const float DamagedLength = 0.9f;
    /// <summary>
    /// The order matters: the arm is up from 0.5 to 1.1 seconds, the sword appears at 0.55 in the
    /// raised hand, and Enrage comes at 1.0, before the arm drops. The clip's keys are plain
    /// numbers, so changing these constants does not move them.
    /// </summary>
    public const float EnragedLength = 1.4f, ShowSwordAt = 0.55f, EnrageAt = 1.0f;
    /// <summary>
    /// The push is invoked between the arm keys at 0.15 and 0.3, while the arm is coming down.
    /// </summary>
    public const float PushLength = 0.6f, InvokePushAt = 0.25f;
    public const float DefeatedLength = 1.8f;
    /// <summary>
    /// Matches the solid bulk, 2.6 tall and centred at 1.3, so it is measured from his feet.
    /// RedBattle puts the life display's controller 0.8 above it, at 3.4.
    /// </summary>
    public const float Height = 2.6f;
    /// <summary>
    /// Degrees about x. At 150 the sword's own up axis points about 0.87 down and 0.5 forward.
    /// </summary>
    const float SwordPitch = 150;

    public required SceneObject Root { get; init; }
    public required SceneObject Model { get; init; }
    public required SceneObject Sword { get; init; }
    public required Animator Animator { get; init; }
    public required AnimatedEntityController Cues { get; init; }

    sealed class Look
    {
        public readonly Material Coat = new("red-coat", new Color(0.72f, 0.1f, 0.12f));
        public readonly Material Lining = new("red-lining", new Color(0.3f, 0.05f, 0.07f));
        public readonly Material Skin = new("red-skin", new Color(0.86f, 0.72f, 0.62f));
        public readonly Material Boots = new("red-boots", new Color(0.12f, 0.1f, 0.1f));
        public readonly Material Belt = new("red-belt", new Color(0.75f, 0.6f, 0.2f));
        /// <summary>
        /// Unlit and emissive, like the blade, so the court's light does not dim it.
        /// </summary>
        public readonly Material Eye = new("red-eye", new Color(1f, 0.85f, 0.3f), emission: new Color(1f, 0.7f, 0.2f), unlit: true);
        public readonly Material Hilt = new("red-hilt", new Color(0.2f, 0.15f, 0.12f));
        public readonly Material Blade = new("red-blade", new Color(1f, 0.3f, 0.22f), emission: new Color(1f, 0.2f, 0.1f), unlit: true);
    }

    public static RedFigure Build(World world, Vector3 at, float facing)
    {
        var look = world.Assets.Get("content/red/look", () => new Look());
        // His front is local +z, where the eyes sit, so RedBattle's facing of 180 turns him south
        // towards the player.
        var root = world.Obj("Red", at).Facing(facing).Tagged(BossPattern.SpeakerTag);
        // Reaches 0.8 past the solid bulk in front and 0.65 at each side, so a player stopped by
        // the bulk is already inside the zone.
        root.Zone(new Vector3(2.4f, 3.2f, 2.4f), new Vector3(0, 1.6f, 0));
        // Solid, so the player stops in front of him rather than walking through.
        world.Obj("Bulk", new Vector3(0, 1.3f, 0), root).AddComponent<BoxCollider>(c => c.size = new Vector3(1.1f, 2.6f, 0.8f));

        // The names Model, Upper, Shoulders and RArm are spelled out in the clip paths below;
        // rename one here and its tracks lose their target.
        var model = world.Obj("Model", Vector3.Zero, root);
        // The legs hang from the model, not the upper body, so they stay upright when a clip bends
        // him at the hips.
        foreach (float x in new[] { -0.22f, 0.22f })
            world.Obj("Leg", new Vector3(x, 0.5f, 0), model).Drawn(Shape.Cylinder, new Vector3(0.2f, 1f, 0.2f), look.Boots);
        // The hip pivot, level with the top of the legs. The idle clip keys this height as 1, so a
        // change here needs the same change there.
        var upper = world.Obj("Upper", new Vector3(0, 1f, 0), model);
        world.Obj("Coat", new Vector3(0, 0.5f, 0), upper).Drawn(Shape.Box, new Vector3(1.05f, 1.05f, 0.6f), look.Coat);
        world.Obj("Tails", new Vector3(0, -0.2f, -0.05f), upper).Drawn(Shape.Box, new Vector3(1f, 0.5f, 0.5f), look.Lining);
        world.Obj("Belt", new Vector3(0, 0.08f, 0), upper).Drawn(Shape.Box, new Vector3(1.08f, 0.12f, 0.64f), look.Belt);
        var shoulders = world.Obj("Shoulders", new Vector3(0, 0.95f, 0), upper);
        Arm(world, "LArm", -0.62f, shoulders, look);
        var swordArm = Arm(world, "RArm", 0.62f, shoulders, look);

        var head = world.Obj("Head", new Vector3(0, 1.32f, 0), upper).Drawn(Shape.Sphere, new Vector3(0.56f), look.Skin);
        world.Obj("Hood", new Vector3(0, 0.08f, -0.06f), head).Drawn(Shape.Sphere, new Vector3(0.7f, 0.66f, 0.66f), look.Coat);
        world.Obj("LEye", new Vector3(-0.12f, 0.02f, 0.27f), head).Drawn(Shape.Sphere, new Vector3(0.1f), look.Eye);
        world.Obj("REye", new Vector3(0.12f, 0.02f, 0.27f), head).Drawn(Shape.Sphere, new Vector3(0.1f), look.Eye);
        world.Obj("Scarf", new Vector3(0, 1.02f, 0.05f), upper).Drawn(Shape.Box, new Vector3(0.7f, 0.16f, 0.66f), look.Lining);

        // Held in the right hand, its point low and ahead of him; it appears with the enrage.
        var sword = world.Obj("Sword", new Vector3(0, -0.82f, 0.05f), swordArm);
        sword.transform.localRotation = MathUtil.Euler(SwordPitch, 0, 0);
        world.Obj("Hilt", Vector3.Zero, sword).Drawn(Shape.Cylinder, new Vector3(0.1f, 0.32f, 0.1f), look.Hilt);
        world.Obj("Guard", new Vector3(0, 0.18f, 0), sword).Drawn(Shape.Box, new Vector3(0.48f, 0.07f, 0.12f), look.Belt);
        world.Obj("Blade", new Vector3(0, 1.05f, 0), sword).Drawn(Shape.Box, new Vector3(0.16f, 1.7f, 0.05f), look.Blade);
        // Hides hilt, guard and blade together until the enraged clip calls ShowSword.
        sword.SetActive(false);

        var animator = root.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller(world));
        // Has no labelled events yet; the caller must supply one for each label the clips send, or
        // talks and sounds will not start.
        var cues = root.AddComponent<AnimatedEntityController>();
        return new RedFigure { Root = root, Model = model, Sword = sword, Animator = animator, Cues = cues };
    }

    /// An arm hangs from its shoulder; the clips swing it by the shoulder's pivot.
    static SceneObject Arm(World world, string name, float x, SceneObject shoulders, Look look)
    {
        var arm = world.Obj(name, new Vector3(x, 0, 0), shoulders);
        // Tilts each arm outwards: the sign follows the side, so x of -0.62 gives -8 and 0.62
        // gives 8.
        arm.transform.localRotation = MathUtil.Euler(0, 0, x < 0 ? -8 : 8);
        // The sleeve is 0.8 long and shifted down by half of that, which puts its top at the
        // pivot.
        world.Obj("Sleeve", Vector3.Zero, arm).Drawn(Shape.Cylinder, new Vector3(0.24f, 0.8f, 0.24f), look.Coat, new Vector3(0, -0.4f, 0));
        world.Obj("Hand", new Vector3(0, -0.82f, 0), arm).Drawn(Shape.Sphere, new Vector3(0.2f), look.Skin);
        return arm;
    }

    /// <summary>
    /// Each pair is seconds, then value; pairs are written in time order.
    /// </summary>
    static AnimationCurve Keys(params (float t, float v)[] keys) => new(Array.ConvertAll(keys, k => new Keyframe(k.t, k.v)));

    /// The four triggers from any state; each clip but the fall goes back to a slow breath.
    /// The clips call Red's hooks: "Enraged" shows the sword and starts the push, "PlayerPush"
    /// invokes it, "Defeated" takes the floor for his last words.
    static AnimatorController Controller(World world) => world.Assets.Get("content/red/animator", () =>
    {
        // The first and last keys are equal, so the breath loops without a jump.
        var idle = new AnimationClip("red-idle", 3f, loop: true)
            .Track("Model/Upper", TrackProperty.LocalPosition, null, Keys((0, 1f), (1.5f, 1.04f), (3, 1f)));
        var damaged = new AnimationClip("red-damaged", DamagedLength)
            .Track("Model/Upper", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.12f, -18), (0.5f, -10), (0.8f, 0)))
            .Event(0, nameof(AnimatedEntityController.TriggerLabeledEvent), Hit)
            .Event(DamagedLength, nameof(AnimatedEntityController.TriggerLabeledEvent), Talk);
        // The arm tracks set all three angles, so z is held at the arm's resting 8; at 0 the arm
        // would lose its outward tilt during the clip.
        var enraged = new AnimationClip("red-enraged", EnragedLength)
            .Track("Model/Upper", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.3f, 12), (0.5f, -8), (1.1f, -8), (1.4f, 0)))
            .Track("Model/Upper/Shoulders/RArm", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.5f, -160), (1.1f, -160), (1.4f, 0)),
                AnimationCurve.Constant(0, EnragedLength, 0), AnimationCurve.Constant(0, EnragedLength, 8))
            .Event(0.1f, nameof(AnimatedEntityController.TriggerLabeledEvent), Roar)
            .Event(ShowSwordAt, nameof(RedController.ShowSword))
            .Event(EnrageAt, nameof(RedController.Enrage));
        var push = new AnimationClip("red-push", PushLength)
            .Track("Model/Upper/Shoulders/RArm", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.15f, -120), (0.3f, -40), (0.6f, 0)),
                Keys((0, 0), (0.15f, -30), (0.3f, 30), (0.6f, 0)), AnimationCurve.Constant(0, PushLength, 8))
            .Event(0.1f, nameof(AnimatedEntityController.TriggerLabeledEvent), Push)
            .Event(InvokePushAt, nameof(RedController.InvokePush));
        // The pose settles at 1.2 seconds, leaving 0.6 of stillness before DefeatTalk switches the
        // voice to the last words and starts them.
        var defeated = new AnimationClip("red-defeated", DefeatedLength)
            .Track("Model", TrackProperty.LocalPosition, null, Keys((0, 0), (0.6f, -0.5f), (1.2f, -0.5f)))
            .Track("Model/Upper", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.6f, 35), (1.2f, 28)))
            .Event(0.3f, nameof(RedController.Defeat))
            .Event(DefeatedLength, nameof(AnimatedEntityController.TriggerLabeledEvent), DefeatTalk);
        // Holds the fall's final values, -0.5 and 28; if they differed he would jerk as this state
        // takes over.
        var fallen = new AnimationClip("red-fallen", 1f, loop: true)
            .Track("Model", TrackProperty.LocalPosition, null, AnimationCurve.Constant(0, 1, -0.5f))
            .Track("Model/Upper", TrackProperty.LocalEulerAngles, AnimationCurve.Constant(0, 1, 28));
        // A null source means any state, so a trigger can interrupt a running clip. Fallen has no
        // transition at its end, so he stays down unless another trigger is set.
        return new AnimatorController("red")
            .Trigger("Damaged").Trigger("Defeated").Trigger("Enraged").Trigger("PlayerPush")
            .State("Idle", idle)
            .State("Damaged", damaged)
            .State("Enraged", enraged)
            .State("PlayerPush", push)
            .State("Defeated", defeated)
            .State("Fallen", fallen)
            .Transition(null, "Defeated", AnimatorController.When("Defeated"))
            .Transition(null, "Damaged", AnimatorController.When("Damaged"))
            .Transition(null, "Enraged", AnimatorController.When("Enraged"))
            .Transition(null, "PlayerPush", AnimatorController.When("PlayerPush"))
            .TransitionAtEnd("Damaged", "Idle")
            .TransitionAtEnd("Enraged", "Idle")
            .TransitionAtEnd("PlayerPush", "Idle")
            .TransitionAtEnd("Defeated", "Fallen");
    });
}
