using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Tollan;

/// Tollan as he stands before his worktop: a big cook in a tall hat with a giant fork, his two
/// eyes that light when he is cut, his pasta (Spaghettore), his floating life display and the
/// animator whose clips call his hooks.
///
/// The animator sits on his root, so its events reach every component there: his controller's
/// pasta and eye hooks, and his voice, which each talk's clip points at the right talk and opens.
public sealed class TollanFigure
{
    /// Labelled cue of the root's animated-entity receiver: the pasta's lash sounds here.
    public const string PushCue = "Push";

    /// When the clips call their hooks, from the start of the clip.
    public const float TalkOpensAt = 0.5f;
    public const float PastaShownAt = 0.35f, PastaPushAt = 0.95f, PastaHiddenAt = 1.7f, EyesOutAt = 2.1f, HurtLength = 2.3f;
    public const float IntroTalkAt = 1.4f, IntroLength = 2.2f;
    public const float DefeatTalkAt = 1.6f, DefeatLength = 2.4f;

    const float Scale = 1.35f;
    /// The pasta's length coiled and thrown, in his own units.
    const float PastaRest = 0.6f, PastaReach = 3.2f;

    /// His talks in his voice's tree, one block each.
    public const int GreetingTalk = 0, SecondTalk = 1, PastaTalk = 2, DefeatTalk = 3;

    public required SceneObject Root { get; init; }
    public required AnimatedEntityController Cues { get; init; }
    public required SceneObject LeftEye { get; init; }
    public required SceneObject RightEye { get; init; }
    public required SceneObject Pasta { get; init; }
    public required NPCHeadupsDisplayController Display { get; init; }

    sealed class Look
    {
        public readonly Material Skin = new("tollan-skin", new Color(0.95f, 0.72f, 0.58f), emission: new Color(0.12f, 0.08f, 0.06f));
        public readonly Material Coat = new("tollan-coat", new Color(0.93f, 0.93f, 0.9f));
        public readonly Material Apron = new("tollan-apron", new Color(0.62f, 0.12f, 0.14f));
        public readonly Material Hat = new("tollan-hat", new Color(1f, 1f, 0.97f), emission: new Color(0.15f, 0.15f, 0.14f));
        public readonly Material Dark = new("tollan-dark", new Color(0.08f, 0.06f, 0.06f));
        public readonly Material Moustache = new("tollan-moustache", new Color(0.25f, 0.14f, 0.08f));
        public readonly Material Eye = new("tollan-eye", new Color(1f, 0.55f, 0.1f), emission: new Color(1f, 0.45f, 0.05f), unlit: true);
        public readonly Material EyeFlare = new("tollan-eye-flare", new Color(1f, 0.5f, 0.1f, 0.35f), unlit: true);
        public readonly Material Steel = new("tollan-steel", new Color(0.72f, 0.74f, 0.8f), emission: new Color(0.08f, 0.08f, 0.1f));
        public readonly Material Pasta = new("tollan-pasta", new Color(1f, 0.86f, 0.35f), emission: new Color(0.35f, 0.28f, 0.05f));
        public readonly Material Sauce = new("tollan-sauce", new Color(0.75f, 0.15f, 0.08f), emission: new Color(0.2f, 0.02f, 0f));
    }

    public static TollanFigure Build(World world, Vector3 at, float facing)
    {
        var look = world.Assets.Get("content/tollan/look", () => new Look());
        var root = world.Obj("Tollan", at).Facing(facing).Tagged(BossPattern.SpeakerTag);
        // Deeper than he is, so a knife held at him from where his bulk stops the player reaches it.
        root.Zone(new Vector3(3.4f, 4.8f, 4f), new Vector3(0, 2.4f, 0.5f));
        world.Obj("Bulk", new Vector3(0, 2f, 0), root).AddComponent<BoxCollider>(c => c.size = new Vector3(2.1f, 4f, 1.6f));

        // Built at a cook's size and drawn a third bigger: he towers over the player.
        var model = world.Obj("Model", Vector3.Zero, root);
        model.transform.localScale = new Vector3(Scale);
        world.Obj("Robe", new Vector3(0, 0.9f, 0), model).Drawn(Shape.Cylinder, new Vector3(1.5f, 1.8f, 1.2f), look.Coat);
        world.Obj("Belly", new Vector3(0, 1.35f, 0.22f), model).Drawn(Shape.Sphere, new Vector3(1.35f, 1.3f, 0.9f), look.Coat);
        world.Obj("Apron", new Vector3(0, 1.05f, 0.72f), model).Drawn(Shape.Box, new Vector3(0.9f, 1.3f, 0.06f), look.Apron);
        var head = world.Obj("Head", new Vector3(0, 2.45f, 0.1f), model).Drawn(Shape.Sphere, new Vector3(0.95f, 0.9f, 0.9f), look.Skin);
        world.Obj("HatBand", new Vector3(0, 0.42f, 0), head).Drawn(Shape.Cylinder, new Vector3(0.82f, 0.18f, 0.82f), look.Hat);
        world.Obj("HatTop", new Vector3(0, 0.85f, 0), head).Drawn(Shape.Cylinder, new Vector3(0.7f, 0.75f, 0.7f), look.Hat);
        world.Obj("HatPuff", new Vector3(0, 1.3f, 0), head).Drawn(Shape.Sphere, new Vector3(1.05f, 0.55f, 1.05f), look.Hat);
        world.Obj("Nose", new Vector3(0, -0.02f, 0.45f), head).Drawn(Shape.Sphere, new Vector3(0.2f, 0.18f, 0.2f), look.Skin);
        foreach (float x in new[] { -0.16f, 0.16f })
        {
            var tuft = world.Obj("Moustache", new Vector3(x, -0.15f, 0.42f), head).Drawn(Shape.Box, new Vector3(0.3f, 0.08f, 0.06f), look.Moustache);
            tuft.transform.localRotation = MathUtil.Euler(0, 0, x < 0 ? 14 : -14);
            world.Obj("Socket", new Vector3(x, 0.12f, 0.38f), head).Drawn(Shape.Sphere, new Vector3(0.2f, 0.16f, 0.1f), look.Dark);
        }
        var leftEye = Eye(world, "LEye", -0.16f, head, look);
        var rightEye = Eye(world, "REye", 0.16f, head, look);

        Arm(world, "LArm", -0.85f, model, look);
        var rightArm = Arm(world, "RArm", 0.85f, model, look);
        Fork(world, rightArm, look);
        // At his belly, a little to his right, where the player standing before him sees it come.
        var pasta = PastaAt(world, model, new Vector3(0.35f, 1.45f, 0.85f), look);

        root.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller(world));
        var cues = root.AddComponent<AnimatedEntityController>();
        var display = FloatingDisplay(world, root);

        return new TollanFigure { Root = root, Cues = cues, LeftEye = leftEye, RightEye = rightEye, Pasta = pasta, Display = display };
    }

    /// Off until a cut lights it: an ember in its socket with a soft flare round it.
    static SceneObject Eye(World world, string name, float x, SceneObject head, Look look)
    {
        var eye = world.Obj(name, new Vector3(x, 0.12f, 0.42f), head).Drawn(Shape.Sphere, new Vector3(0.15f), look.Eye);
        world.Obj("Flare", Vector3.Zero, eye).Drawn(Shape.Sphere, new Vector3(0.32f), look.EyeFlare);
        eye.SetActive(false);
        return eye;
    }

    static SceneObject Arm(World world, string name, float x, SceneObject model, Look look)
    {
        var arm = world.Obj(name, new Vector3(x, 1.9f, 0.1f), model);
        arm.transform.localRotation = MathUtil.Euler(-25, 0, x < 0 ? -18 : 18);
        world.Obj("Sleeve", Vector3.Zero, arm).Drawn(Shape.Capsule, new Vector3(0.34f, 0.5f, 0.34f), look.Coat, new Vector3(0, -0.5f, 0));
        world.Obj("Hand", new Vector3(0, -1.05f, 0), arm).Drawn(Shape.Sphere, new Vector3(0.3f), look.Skin);
        return arm;
    }

    /// A giant fork in his right hand, the pasta's, for the look of it.
    static void Fork(World world, SceneObject arm, Look look)
    {
        var fork = world.Obj("Fork", new Vector3(0, -1.05f, 0), arm);
        fork.transform.localRotation = MathUtil.Euler(25, 0, -18);
        world.Obj("Handle", new Vector3(0, 0.9f, 0), fork).Drawn(Shape.Cylinder, new Vector3(0.1f, 1.9f, 0.1f), look.Steel);
        for (int i = -1; i <= 1; i++)
            world.Obj("Tine", new Vector3(i * 0.13f, 2.05f, 0), fork).Drawn(Shape.Box, new Vector3(0.05f, 0.5f, 0.05f), look.Steel);
    }

    /// The pasta (off until a hook shows it): a coil in front of him whose clips throw it straight
    /// out at the player, whatever his arms do.
    static SceneObject PastaAt(World world, SceneObject model, Vector3 at, Look look)
    {
        // Strands run along +Z, unit length, so the clips stretch them by scale.
        var pasta = world.Obj("Spaghettore", at, model);
        // A little down, at the chest of a player standing before him.
        pasta.transform.localRotation = MathUtil.Euler(8, 0, 0);
        for (int i = 0; i < 7; i++)
        {
            float x = (i - 3) * 0.07f, y = (i % 3 - 1) * 0.06f;
            var strand = world.Obj("Strand", new Vector3(x, y, 0.5f), pasta).Drawn(Shape.Cylinder, new Vector3(0.06f, 1f, 0.06f), look.Pasta);
            strand.transform.localRotation = MathUtil.Euler(90, 0, 0);
        }
        world.Obj("Meatball", new Vector3(0, 0, 1f), pasta).Drawn(Shape.Sphere, new Vector3(0.45f, 0.45f, 0.12f), look.Sauce);
        world.Obj("Tangle", new Vector3(0, 0, 0.05f), pasta).Drawn(Shape.Sphere, new Vector3(0.55f, 0.4f, 0.4f), look.Pasta);
        pasta.transform.localScale = new Vector3(1, 1, PastaRest);
        pasta.SetActive(false);
        return pasta;
    }

    /// His name over his hat, and under it the life display: the bar with the figure of the
    /// last change, shown for a while after each cut. It floats in the world, turned to the camera.
    static NPCHeadupsDisplayController FloatingDisplay(World world, SceneObject root)
    {
        var canvas = world.WorldCanvas("HeadupsDisplay", root, new Vector3(0, 6.6f, 0), new Vector2(320, 124), 0.02f);
        // The kitchen's walls hide it, as they would him.
        canvas.GetComponent<Canvas>()!.occludingLayers = GameLayers.GroundMask;
        world.Label("Name", canvas, new Vector2(0.5f, 0f), new Vector2(320, 36), "TOLLAN", 32, TextAnchor.MiddleCenter, new Vector2(0, 0), new Color(1f, 0.85f, 0.55f));
        // Below the name: the figure of the last change, large enough to read from the push spot, over the bar.
        var stats = world.Rect("Stats", canvas, new Vector2(0.5f, 1f), new Vector2(320, 84));
        world.Rect("Back", stats, new Vector2(0.5f, 0.5f), new Vector2(320, 84)).AddComponent<Image>(i => { i.color = new Color(0.05f, 0.03f, 0.03f, 0.8f); i.raycastTarget = false; });
        var figure = world.Label("Change", stats, new Vector2(0.5f, 0f), new Vector2(300, 48), "", 44, TextAnchor.MiddleCenter, new Vector2(0, 2), Color.white);
        world.Bar("Empty", stats, new Vector2(0.5f, 1f), new Vector2(300, 22), new Color(0.35f, 0.06f, 0.05f), new Vector2(0, -8)).fillAmount = 1;
        var bar = world.Bar("Life", stats, new Vector2(0.5f, 1f), new Vector2(300, 22), new Color(1f, 0.62f, 0.12f), new Vector2(0, -8));
        bar.fillAmount = 1;
        return canvas.AddComponent<NPCHeadupsDisplayController>(d =>
        {
            d.healthBarGroup = stats;
            d.healthBarGraphic = bar;
            d.numericValueTexter = figure;
        });
    }

    static AnimationCurve Keys(params (float t, float v)[] keys) => new(Array.ConvertAll(keys, k => new Keyframe(k.t, k.v)));

    /// The pasta's reach along the player's way: coiled on the fork, then out at him and back.
    static AnimationClip Lash(AnimationClip clip, float shown, float push, float hidden) => clip
        .Track("Model/RArm", TrackProperty.LocalEulerAngles,
            Keys((0, -25), (shown, -25), (push - 0.2f, -70), (push, -5), (hidden, -25)),
            AnimationCurve.Constant(0, clip.length, 0), AnimationCurve.Constant(0, clip.length, 18))
        .Track("Model/Spaghettore", TrackProperty.LocalScale,
            AnimationCurve.Constant(0, clip.length, 1), AnimationCurve.Constant(0, clip.length, 1),
            Keys((0, PastaRest), (push - 0.15f, PastaRest), (push, PastaReach), (push + 0.35f, PastaReach), (hidden, PastaRest)))
        .Event(shown, nameof(TollanController.PastaDisplay))
        .Event(push, nameof(TollanController.PastaPush))
        .Event(push, nameof(AnimatedEntityController.TriggerLabeledEvent), PushCue)
        .Event(hidden, nameof(TollanController.PastaHide));

    /// Points his voice at a talk and opens it.
    static AnimationClip Says(AnimationClip clip, float at, int talk) => clip
        .Event(at, nameof(UberBossPawnTemplate.ChangeBranchSubgroupIndex), talk)
        .Event(at, nameof(UberBossPawnTemplate.Interact));

    /// "IsTalking" and "FirstTalking" open the two greetings from rest; the end of the second
    /// brings the pasta out for the first push and the pasta talk. "IsDamaged" plays the hurt
    /// clip with its pasta push from any state; "Defeated" slumps him and opens his last talk.
    static AnimatorController Controller(World world) => world.Assets.Get("content/tollan/animator", () =>
    {
        var idle = new AnimationClip("tollan-idle", 3f, loop: true)
            .Track("Model/Head", TrackProperty.LocalEulerAngles, Keys((0, 0), (1.5f, 4), (3, 0)), null, Keys((0, -3), (1.5f, 3), (3, -3)))
            .Track("Model/RArm", TrackProperty.LocalEulerAngles, Keys((0, -25), (1.5f, -32), (3, -25)), AnimationCurve.Constant(0, 3, 0), AnimationCurve.Constant(0, 3, 18));
        var talk = new AnimationClip("tollan-talk", 0.8f, loop: true)
            .Track("Model/Head", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.2f, -8), (0.4f, 3), (0.6f, -6), (0.8f, 0)));
        var greet = Says(new AnimationClip("tollan-greet", 0.9f)
            .Track("Model/LArm", TrackProperty.LocalEulerAngles, Keys((0, -25), (0.3f, -150), (0.6f, -120), (0.9f, -25)),
                AnimationCurve.Constant(0, 0.9f, 0), AnimationCurve.Constant(0, 0.9f, -18)), TalkOpensAt, GreetingTalk);
        var second = Says(new AnimationClip("tollan-second", 0.9f)
            .Track("Model/Head", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.4f, 12), (0.9f, 0))), TalkOpensAt, SecondTalk);
        var intro = Says(Lash(new AnimationClip("tollan-pasta-intro", IntroLength), PastaShownAt, PastaPushAt, PastaHiddenAt), IntroTalkAt, PastaTalk);
        var hurt = Lash(new AnimationClip("tollan-hurt", HurtLength), PastaShownAt, PastaPushAt, PastaHiddenAt)
            .Track("Model", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.12f, -14), (0.5f, -6), (1.2f, 0)))
            .Event(EyesOutAt, nameof(TollanController.HideEyes));
        var defeat = Says(new AnimationClip("tollan-defeat", DefeatLength)
            .Track("Model", TrackProperty.LocalEulerAngles, Keys((0, 0), (0.6f, 18), (1.2f, 24), (DefeatLength, 24)))
            .Track("Model", TrackProperty.LocalPosition, null, Keys((0, 0), (1.2f, -0.5f), (DefeatLength, -0.5f))), DefeatTalkAt, DefeatTalk);

        return new AnimatorController("tollan")
            .Bool("IsTalking").Bool("FirstTalking").Trigger("IsDamaged").Trigger("Defeated")
            .State("Idle", idle)
            .State("Greet", greet)
            .State("Talk", talk)
            .State("SecondGreet", second)
            .State("SecondTalk", talk)
            .State("PastaIntro", intro)
            .State("Hurt", hurt)
            .State("Defeated", defeat)
            .Transition(null, "Defeated", AnimatorController.When("Defeated"))
            .Transition(null, "Hurt", AnimatorController.When("IsDamaged"))
            .Transition("Idle", "Greet", AnimatorController.If("IsTalking"))
            .TransitionAtEnd("Greet", "Talk")
            .Transition("Talk", "Idle", AnimatorController.IfNot("IsTalking"))
            .Transition("Idle", "SecondGreet", AnimatorController.If("FirstTalking"))
            .TransitionAtEnd("SecondGreet", "SecondTalk")
            .Transition("SecondTalk", "PastaIntro", AnimatorController.IfNot("FirstTalking"))
            .TransitionAtEnd("PastaIntro", "Idle")
            .TransitionAtEnd("Hurt", "Idle");
    });
}
