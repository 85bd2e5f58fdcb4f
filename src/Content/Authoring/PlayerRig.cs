namespace Rostera.Content.Authoring;

/// The battle player as scenes place it: a body that walks, jumps and crouches, its feet,
/// its eyes with the touch look, a touchpad for axis readers, and its sounds.
public sealed class PlayerRig
{
    public const float StandingHeight = 2f;
    public const float CrouchHeight = 1f;
    public static readonly Vector3 Eyes = new(0, 1.7f, 0);
    public static readonly Vector3 CrouchedEyes = new(0, 0.9f, 0);
    /// The axes the touchpad publishes: the names the older rig's mouse look reads.
    public const string TouchAxisX = "Mouse X";
    public const string TouchAxisY = "Mouse Y";

    public required SceneObject Body { get; init; }
    public required CharacterController Mover { get; init; }
    public required PlayerMovementController Movement { get; init; }
    public required SceneObject Feet { get; init; }
    public required SceneObject Camera { get; init; }
    public required PlayerCameraLook Look { get; init; }
    public required HalfScreenTouchpad Touchpad { get; init; }

    /// Places the player with its feet at `at`, facing `facing` degrees.
    public static PlayerRig Build(World world, Vector3 at, float facing = 0)
    {
        GameLayers.Name();
        var sounds = PlayerSounds.Of(world);

        var body = world.Obj("Player", at).Tagged("Player").OnLayer(GameLayers.Player).Facing(facing);
        var mover = body.AddComponent<CharacterController>(c =>
        {
            c.height = StandingHeight;
            c.radius = 0.45f;
            c.center = new Vector3(0, StandingHeight / 2, 0);
        });

        // The ground sphere is tested here, and steps and landings sound from here.
        var feet = world.Obj("GroundCheck", Vector3.Zero, body);
        var feetSource = feet.AddComponent<AudioSource>(s => s.volume = 0.6f);

        var camera = world.Obj("PlayerCamera", Eyes, body).Tagged("MainCamera");
        camera.AddComponent<Camera>(c => c.fieldOfView = 70);
        var look = camera.AddComponent<PlayerCameraLook>(l =>
        {
            l.m_PlayerBody = body.transform;
            l.m_CrouchingCameraPosition = CrouchedEyes;
            // Battles hand over the stored sensitivity; scenes without a game manager start here.
            l.m_TouchCameraSensitivity = 30;
        });
        var voice = camera.AddComponent<AudioSource>(s => s.volume = 0.5f);

        var movement = body.AddComponent<PlayerMovementController>(m =>
        {
            m.m_LirraCtrl = mover;
            m.m_CanJump = true;
            m.m_GroundCheck = feet.transform;
            m.m_GroundMask = GameLayers.GroundMask;
            m.m_JumpTime = 0.25f;
            m.m_CrouchHeight = CrouchHeight;
            m.m_CeilingLayermask = GameLayers.CeilingMask;
            m.time2TriggerFootstepEvents = 0.35f;
            m.footstepTriggeredEvents = Array.ConvertAll(sounds.Footsteps, clip => (EventList?)new EventList().OnObject(feetSource, "PlayOneShot", clip));
            m.jumpTriggeredEvents = new EventList().OnObject(voice, "PlayOneShot", sounds.Jump);
            m.landingTriggeredEvents = new EventList().OnObject(feetSource, "PlayOneShot", sounds.Landing);
        });

        var touchpad = world.Obj("Touchpad", Vector3.Zero, body).AddComponent<HalfScreenTouchpad>(t =>
        {
            t.horizontalAxisName = TouchAxisX;
            t.verticalAxisName = TouchAxisY;
        });

        return new PlayerRig { Body = body, Mover = mover, Movement = movement, Feet = feet, Camera = camera, Look = look, Touchpad = touchpad };
    }
}
