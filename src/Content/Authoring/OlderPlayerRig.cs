namespace Rostera.Content.Authoring;

/// The older player as scenes place it: a body that walks, runs and jumps with a mouse look,
/// its eyes, a touchpad that feeds the look on touch screens, and its sounds. Scripted scenes
/// stop and free it by named messages to the body ("StopMove", "MovementLock", ...).
public sealed class OlderPlayerRig
{
    public const float Height = 2f;
    public static readonly Vector3 Eyes = new(0, 1.7f, 0);
    /// The options slider's touch sensitivity (10 to 50) turned into the mouse look's: 30 gives 2.
    public const float MouseFromTouchSensitivity = 2f / 30f;

    public required SceneObject Body { get; init; }
    public required CharacterController Mover { get; init; }
    public required FirstPersonController Controller { get; init; }
    public required SceneObject Camera { get; init; }
    public required HalfScreenTouchpad Touchpad { get; init; }

    /// Places the player with its feet at `at`, facing `facing` degrees.
    public static OlderPlayerRig Build(World world, Vector3 at, float facing = 0)
    {
        GameLayers.Name();
        var sounds = PlayerSounds.Of(world);

        var body = world.Obj("Player", at).Tagged("Player").OnLayer(GameLayers.Player).Facing(facing);
        var mover = body.AddComponent<CharacterController>(c =>
        {
            c.height = Height;
            c.radius = 0.45f;
            c.center = new Vector3(0, Height / 2, 0);
        });
        var steps = body.AddComponent<AudioSource>(s => s.volume = 0.6f);

        var camera = world.Obj("PlayerCamera", Eyes, body).Tagged("MainCamera");
        camera.AddComponent<Camera>(c => c.fieldOfView = 70);

        var controller = body.AddComponent<FirstPersonController>(f =>
        {
            f.m_CharacterController = mover;
            f.m_GroundMask = GameLayers.GroundMask;
            f.m_AudioSource = steps;
            f.m_FootstepSounds = sounds.Footsteps;
            f.m_JumpSound = sounds.Jump;
            f.m_LandSound = sounds.Landing;
        });

        // The game manager talks to the camera; the rig listens on the body.
        camera.AddComponent<OlderRigCameraRelay>(r => r.controller = controller);

        var touchpad = world.Obj("Touchpad", Vector3.Zero, body).AddComponent<HalfScreenTouchpad>(t =>
        {
            t.horizontalAxisName = PlayerRig.TouchAxisX;
            t.verticalAxisName = PlayerRig.TouchAxisY;
        });

        return new OlderPlayerRig { Body = body, Mover = mover, Controller = controller, Camera = camera, Touchpad = touchpad };
    }
}
