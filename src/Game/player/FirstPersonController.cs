namespace Rostera.Game;

/// The older player rig: walks and runs on "Horizontal"/"Vertical" (Left Shift runs), jumps on
/// "Jump", sticks to slopes, bobs the camera and sounds its steps, with a mouse look. Scripted
/// scenes stop it through two locks: one for walking and jumping, one for the view.
public class FirstPersonController : Component
{
    const float SoftLandingSpeed = 2f;

    public CharacterController m_CharacterController = null!;
    public float m_WalkSpeed = 5f;
    public float m_RunSpeed = 10f;
    public float m_JumpSpeed = 10f;
    public float m_StickToGroundForce = 10f;
    /// What counts as ground when the walk follows a slope.
    public int m_GroundMask = Layers.AllMask;
    public float m_GravityMultiplier = 2f;
    public MouseLook m_MouseLook = new();
    public bool m_UseFovKick = true;
    public float m_FovKick = 8f;
    public float m_FovKickTime = 0.25f;
    public bool m_UseHeadBob = true;
    public float m_HeadBobHeight = 0.06f;
    public float m_HeadBobSway = 0.04f;
    public float m_JumpBobDepth = 0.12f;
    public float m_JumpBobTime = 0.3f;
    /// Metres walked per footstep; running lengthens the stride by m_RunStepLengthen.
    public float m_StepInterval = 1.6f;
    public float m_RunStepLengthen = 0.7f;
    public AudioSource? m_AudioSource;
    public AudioClip[] m_FootstepSounds = Array.Empty<AudioClip>();
    public AudioClip? m_JumpSound;
    public AudioClip? m_LandSound;

    [RuntimeState] public Transform? m_Camera;
    [RuntimeState] public Camera? m_CameraLens;
    [RuntimeState] public Vector3 m_MoveDir;
    [RuntimeState] public bool m_Jump;
    [RuntimeState] public bool m_PreviouslyGrounded;
    [RuntimeState] public bool m_Jumping;
    [RuntimeState] public bool m_IsWalking = true;
    [RuntimeState] Vector3 m_OriginalCameraPosition;
    [RuntimeState] float m_OriginalFov;
    [RuntimeState] float m_StepCycle;
    [RuntimeState] float m_NextStep;
    [RuntimeState] float m_BobPhase;
    [RuntimeState] float m_JumpBobLeft;
    [RuntimeState] int m_LastFootstep = -1;
    [RuntimeState] bool m_HasMoved;

    public bool m_MovementLocked = false;
    public bool m_CameraLocked = false;

    protected override void Start()
    {
        m_Camera = World.FindWithTag("MainCamera")?.transform;
        if (m_Camera is null)
        {
            World.Log.Error($"{sceneObject.name}: FirstPersonController found no object tagged \"MainCamera\"; the view stays still.");
        }
        else
        {
            m_OriginalCameraPosition = m_Camera.localPosition;
            m_CameraLens = m_Camera.sceneObject.GetComponent<Camera>();
            m_MouseLook.Init(transform, m_Camera);
        }
        if (m_CameraLens is not null) m_OriginalFov = m_CameraLens.fieldOfView;
        m_NextStep = m_StepCycle + m_StepInterval / 2;
        m_Jumping = false;
        // Placed on its feet: the first frame on the ground is no landing.
        m_PreviouslyGrounded = true;
    }

    protected override void Update()
    {
        bool paused = Time.timeScale <= 0;
        // A paused game holds the view still.
        if (!m_CameraLocked && !paused && m_Camera is not null)
            m_MouseLook.LookRotation(Input, transform, m_Camera, Time.unscaledDeltaTime);

        m_MouseLook.UpdateCursorLock(Input, World.App, paused);

        if (!m_Jump && !m_MovementLocked) m_Jump = Input.GetButtonDown("Jump");

        // Until the first physics step the mover cannot know the ground under it.
        if (!m_HasMoved) return;
        bool grounded = m_CharacterController.isGrounded;
        if (!m_PreviouslyGrounded && grounded)
        {
            // Settling a hand's breadth onto the floor is no landing to hear.
            if (m_Jumping || m_MoveDir.Y < -SoftLandingSpeed)
            {
                m_JumpBobLeft = m_JumpBobTime;
                PlaySound(m_LandSound);
            }
            m_NextStep = m_StepCycle + 0.5f;
            m_MoveDir.Y = 0;
            m_Jumping = false;
        }
        if (!grounded && !m_Jumping && m_PreviouslyGrounded) m_MoveDir.Y = 0;
        m_PreviouslyGrounded = grounded;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        var input = ReadInput(out float speed);

        // Walk along the ground under the rig, so slopes neither launch nor slow it.
        var desired = transform.forward * input.Y + transform.right * input.X;
        desired.Y = 0;
        var half = m_CharacterController.height / 2;
        var centre = transform.TransformPoint(m_CharacterController.center);
        if (World.Physics.Raycast(centre, -Vector3.UnitY, out var hit, half + 0.3f, m_GroundMask) && hit.normal != Vector3.Zero)
        {
            var n = Vector3.Normalize(hit.normal);
            desired -= n * Vector3.Dot(desired, n);
        }
        if (desired.LengthSquared() > 1e-8f) desired = Vector3.Normalize(desired) * Math.Min(1f, input.Length());

        if (!m_MovementLocked)
        {
            m_MoveDir.X = desired.X * speed;
            m_MoveDir.Z = desired.Z * speed;
        }

        if (m_CharacterController.isGrounded)
        {
            m_MoveDir.Y = -m_StickToGroundForce;
            if (m_Jump)
            {
                m_MoveDir.Y = m_JumpSpeed;
                PlaySound(m_JumpSound);
                m_Jump = false;
                m_Jumping = true;
            }
        }
        else m_MoveDir += World.Physics.gravity * m_GravityMultiplier * dt;

        m_CharacterController.Move(m_MoveDir * dt);
        m_HasMoved = true;

        ProgressStepCycle(speed, input, dt);
        UpdateCameraPosition(speed, dt);
    }

    Vector2 ReadInput(out float speed)
    {
        var input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        m_IsWalking = !Input.GetKey(Key.LeftShift);
        speed = m_IsWalking ? m_WalkSpeed : m_RunSpeed;
        // Diagonals are no faster than straight lines.
        if (input.LengthSquared() > 1) input = Vector2.Normalize(input);
        return input;
    }

    void ProgressStepCycle(float speed, Vector2 input, float dt)
    {
        var v = m_CharacterController.velocity;
        float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (flat > 0.1f && input != Vector2.Zero)
            m_StepCycle += (flat + speed * (m_IsWalking ? 1f : m_RunStepLengthen)) * dt * 0.5f;
        if (m_StepCycle <= m_NextStep) return;
        m_NextStep = m_StepCycle + m_StepInterval;
        if (m_CharacterController.isGrounded) PlayFootstep();
    }

    void PlayFootstep()
    {
        if (m_AudioSource is null || m_FootstepSounds.Length == 0) return;
        // In turn, not drawn: the world's random source belongs to the fight.
        m_LastFootstep = (m_LastFootstep + 1) % m_FootstepSounds.Length;
        m_AudioSource.PlayOneShot(m_FootstepSounds[m_LastFootstep]);
    }

    void UpdateCameraPosition(float speed, float dt)
    {
        if (m_Camera is null) return;
        var v = m_CharacterController.velocity;
        float flat = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        var offset = Vector3.Zero;
        if (m_UseHeadBob && flat > 0.1f && m_CharacterController.isGrounded)
        {
            // One bob cycle per two steps: down on each footfall, swaying side to side.
            m_BobPhase += flat * dt * MathF.PI / Math.Max(0.1f, m_StepInterval * 0.5f);
            offset = new Vector3(MathF.Sin(m_BobPhase * 0.5f) * m_HeadBobSway, -MathF.Abs(MathF.Sin(m_BobPhase)) * m_HeadBobHeight, 0);
        }
        if (m_JumpBobLeft > 0)
        {
            m_JumpBobLeft = Math.Max(0, m_JumpBobLeft - dt);
            float t = 1 - m_JumpBobLeft / m_JumpBobTime;
            offset.Y -= MathF.Sin(t * MathF.PI) * m_JumpBobDepth;
        }
        m_Camera.localPosition = m_OriginalCameraPosition + offset;

        if (m_UseFovKick && m_CameraLens is not null)
        {
            bool kicking = !m_IsWalking && flat > 0.1f;
            float target = m_OriginalFov + (kicking ? m_FovKick : 0);
            float rate = m_FovKick / Math.Max(0.01f, m_FovKickTime);
            m_CameraLens.fieldOfView = MathUtil.MoveTowards(m_CameraLens.fieldOfView, target, rate * dt);
        }
    }

    void PlaySound(AudioClip? clip)
    {
        if (m_AudioSource is not null && clip is not null) m_AudioSource.PlayOneShot(clip);
    }

    protected override void OnDisable() => MouseLook.Release(World.App);

    // Operations scripted scenes reach by named message.

    public void SetCameraSensitivity(float newSensitivity)
    {
        m_MouseLook.XSensitivity = newSensitivity;
        m_MouseLook.YSensitivity = newSensitivity;
    }

    public void StopMove()
    {
        m_MoveDir.X = 0;
        m_MoveDir.Z = 0;
        m_MovementLocked = true;
        m_CameraLocked = true;
    }

    public void MovementLock()
    {
        m_MoveDir.X = 0;
        m_MoveDir.Z = 0;
        m_MovementLocked = true;
    }

    public void MovementUnlock() => m_MovementLocked = false;

    public void CameraLock() => m_CameraLocked = true;

    public void CameraUnlock() => m_CameraLocked = false;

    /// Faces the camera the world's neutral way and carries on from there, so the next mouse
    /// movement turns from this view instead of snapping back to the old one.
    public void ResetMouseLook()
    {
        if (m_Camera is null) return;
        m_Camera.rotation = Quaternion.Identity;
        m_MouseLook.Init(transform, m_Camera);
    }
}
