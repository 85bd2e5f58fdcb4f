using Rostera.Content.Hazards;

namespace Rostera.Content.FirstBattle;

/// Vesko as the back room has him: a root tagged "Vesko" that holds the cut volume and his
/// three components and never slides, a model child the dodge moves and the animator plays,
/// his blue left eye and the spot he dodges to.
public sealed class BackRoomVesko
{
    public required SceneObject Root { get; init; }
    public required SceneObject Model { get; init; }
    public required SceneObject Eye { get; init; }
    public required SceneObject EvadeMarker { get; init; }

    sealed class Look
    {
        public readonly Material Bone = new("back-room-bone", new Color(0.92f, 0.9f, 0.84f));
        public readonly Material Coat = new("back-room-coat", new Color(0.12f, 0.36f, 0.5f));
        public readonly Material Dark = new("back-room-dark", new Color(0.05f, 0.05f, 0.08f));
        public readonly Material Glow = new("back-room-eye", new Color(0.2f, 0.75f, 1f), emission: new Color(0.2f, 0.75f, 1f));
    }

    public static BackRoomVesko Build(World world, Vector3 at)
    {
        var look = world.Assets.Get("content/first-battle/vesko-look", () => new Look());
        // Facing south, down the room at the player.
        var root = world.Obj("Vesko", at).Facing(180).Tagged("Vesko");
        root.Zone(new Vector3(1.8f, 3f, 1.8f), new Vector3(0, 1.5f, 0));
        root.AddComponent<AudioSource>(s => s.volume = 0.8f);
        // Solid, so the player stops in front of him rather than walking through.
        world.Obj("Bulk", new Vector3(0, 1.2f, 0), root).AddComponent<BoxCollider>(c => c.size = new Vector3(0.8f, 2.4f, 0.6f));

        var model = world.Obj("Model", Vector3.Zero, root);
        foreach (float x in new[] { -0.17f, 0.17f })
            world.Obj("Leg", new Vector3(x, 0.45f, 0), model).Drawn(Shape.Cylinder, new Vector3(0.12f, 0.9f, 0.12f), look.Bone);
        var upper = world.Obj("Upper", new Vector3(0, 0.9f, 0), model);
        world.Obj("Coat", new Vector3(0, 0.42f, 0), upper).Drawn(Shape.Box, new Vector3(0.9f, 0.85f, 0.5f), look.Coat);
        var shoulders = world.Obj("Shoulders", new Vector3(0, 0.78f, 0), upper);
        foreach (var (name, x) in new[] { ("LArm", -0.5f), ("RArm", 0.5f) })
        {
            var arm = world.Obj(name, new Vector3(x, 0, 0), shoulders);
            world.Obj("Sleeve", Vector3.Zero, arm).Drawn(Shape.Cylinder, new Vector3(0.18f, 0.6f, 0.18f), look.Coat, new Vector3(0, -0.3f, 0));
        }
        var head = world.Obj("Head", new Vector3(0, 1.16f, 0), upper).Drawn(Shape.Sphere, new Vector3(0.64f, 0.6f, 0.6f), look.Bone);
        world.Obj("LSocket", new Vector3(-0.14f, 0.05f, 0.25f), head).Drawn(Shape.Sphere, new Vector3(0.16f), look.Dark);
        world.Obj("RSocket", new Vector3(0.14f, 0.05f, 0.25f), head).Drawn(Shape.Sphere, new Vector3(0.16f), look.Dark);
        world.Obj("Grin", new Vector3(0, -0.13f, 0.28f), head).Drawn(Shape.Box, new Vector3(0.36f, 0.04f, 0.03f), look.Dark);
        var eye = world.Obj("LBlueEye", new Vector3(-0.14f, 0.05f, 0.3f), head).Drawn(Shape.Sphere, new Vector3(0.14f), look.Glow);

        model.AddComponent<Animator>(a => a.runtimeAnimatorController = Controller(world));
        model.AddComponent<VeskoAnimationEvents>();

        // To his left as he faces the player, so he leans out of the knife's way.
        var marker = world.Obj("VeskoEvadePos", new Vector3(2.2f, 0, 0.3f), root);
        return new BackRoomVesko { Root = root, Model = model, Eye = eye, EvadeMarker = marker };
    }

    /// "Evade" leans him over and back; "PushBack" swings his right arm out.
    static AnimatorController Controller(World world) => world.Assets.Get("content/first-battle/vesko-animator", () =>
    {
        var idle = new AnimationClip("back-room-idle", 2.6f, loop: true)
            .Track("Upper/Head", TrackProperty.LocalEulerAngles, null, null,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(1.3f, 6), new Keyframe(2.6f, 0)));
        var evade = new AnimationClip("back-room-evade", 0.9f)
            .Track("Upper", TrackProperty.LocalEulerAngles, null, null,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, -18), new Keyframe(0.6f, -18), new Keyframe(0.9f, 0)));
        var push = new AnimationClip("back-room-push", 0.5f)
            .Track("Upper/Shoulders/RArm", TrackProperty.LocalEulerAngles,
                new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.12f, -95), new Keyframe(0.3f, -95), new Keyframe(0.5f, 0)),
                AnimationCurve.Constant(0, 0.5f, 0), AnimationCurve.Constant(0, 0.5f, 0));
        return new AnimatorController("back-room-vesko")
            .Trigger("Evade").Trigger("PushBack")
            .State("Idle", idle)
            .State("Evade", evade)
            .State("PushBack", push)
            .Transition(null, "Evade", AnimatorController.When("Evade"))
            .Transition(null, "PushBack", AnimatorController.When("PushBack"))
            .TransitionAtEnd("Evade", "Idle")
            .TransitionAtEnd("PushBack", "Idle");
    });
}
