/*
 * Assembles the boss from primitive shapes and gives her the animator that moves her and times her
 * talk and push. `Build` makes a root with a zone and a solid body, hangs the model under it, and
 * returns the root and both heads so that other code can swap the faces. The clips made in
 * `Controller` find the parts by object path and call hooks by method name on `LirraController`,
 * `LirraVoice` and `AnimatedEntityController`. `Build` adds none of those components, so its
 * caller has to supply them.
 */
using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Lirra;

/// The boss as she stands at the far end of her hall: the player's own reflection in a long
/// coat, with two heads on one neck (her own face, and the cracked mirror-face with red eyes
/// that shows while she pushes) and her animator, whose clips call her hooks.
public sealed class LirraFigure
{
    public const float Height = 2.3f;
    /// When the talk opens after she takes the floor: once she has turned to speak.
    public const float TalkOpensAt = 0.5f;
    /// The push: her arm swings out, the hook puts the player back, and the face comes back.
    public const float PushHookAt = 0.3f, FaceBackAt = 1.4f, PushLength = 1.6f;
    /// The label her push calls on her cues, for the push sound.
    public const string PushCue = "Push";

    public required SceneObject Root { get; init; }
    /// <summary>
    /// Both heads sit at the same point on the neck, so only one should be active at a time or they
    /// show through each other. `Build` hands them over with this one on and `EvilHead` off.
    /// </summary>
    public required SceneObject NormalHead { get; init; }
    public required SceneObject EvilHead { get; init; }

    /// <summary>
    /// One set of materials for the whole figure, fetched in `Build` through a single asset key and
    /// passed down to the arms.
    /// </summary>
    sealed class Look
    {
        public readonly Material Coat = new("lirra-coat", new Color(0.42f, 0.16f, 0.5f));
        public readonly Material Trim = new("lirra-trim", new Color(0.85f, 0.75f, 0.35f), emission: new Color(0.2f, 0.15f, 0.02f));
        public readonly Material Skin = new("lirra-skin", new Color(0.93f, 0.78f, 0.68f));
        public readonly Material Hair = new("lirra-hair", new Color(0.2f, 0.12f, 0.1f));
        public readonly Material Ink = new("lirra-ink", new Color(0.08f, 0.06f, 0.1f));
        public readonly Material Glass = new("lirra-glass", new Color(0.55f, 0.75f, 0.85f), emission: new Color(0.08f, 0.15f, 0.2f));
        public readonly Material Crack = new("lirra-crack", new Color(0.05f, 0.02f, 0.05f));
        public readonly Material Ember = new("lirra-ember", new Color(1f, 0.12f, 0.1f), emission: new Color(1f, 0.1f, 0.05f));
    }

    public static LirraFigure Build(World world, Vector3 at, float facing)
    {
        var look = world.Assets.Get("content/lirra/look", () => new Look());
        var root = world.Obj("Lirra", at).Facing(facing).Tagged(BossPattern.SpeakerTag);
        // Wider than the solid box below it by 0.65 at each side and 0.75 at front and back, so a
        // player stopped by the box can still stand inside the zone.
        root.Zone(new Vector3(2.2f, 3f, 2.2f), new Vector3(0, 1.5f, 0));
        // Solid, so the player is stopped in front of her rather than walking through.
        world.Obj("Bulk", new Vector3(0, 1.2f, 0), root).AddComponent<BoxCollider>(c => c.size = new Vector3(0.9f, 2.4f, 0.7f));

        // The names and nesting from here down are part of the animation: the clips address
        // "Model/Neck", "Model/Shoulders/LArm" and "Model/Shoulders/RArm". Renaming or reparenting
        // one of these means changing its tracks in `Controller` too.
        var model = world.Obj("Model", Vector3.Zero, root);
        world.Obj("Coat", new Vector3(0, 0.75f, 0), model).Drawn(Shape.Cylinder, new Vector3(0.95f, 1.5f, 0.7f), look.Coat);
        world.Obj("Hem", new Vector3(0, 0.08f, 0), model).Drawn(Shape.Cylinder, new Vector3(1.0f, 0.12f, 0.75f), look.Trim);
        world.Obj("Chest", new Vector3(0, 1.6f, 0), model).Drawn(Shape.Box, new Vector3(0.8f, 0.5f, 0.5f), look.Coat);
        world.Obj("Belt", new Vector3(0, 1.3f, 0), model).Drawn(Shape.Box, new Vector3(0.84f, 0.1f, 0.54f), look.Trim);
        var shoulders = world.Obj("Shoulders", new Vector3(0, 1.8f, 0), model);
        Arm(world, "LArm", -0.48f, shoulders, look);
        Arm(world, "RArm", 0.48f, shoulders, look);

        // An empty pivot for both heads, so the neck tracks move whichever face is showing.
        var neck = world.Obj("Neck", new Vector3(0, 2.0f, 0), model);
        var normal = world.Obj("NormalHead", Vector3.Zero, neck);
        normal.Drawn(Shape.Sphere, new Vector3(0.5f, 0.56f, 0.5f), look.Skin, new Vector3(0, 0.25f, 0));
        normal.Drawn(Shape.Sphere, new Vector3(0.56f, 0.4f, 0.56f), look.Hair, new Vector3(0, 0.42f, -0.04f));
        normal.Drawn(Shape.Box, new Vector3(0.14f, 0.5f, 0.3f), look.Hair, new Vector3(0, 0.1f, -0.2f));
        // Eyes and mouth lie on the +z side and the hair falls on the -z side, which makes +z her
        // front for `facing`.
        normal.Drawn(Shape.Sphere, new Vector3(0.08f), look.Ink, new Vector3(-0.1f, 0.27f, 0.23f));
        normal.Drawn(Shape.Sphere, new Vector3(0.08f), look.Ink, new Vector3(0.1f, 0.27f, 0.23f));
        normal.Drawn(Shape.Box, new Vector3(0.14f, 0.03f, 0.02f), look.Ink, new Vector3(0, 0.12f, 0.245f));

        var evil = world.Obj("EvilHead", Vector3.Zero, neck);
        evil.Drawn(Shape.Box, new Vector3(0.54f, 0.62f, 0.5f), look.Glass, new Vector3(0, 0.28f, 0));
        evil.Drawn(Shape.Box, new Vector3(0.04f, 0.6f, 0.02f), look.Crack, new Vector3(0.05f, 0.3f, 0.255f));
        evil.Drawn(Shape.Box, new Vector3(0.3f, 0.04f, 0.02f), look.Crack, new Vector3(-0.08f, 0.38f, 0.255f));
        evil.Drawn(Shape.Sphere, new Vector3(0.12f), look.Ember, new Vector3(-0.12f, 0.32f, 0.25f));
        evil.Drawn(Shape.Sphere, new Vector3(0.12f), look.Ember, new Vector3(0.12f, 0.32f, 0.25f));
        evil.Drawn(Shape.Box, new Vector3(0.3f, 0.06f, 0.02f), look.Ember, new Vector3(0, 0.12f, 0.255f));
        // Shards standing off the crown, like a broken frame.
        for (int i = -1; i <= 1; i++)
            evil.Drawn(Shape.Box, new Vector3(0.08f, 0.3f, 0.08f), look.Glass, new Vector3(0.18f * i, 0.68f - 0.05f * MathF.Abs(i), 0));
        evil.SetActive(false);

        // The animator sits on the root because the track paths start at its child "Model".
        root.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller(world));
        return new LirraFigure { Root = root, NormalHead = normal, EvilHead = evil };
    }

    /// <summary>
    /// The arm object is an empty pivot at the shoulder with sleeve and hand hung below it, so
    /// turning the pivot swings the whole arm.
    /// </summary>
    static void Arm(World world, string name, float x, SceneObject shoulders, Look look)
    {
        var arm = world.Obj(name, new Vector3(x, 0, 0), shoulders);
        // The sign of `x` picks the outward lean: -0.48 gives -8 degrees, 0.48 gives 8. The arm
        // tracks hold these same values on z, so change both together or the arm jumps when a clip
        // takes over.
        arm.transform.localRotation = MathUtil.Euler(0, 0, x < 0 ? -8 : 8);
        world.Obj("Sleeve", Vector3.Zero, arm).Drawn(Shape.Cylinder, new Vector3(0.2f, 0.75f, 0.2f), look.Coat, new Vector3(0, -0.37f, 0));
        world.Obj("Hand", new Vector3(0, -0.78f, 0), arm).Drawn(Shape.Sphere, new Vector3(0.17f), look.Skin);
    }

    /// "IsTalking" turns her to speak (and opens the talk); "PlayerPush" swings her arm out at
    /// any moment. The clips' events are her hooks; "OpenTalk" is the voice's.
    static AnimatorController Controller(World world) => world.Assets.Get("content/lirra/animator", () =>
    {
        // The curves are given in x, y, z order, so this one tilts the head sideways to 4 degrees
        // and back. It ends on its starting value, which keeps the loop seamless.
        var idle = new AnimationClip("lirra-idle", 3f, loop: true)
            .Track("Model/Neck", TrackProperty.LocalEulerAngles, null, null,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(1.5f, 4), new Keyframe(3f, 0)));
        // The arm reaches -50 at 0.4, just before the talk opens at 0.5. `TalkOpensAt` has to stay
        // within the 0.6 length for its event to be reached.
        var turnToTalk = new AnimationClip("lirra-talk-start", 0.6f)
            .Track("Model/Shoulders/LArm", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.4f, -50)), AnimationCurve.Constant(0, 0.6f, 0), AnimationCurve.Constant(0, 0.6f, -8))
            .Event(0, nameof(LirraController.EndDialogueWaiting))
            .Event(TalkOpensAt, nameof(LirraVoice.OpenTalk));
        // Starts and ends at -50, the pose the previous clip leaves the arm in.
        var talking = new AnimationClip("lirra-talking", 1.2f, loop: true)
            .Track("Model/Shoulders/LArm", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, -50), new Keyframe(0.6f, -35), new Keyframe(1.2f, -50)), AnimationCurve.Constant(0, 1.2f, 0), AnimationCurve.Constant(0, 1.2f, -8))
            .Track("Model/Neck", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, -6), new Keyframe(0.9f, 3), new Keyframe(1.2f, 0)));
        // `FinalWait` hangs on the last frame, so a push that cuts in earlier leaves it uncalled.
        var talkEnd = new AnimationClip("lirra-talk-end", 0.3f)
            .Track("Model/Shoulders/LArm", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, -50), new Keyframe(0.3f, 0)), AnimationCurve.Constant(0, 0.3f, 0), AnimationCurve.Constant(0, 0.3f, -8))
            .Event(0.3f, nameof(LirraController.FinalWait));
        // The arm is fully out at 0.25, just ahead of the hook at 0.3, and back down at 1.3 before
        // the face returns at 1.4. Keep the hook times in that order and no later than
        // `PushLength`, whose own event hands over to the wait for the next talk.
        var push = new AnimationClip("lirra-push", PushLength)
            .Track("Model/Shoulders/RArm", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.25f, -95), new Keyframe(0.9f, -95), new Keyframe(1.3f, 0)),
                AnimationCurve.Constant(0, PushLength, 0), AnimationCurve.Constant(0, PushLength, 8))
            .Event(PushHookAt, nameof(LirraController.InvokePush))
            .Event(PushHookAt, nameof(AnimatedEntityController.TriggerLabeledEvent), PushCue)
            .Event(FaceBackAt, nameof(LirraController.ResetHead))
            .Event(PushLength, nameof(LirraController.Wait2Dialogue));
        // A talk runs Idle, TalkStart, Talking, TalkEnd, Idle. Clearing "IsTalking" during
        // TalkStart takes effect only once Talking is reached. Push can start from any state and
        // returns to Idle, so if "IsTalking" is still set then, TalkStart plays again and calls
        // its hooks a second time.
        return new AnimatorController("lirra")
            .Bool("IsTalking").Trigger("PlayerPush")
            .State("Idle", idle)
            .State("TalkStart", turnToTalk)
            .State("Talking", talking)
            .State("TalkEnd", talkEnd)
            .State("Push", push)
            .Transition(null, "Push", AnimatorController.When("PlayerPush"))
            .Transition("Idle", "TalkStart", AnimatorController.If("IsTalking"))
            .TransitionAtEnd("TalkStart", "Talking")
            .Transition("Talking", "TalkEnd", AnimatorController.IfNot("IsTalking"))
            .TransitionAtEnd("TalkEnd", "Idle")
            .TransitionAtEnd("Push", "Idle");
    });
}
