using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Game.Tests.Support;

/// Frame stepping, scripted keys and solid blocks for the player tests.
static class PlayerWorld
{
    public const float Dt = 1f / 60f;
    public const int Ground = 8;
    public const int Ceiling = 11;
    public const int GroundMask = 1 << Ground | 1 << Ceiling;
    public const int CeilingMask = 1 << Ceiling;

    public static World New(ulong seed = 1) => new(null, seed);

    public static void Frames(this World w, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    /// Down for one frame, up the next.
    public static void Tap(this World w, Key key)
    {
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }

    /// A solid block centred at `center`; the floor of most tests is one of these.
    public static SceneObject Block(this World w, string name, Vector3 center, Vector3 size, int layer = Ground)
    {
        var o = w.CreateObject(name);
        o.layer = layer;
        o.transform.position = center;
        o.AddComponent<BoxCollider>(c => c.size = size);
        return o;
    }

    /// A wide floor whose top is at y = 0.
    public static SceneObject Floor(this World w, float size = 120) => w.Block("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public static float Yaw(this Transform t) => MathUtil.Bearing(t.forward);

    /// Degrees below the horizon the transform looks (negative is up).
    public static float Pitch(this Transform t) => -MathF.Asin(Math.Clamp(t.forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    public static Vector2 Flat(this Vector3 v) => new(v.X, v.Z);
}

/// A player body as the scenes build it: feet at the object's origin, a capsule two units
/// high, the ground check at the feet and the camera at eye height.
sealed class TestPlayer
{
    public const float StandingHeight = 2f;
    public const float CrouchHeight = 1f;
    public static readonly Vector3 EyePosition = new(0, 1.7f, 0);
    public static readonly Vector3 CrouchEyePosition = new(0, 0.9f, 0);

    public required SceneObject body;
    public required CharacterController mover;
    public required PlayerMovementController movement;
    public required SceneObject camera;
    public required PlayerCameraLook look;

    public Vector3 position => body.transform.position;

    public static TestPlayer At(World w, Vector3 feet, Action<PlayerMovementController>? configure = null)
    {
        var body = w.CreateObject("Player");
        body.tag = "Player";
        body.layer = 9;
        body.transform.position = feet;
        var groundCheck = w.CreateObject("GroundCheck", body.transform);
        var mover = body.AddComponent<CharacterController>(c =>
        {
            c.height = StandingHeight;
            c.radius = 0.5f;
            c.center = new Vector3(0, StandingHeight / 2, 0);
        });
        var movement = body.AddComponent<PlayerMovementController>(m =>
        {
            m.m_LirraCtrl = mover;
            m.m_GroundCheck = groundCheck.transform;
            m.m_GroundMask = PlayerWorld.GroundMask;
            m.m_CeilingLayermask = PlayerWorld.CeilingMask;
            m.m_CanJump = true;
            m.m_JumpTime = 0.25f;
            m.m_CrouchHeight = CrouchHeight;
            m.time2TriggerFootstepEvents = 0.25f;
            configure?.Invoke(m);
        });
        var camera = w.CreateObject("PlayerCamera", body.transform);
        camera.tag = "MainCamera";
        camera.transform.localPosition = EyePosition;
        var look = camera.AddComponent<PlayerCameraLook>(l =>
        {
            l.m_PlayerBody = body.transform;
            l.m_CrouchingCameraPosition = CrouchEyePosition;
            l.m_TouchCameraSensitivity = 30;
        });
        return new TestPlayer { body = body, mover = mover, movement = movement, camera = camera, look = look };
    }
}

/// Notes every call an event list makes on it, in order.
sealed class EventRecorder : Component
{
    public readonly List<string> calls = new();

    public void Note(string what) => calls.Add(what);

    public int Count(string what) => calls.Count(c => c == what);
}
