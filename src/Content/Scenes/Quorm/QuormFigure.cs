/*
 * Builds Quorm from simple shapes and drives him with an animator whose clips find his parts by
 * path from the root, such as "Model/Upper/Head". Names and parents set in `Build` therefore have
 * to match the tracks in `Controller`. Two clips also call `QuormController` methods through
 * events, a component the caller adds to the root. The eyes are built hidden and handed out
 * through properties for other code to switch on. `Pellinor` is a separate figure with no
 * animator.
 */
using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Quorm;

/// Quorm as he stands at the end of his room: a root that carries his trigger volume, his
/// animator and, from the scene, his controller; a long coat the stretch pulls up to twice its
/// height; a small head whose eyes open when he stretches, and his right glowing eye.
public sealed class QuormFigure
{
    /// Coat and head as they stand before and after the stretch.
    const float CoatHeight = 2.1f, StretchedCoat = 1.9f, HeadAt = 2.35f, StretchedHeadAt = 4.35f;
    /// <summary>
    /// Each serves both as its clip's length and as the time of the last key, so a change keeps the
    /// two together. `FlinchLength` has to stay above 0.6, the time of the key before its last.
    /// </summary>
    public const float StretchLength = 0.75f, FlinchLength = 0.9f;

    public required SceneObject Root { get; init; }
    public required Animator Animator { get; init; }
    /// <summary>
    /// All three eyes are handed over inactive, and no clip here switches them on.
    /// </summary>
    public required SceneObject LEye { get; init; }
    public required SceneObject REye { get; init; }
    public required SceneObject GlowingEye { get; init; }
    /// Where his floating bar hangs: above his head once he has stretched.
    public required Transform Overhead { get; init; }

    /// <summary>
    /// Gathers the figure's materials in one object, so a single asset key covers the whole set.
    /// </summary>
    sealed class Look
    {
        public readonly Material Coat = new("quorm-coat", new Color(0.1f, 0.32f, 0.34f));
        public readonly Material Trim = new("quorm-trim", new Color(0.85f, 0.68f, 0.25f), emission: new Color(0.12f, 0.08f, 0f));
        public readonly Material Skin = new("quorm-skin", new Color(0.78f, 0.76f, 0.72f));
        public readonly Material Lid = new("quorm-lid", new Color(0.12f, 0.1f, 0.12f));
        public readonly Material Eye = new("quorm-eye", new Color(0.95f, 0.95f, 0.92f), emission: new Color(0.2f, 0.2f, 0.2f));
        public readonly Material Pupil = new("quorm-pupil", new Color(0.05f, 0.05f, 0.05f));
        public readonly Material Glow = new("quorm-glow", new Color(1f, 0.75f, 0.2f), emission: new Color(1f, 0.65f, 0.1f));
    }

    /// <summary>
    /// `defeatBranch` is not used by the body itself; it only travels to the animator, whose defeat
    /// clip passes it on.
    /// </summary>
    public static QuormFigure Build(World world, Vector3 at, float facing, int defeatBranch)
    {
        var look = world.Assets.Get("content/quorm/look", () => new Look());
        var root = world.Obj("Quorm", at).Facing(facing).Tagged(BossPattern.SpeakerTag);
        // Reaches from the floor to y 5, just enough for the stretched figure: the head's top is
        // then at 4.35 + 0.25 + 0.35 = 4.95.
        root.Zone(new Vector3(2.4f, 5f, 2.4f), new Vector3(0, 2.5f, 0));
        // Solid, so the player stops in front of him and cuts rather than walking through.
        world.Obj("Bulk", new Vector3(0, 1.5f, 0), root).AddComponent<BoxCollider>(c => c.size = new Vector3(1f, 3f, 0.8f));

        var model = world.Obj("Model", Vector3.Zero, root);
        // The coat's origin is at its foot and the shape is raised by half its height, so scaling
        // y pulls it upwards from the floor. `StretchedCoat` is a factor, not a height: 2.1 × 1.9
        // gives 3.99.
        var coat = world.Obj("Coat", Vector3.Zero, model).Drawn(Shape.Cylinder, new Vector3(1f, CoatHeight, 0.8f), look.Coat, new Vector3(0, CoatHeight / 2, 0));
        // The hem and buttons are children of the coat, so they stretch with it.
        world.Obj("Hem", new Vector3(0, 0.08f, 0), coat).Drawn(Shape.Cylinder, new Vector3(1.08f, 0.12f, 0.88f), look.Trim);
        world.Obj("Buttons", new Vector3(0, CoatHeight * 0.6f, 0.41f), coat).Drawn(Shape.Box, new Vector3(0.08f, CoatHeight * 0.6f, 0.04f), look.Trim);

        // Head, collar and arms hang from this node beside the coat, not under it. The stretch
        // moves them up without distorting them.
        var upper = world.Obj("Upper", new Vector3(0, HeadAt, 0), model);
        world.Obj("Collar", new Vector3(0, -0.2f, 0), upper).Drawn(Shape.Cylinder, new Vector3(0.7f, 0.25f, 0.6f), look.Trim);
        var head = world.Obj("Head", new Vector3(0, 0.25f, 0), upper).Drawn(Shape.Sphere, new Vector3(0.55f, 0.7f, 0.55f), look.Skin);
        world.Obj("Lids", new Vector3(0, 0.06f, 0.26f), head).Drawn(Shape.Box, new Vector3(0.34f, 0.035f, 0.03f), look.Lid);
        var lEye = Eye(world, "LEye", -0.11f, head, look);
        var rEye = Eye(world, "REye", 0.11f, head, look);
        // Sits in the same place as the right eye but 0.04 further forward, so when lit it covers
        // that eye and its pupil.
        var glowing = world.Obj("RGlowingEye", new Vector3(0.11f, 0.07f, 0.29f), head).Drawn(Shape.Sphere, new Vector3(0.13f), look.Glow);
        // The glare is a child of the glowing eye, so the `SetActive` below hides both at once.
        Glare(world, glowing);
        glowing.SetActive(false);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            var arm = world.Obj(x < 0 ? "LArm" : "RArm", new Vector3(x, -0.3f, 0), upper);
            // The arm's origin is at the shoulder, with sleeve and hand below it, so these tilts
            // swing the hands outwards on both sides.
            arm.transform.localRotation = MathUtil.Euler(0, 0, x < 0 ? -8 : 8);
            world.Obj("Sleeve", Vector3.Zero, arm).Drawn(Shape.Cylinder, new Vector3(0.22f, 1.6f, 0.22f), look.Coat, new Vector3(0, -0.8f, 0));
            world.Obj("Hand", new Vector3(0, -1.7f, 0), arm).Drawn(Shape.Sphere, new Vector3(0.28f, 0.36f, 0.2f), look.Skin);
        }
        // Comes to y 5.45, half a unit above the stretched head. It hangs from the root, not from
        // `Upper`, so the bar holds still while he sways, recoils or collapses.
        var overhead = world.Obj("Overhead", new Vector3(0, StretchedHeadAt + 1.1f, 0), root);

        // The animator sits on the root because the track paths start at "Model". The branch is
        // part of its asset key, since the defeat clip carries that number and figures with
        // different branches need different clips.
        var animator = root.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller(world, defeatBranch));
        return new QuormFigure { Root = root, Animator = animator, LEye = lEye, REye = rEye, GlowingEye = glowing, Overhead = overhead.transform };
    }

    /// Hidden until the stretch: his eyes are shut while the room is small.
    static SceneObject Eye(World world, string name, float x, SceneObject head, Look look)
    {
        var eye = world.Obj(name, new Vector3(x, 0.07f, 0.25f), head).Drawn(Shape.Sphere, new Vector3(0.14f), look.Eye);
        world.Obj("Pupil", new Vector3(0, 0, 0.06f), eye).Drawn(Shape.Sphere, new Vector3(0.06f), look.Pupil);
        eye.SetActive(false);
        return eye;
    }

    /// While the glowing eye is lit its light tints the player's view a little.
    static void Glare(World world, SceneObject eye)
    {
        var glare = world.CreateObject("EyeGlare", eye.transform);
        glare.AddComponent<Canvas>(c => c.sortingOrder = 5);
        world.Cover("Tint", glare).AddComponent<Image>(i =>
        {
            i.color = new Color(1f, 0.7f, 0.15f, 0.12f);
            i.type = ImageType.Filled;
            i.fillAmount = 1;
            // The tint covers the view, so it must not take part in pointer hits.
            i.raycastTarget = false;
        });
    }

    /// The opening flinch opens the talk when it ends; "EndDialogue" is the stretch; in the
    /// corridor "Damaged" is a short recoil; the collapse picks his last words as it begins.
    static AnimatorController Controller(World world, int defeatBranch) => world.Assets.Get($"content/quorm/animator/{defeatBranch}", () =>
    {
        // Starts and ends at zero with its peak halfway, so a looping clip joins without a jump:
        // `Sway(3f, 6)` reaches 6 at 1.5 seconds and is back at 0 at 3.
        AnimationCurve Sway(float length, float amount) => new(new Keyframe(0, 0), new Keyframe(length / 2, amount), new Keyframe(length, 0));
        // Track curves are given in the order x, y, z; a null leaves that axis without a curve.
        var waiting = new AnimationClip("quorm-waiting", 3f, loop: true)
            .Track("Model/Upper/Head", TrackProperty.LocalEulerAngles, Sway(3f, 6), null, Sway(3f, -4));
        var flinch = new AnimationClip("quorm-flinch", FlinchLength)
            .Track("Model/Upper", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, -18), new Keyframe(0.6f, -10), new Keyframe(FlinchLength, 0)))
            .Event(FlinchLength, nameof(QuormController.FirstDamagDialogueReaction));
        var talking = new AnimationClip("quorm-talking", 1.2f, loop: true)
            .Track("Model/Upper/Head", TrackProperty.LocalEulerAngles, Sway(1.2f, -7));
        // Coat and upper body rise over the same time and curve, so the gap between coat top and
        // `Upper` only grows from 0.25 to 0.36 and the figure stays joined.
        var stretch = new AnimationClip("quorm-stretch", StretchLength)
            .Track("Model/Coat", TrackProperty.LocalScale, null, AnimationCurve.EaseInOut(0, 1, StretchLength, StretchedCoat))
            .Track("Model/Upper", TrackProperty.LocalPosition, null, AnimationCurve.EaseInOut(0, HeadAt, StretchLength, StretchedHeadAt));
        // Repeats the stretch's end values as constants, so this state holds the tall pose itself
        // while the sway runs.
        var towering = new AnimationClip("quorm-towering", 4f, loop: true)
            .Track("Model/Coat", TrackProperty.LocalScale, null, AnimationCurve.Constant(0, 4, StretchedCoat))
            .Track("Model/Upper", TrackProperty.LocalPosition, null, AnimationCurve.Constant(0, 4, StretchedHeadAt), Sway(4f, 0.15f))
            .Track("Model/Upper/Head", TrackProperty.LocalEulerAngles, Sway(4f, 10));
        // Begins and ends at the towering values, so entering and leaving do not jump. The dip of
        // 0.3 in scale lowers the coat by 0.63, close to the 0.65 that `Upper` drops.
        var hurt = new AnimationClip("quorm-hurt", 0.6f)
            .Track("Model/Coat", TrackProperty.LocalScale, null,
                new AnimationCurve(new Keyframe(0, StretchedCoat), new Keyframe(0.15f, StretchedCoat - 0.3f), new Keyframe(0.6f, StretchedCoat)))
            .Track("Model/Upper", TrackProperty.LocalPosition, null,
                new AnimationCurve(new Keyframe(0, StretchedHeadAt), new Keyframe(0.15f, StretchedHeadAt - 0.65f), new Keyframe(0.6f, StretchedHeadAt)))
            .Track("Model/Upper", TrackProperty.LocalEulerAngles, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.15f, -20), new Keyframe(0.6f, 0)));
        // Sinks from the tall pose to a coat of 2.1 × 0.7 = 1.47 with `Upper` at 1.7. The event at
        // 0.1 seconds passes `defeatBranch` to `ChangeBranchIndex`.
        var defeated = new AnimationClip("quorm-defeated", 1.6f)
            .Track("Model/Coat", TrackProperty.LocalScale, null, AnimationCurve.EaseInOut(0, StretchedCoat, 1.6f, 0.7f))
            .Track("Model/Upper", TrackProperty.LocalPosition, null, AnimationCurve.EaseInOut(0, StretchedHeadAt, 1.6f, 1.7f))
            .Track("Model/Upper", TrackProperty.LocalEulerAngles, AnimationCurve.EaseInOut(0, 0, 1.6f, 25))
            .Event(0.1f, nameof(QuormController.ChangeBranchIndex), defeatBranch);
        // "Damaged" plays the flinch from Waiting and the recoil from Towering; no other state
        // answers it. Flinch has no exit of its own: it relies on its closing event leading to the
        // "Dialogue" trigger. A null source marks transitions not tied to one state.
        return new AnimatorController("quorm")
            .Trigger("Damaged").Trigger("Defeated").Trigger("Dialogue").Trigger("EndDialogue")
            .State("Waiting", waiting)
            .State("Flinch", flinch)
            .State("Talking", talking)
            .State("Stretch", stretch)
            .State("Towering", towering)
            .State("Hurt", hurt)
            .State("Defeated", defeated)
            .Transition("Waiting", "Flinch", AnimatorController.When("Damaged"))
            .Transition(null, "Talking", AnimatorController.When("Dialogue"))
            .Transition(null, "Stretch", AnimatorController.When("EndDialogue"))
            .TransitionAtEnd("Stretch", "Towering")
            .Transition("Towering", "Hurt", AnimatorController.When("Damaged"))
            .TransitionAtEnd("Hurt", "Towering")
            .Transition(null, "Defeated", AnimatorController.When("Defeated"));
    });

    /// Quorm's small companion, watching from beside the room's end; he leaves at the second change.
    public static SceneObject Pellinor(World world, Vector3 at, float facing)
    {
        // Everything, the name sign included, hangs from the returned object, so the caller can
        // remove him by that one object.
        var body = world.Assets.Get("content/quorm/pellinor", () => new Material("pellinor", new Color(0.45f, 0.62f, 0.3f)));
        var hat = world.Assets.Get("content/quorm/pellinor-hat", () => new Material("pellinor-hat", new Color(0.55f, 0.2f, 0.25f)));
        var paint = Palette.Of(world);
        var pellinor = world.Obj("Pellinor", at).Facing(facing);
        world.Obj("Body", new Vector3(0, 0.55f, 0), pellinor).Drawn(Shape.Sphere, new Vector3(0.9f, 1.1f, 0.9f), body);
        world.Obj("Hat", new Vector3(0, 1.25f, 0), pellinor).Drawn(Shape.Cone, new Vector3(0.6f, 0.7f, 0.6f), hat);
        world.Obj("LEye", new Vector3(-0.15f, 0.75f, 0.4f), pellinor).Drawn(Shape.Sphere, new Vector3(0.12f), paint.SignText);
        world.Obj("REye", new Vector3(0.15f, 0.75f, 0.4f), pellinor).Drawn(Shape.Sphere, new Vector3(0.12f), paint.SignText);
        world.Sign("Name", "PELLINOR", new Vector3(0, 2f, 0), 0.3f, paint.SignText, pellinor);
        return pellinor;
    }
}
