using Rostera.Content.Battle;
using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Vesko;

/// Vesko as he stands in his hall: a root that holds his trigger volume and never slides, a
/// model child that the evade moves and his animator plays, his glowing left eye, the MISS
/// billboard and the evade marker.
public sealed class VeskoFigure
{
    public const string Talk = "Talk";
    public const string Push = "Push";
    /// Near the push's end, once the player has been put back: the hold while the pattern fills.
    public const string Settle = "Settle";
    /// The talk after a cut opens when the shrug ends, once the model is back in place.
    public const float ShrugLength = 1.0f;
    public const float BodyWidth = 2.2f;

    public required SceneObject Root { get; init; }
    public required SceneObject Model { get; init; }
    public required Animator Animator { get; init; }
    public required AnimatedEntityController Cues { get; init; }
    public required SceneObject Eye { get; init; }
    public required SceneObject Miss { get; init; }
    public required Transform EvadeMarker { get; init; }

    sealed class Look
    {
        public readonly Material Bone = new("vesko-bone", new Color(0.9f, 0.88f, 0.8f));
        public readonly Material Hoodie = new("vesko-hoodie", new Color(0.18f, 0.32f, 0.66f));
        public readonly Material Dark = new("vesko-dark", new Color(0.06f, 0.06f, 0.09f));
        public readonly Material Slipper = new("vesko-slipper", new Color(0.55f, 0.3f, 0.5f));
        public readonly Material Glow = new("vesko-eye", new Color(0.3f, 0.85f, 1f), emission: new Color(0.3f, 0.85f, 1f));
        public readonly Material Miss = new("vesko-miss", new Color(1f, 0.3f, 0.3f), unlit: true);
    }

    public static VeskoFigure Build(World world, Vector3 at, float facing)
    {
        var look = world.Assets.Get("content/vesko/look", () => new Look());
        var root = world.Obj("Vesko", at).Facing(facing).Tagged(BossPattern.SpeakerTag);
        root.Zone(new Vector3(2.2f, 3f, 2.2f), new Vector3(0, 1.5f, 0));
        // Solid and wider than he is, so the player is stopped at arm's length with the knife
        // in view rather than walking into him.
        world.Obj("Bulk", new Vector3(0, 1.2f, 0), root).AddComponent<BoxCollider>(c => c.size = new Vector3(BodyWidth, 2.4f, BodyWidth));

        // The model's origin is the root's: the evade slides it between the root and the marker.
        var model = world.Obj("Model", Vector3.Zero, root);
        foreach (float x in new[] { -0.18f, 0.18f })
        {
            world.Obj("Leg", new Vector3(x, 0.45f, 0), model).Drawn(Shape.Cylinder, new Vector3(0.13f, 0.9f, 0.13f), look.Bone);
            world.Obj("Slipper", new Vector3(x, 0.06f, 0.08f), model).Drawn(Shape.Box, new Vector3(0.26f, 0.12f, 0.4f), look.Slipper);
        }
        var upper = world.Obj("Upper", new Vector3(0, 0.9f, 0), model);
        world.Obj("Hoodie", new Vector3(0, 0.42f, 0), upper).Drawn(Shape.Box, new Vector3(0.95f, 0.85f, 0.55f), look.Hoodie);
        world.Obj("Pocket", new Vector3(0, 0.2f, 0.28f), upper).Drawn(Shape.Box, new Vector3(0.6f, 0.22f, 0.04f), look.Dark);
        var shoulders = world.Obj("Shoulders", new Vector3(0, 0.78f, 0), upper);
        Arm(world, "LArm", -0.52f, shoulders, look);
        Arm(world, "RArm", 0.52f, shoulders, look);
        var head = world.Obj("Head", new Vector3(0, 1.18f, 0), upper).Drawn(Shape.Sphere, new Vector3(0.66f, 0.6f, 0.62f), look.Bone);
        world.Obj("LSocket", new Vector3(-0.14f, 0.05f, 0.26f), head).Drawn(Shape.Sphere, new Vector3(0.16f), look.Dark);
        world.Obj("RSocket", new Vector3(0.14f, 0.05f, 0.26f), head).Drawn(Shape.Sphere, new Vector3(0.16f), look.Dark);
        world.Obj("Grin", new Vector3(0, -0.13f, 0.29f), head).Drawn(Shape.Box, new Vector3(0.34f, 0.04f, 0.03f), look.Dark);
        var eye = world.Obj("LGlowingEye", new Vector3(-0.14f, 0.05f, 0.31f), head).Drawn(Shape.Sphere, new Vector3(0.13f), look.Glow);
        Glare(world, eye);
        eye.SetActive(false);

        var animator = model.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller(world));
        var cues = model.AddComponent<AnimatedEntityController>();

        var miss = world.Obj("MISS", new Vector3(0, 3.1f, 0), root);
        miss.AddComponent<Visual>(v =>
        {
            v.shape = Shape.TextBillboard;
            v.text = "MISS";
            v.textHeight = 0.7f;
            v.material = look.Miss;
            v.castShadow = false;
        });
        miss.AddComponent<MISSController>();
        miss.AddComponent<FeedbackBillboard>(f => f.text = miss.GetComponent<Visual>());
        miss.SetActive(false);

        // On his right, so he leans out of the knife's way.
        var marker = world.Obj("VeskoEvadePos", new Vector3(1.9f, 0, 0.2f), root);

        return new VeskoFigure { Root = root, Model = model, Animator = animator, Cues = cues, Eye = eye, Miss = miss, EvadeMarker = marker.transform };
    }

    /// An arm hangs from its shoulder, its hand in the hoodie's pocket.
    static void Arm(World world, string name, float x, SceneObject shoulders, Look look)
    {
        var arm = world.Obj(name, new Vector3(x, 0, 0), shoulders);
        arm.transform.localRotation = MathUtil.Euler(-20, 0, x < 0 ? -12 : 12);
        world.Obj("Sleeve", Vector3.Zero, arm).Drawn(Shape.Cylinder, new Vector3(0.2f, 0.62f, 0.2f), look.Hoodie, new Vector3(0, -0.31f, 0));
    }

    /// While the eye glows its light tints the player's view a little.
    static void Glare(World world, SceneObject eye)
    {
        var glare = world.CreateObject("EyeGlare", eye.transform);
        glare.AddComponent<Canvas>(c => c.sortingOrder = 5);
        world.Cover("Tint", glare).AddComponent<Image>(i =>
        {
            i.color = new Color(0.3f, 0.85f, 1f, 0.14f);
            i.type = ImageType.Filled;
            i.fillAmount = 1;
            i.raycastTarget = false;
        });
    }

    /// "Shrug" and "PushBack" from any state, each back to a lazy sway when its clip ends.
    static AnimatorController Controller(World world) => world.Assets.Get("content/vesko/animator", () =>
    {
        var idle = new AnimationClip("vesko-idle", 2.4f, loop: true)
            .Track("Upper/Head", TrackProperty.LocalEulerAngles, null, null,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(1.2f, 5), new Keyframe(2.4f, 0)));
        var shrug = new AnimationClip("vesko-shrug", ShrugLength)
            .Track("Upper/Shoulders", TrackProperty.LocalPosition, null,
                new AnimationCurve(new Keyframe(0, 0.78f), new Keyframe(0.15f, 0.95f), new Keyframe(0.55f, 0.95f), new Keyframe(0.75f, 0.78f)))
            .Track("Upper/Head", TrackProperty.LocalEulerAngles, null, null,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, -14), new Keyframe(0.6f, -14), new Keyframe(0.8f, 0)))
            .Event(ShrugLength, nameof(AnimatedEntityController.TriggerLabeledEvent), Talk);
        var push = new AnimationClip("vesko-push", 0.5f)
            .Track("Upper/Shoulders/RArm", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, -20), new Keyframe(0.12f, -95), new Keyframe(0.3f, -95), new Keyframe(0.5f, -20)),
                AnimationCurve.Constant(0, 0.5f, 0), AnimationCurve.Constant(0, 0.5f, 12))
            .Event(0.1f, nameof(AnimatedEntityController.TriggerLabeledEvent), Push)
            .Event(0.45f, nameof(AnimatedEntityController.TriggerLabeledEvent), Settle);
        return new AnimatorController("vesko")
            .Trigger("Shrug").Trigger("PushBack")
            .State("Idle", idle)
            .State("Shrug", shrug)
            .State("PushBack", push)
            .Transition(null, "Shrug", AnimatorController.When("Shrug"))
            .Transition(null, "PushBack", AnimatorController.When("PushBack"))
            .TransitionAtEnd("Shrug", "Idle")
            .TransitionAtEnd("PushBack", "Idle");
    });
}
