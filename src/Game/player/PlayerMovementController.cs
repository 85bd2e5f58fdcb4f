/*
 * Update runs Move and then the crouch toggle, so the toggle relies on the ground check made in
 * that same frame. Move sends two displacements through the character controller, first the walk
 * and then the vertical velocity, and afterwards measures the distance really covered to pace the
 * footstep events. Start has to read the standing height before any crouch shrinks the controller,
 * because standing up restores it. Clearing canReceiveMovementInput skips all of this, leaving
 * velocity and timers as they were.
 */
namespace Rostera.Game;

/// Walks the first-person player relative to where the body faces, with gravity, a jump that
/// grows while "Jump" is held, crouching under low ceilings and footstep, jump and landing events.
public class PlayerMovementController : Component
{
    static readonly Slot<PlayerMovementController> slot = new();
    public static PlayerMovementController? Instance { get => slot.Value; set => slot.Value = value; }

    public CharacterController m_LirraCtrl = null!;
    public float m_Speed = 12;
    public float m_CrouchSpeed = 3;
    public float m_Gravity = -9.81f;
    public float m_JumpHeight = 3;
    public bool canReceiveMovementInput = true;
    public bool m_CanJump;
    public Transform m_GroundCheck = null!;
    public float m_GroundDistance = 0.4f;
    public int m_GroundMask;
    [RuntimeState] public Vector3 m_Velocity;
    [RuntimeState] public bool m_IsGrounded;
    public float m_JumpTime;
    [RuntimeState] public float m_JumpTimeCounter;
    [RuntimeState] public bool m_isJumping;
    public float m_CrouchHeight;
    public int m_CeilingLayermask;
    public float m_StandingHeight = 1;
    [RuntimeState] public bool m_IsCrouching;
    public float time2TriggerFootstepEvents;
    public EventList?[] footstepTriggeredEvents = Array.Empty<EventList?>();
    public EventList? jumpTriggeredEvents;
    public EventList? landingTriggeredEvents;
    [RuntimeState] public int currentFootstepEventIndex;
    [RuntimeState] public float footstepEventTimer;
    /// <summary>
    /// True whenever the ground check fails, so walking off a ledge also leads to a landing event.
    /// m_isJumping is narrower: it marks a jump still being boosted by the held button.
    /// </summary>
    [RuntimeState] public bool isJumping;
    [RuntimeState] public Vector3 currentPos;
    [RuntimeState] public Vector3 LastPos;

    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        // One player per scene: a second movement removes itself so the slot stays the only live one.
        else World.Destroy(this);
    }

    protected override void Start()
    {
        // Replaces any configured value with the controller's own height.
        m_StandingHeight = m_LirraCtrl.height;
        currentPos = LastPos = transform.position;
    }

    protected override void Update()
    {
        // A held player gets no walking, no gravity and no events: held in the air, it stays there.
        if (!canReceiveMovementInput) return;
        Move();
        if (Input.GetButtonDown("Crouch") && m_IsGrounded) ToggleCrouch();
    }

    public void SetMovementInput(bool newMovementInputValue) => canReceiveMovementInput = newMovementInputValue;

    void Move()
    {
        float dt = Time.deltaTime;

        m_IsGrounded = World.Physics.CheckSphere(m_GroundCheck.position, m_GroundDistance, m_GroundMask);
        if (m_IsGrounded)
        {
            // A small downward speed keeps the mover pressed to the ground.
            if (m_Velocity.Y < 0) m_Velocity.Y = -2f;
            if (isJumping)
            {
                isJumping = false;
                landingTriggeredEvents?.Invoke();
            }
        }
        else isJumping = true;

        float h = Input.GetAxis("Horizontal");
        float v = Input.GetAxis("Vertical");
        var direction = transform.right * h + transform.forward * v;
        m_LirraCtrl.Move(direction * (m_IsCrouching ? m_CrouchSpeed : m_Speed) * dt);

        // The speed that just reaches m_JumpHeight under gravity: 3 * -2 * -9.81 = 58.86, whose
        // root is about 7.67. m_Gravity must stay negative while the height is positive, or the
        // root is not a number.
        float takeOffSpeed = MathF.Sqrt(m_JumpHeight * -2f * m_Gravity);
        if (m_CanJump && Input.GetButtonDown("Jump") && m_IsGrounded)
        {
            m_isJumping = true;
            m_JumpTimeCounter = m_JumpTime;
            m_Velocity.Y = takeOffSpeed;
            jumpTriggeredEvents?.Invoke();
        }
        // Holding the button restores the full take-off speed each frame until m_JumpTime is used
        // up, so a longer hold rises higher. Letting go ends the boost, and only a new jump from
        // the ground starts another.
        if (Input.GetButton("Jump") && m_isJumping)
        {
            if (m_JumpTimeCounter > 0)
            {
                m_Velocity.Y = takeOffSpeed;
                m_JumpTimeCounter -= dt;
            }
            else m_isJumping = false;
        }
        if (Input.GetButtonUp("Jump")) m_isJumping = false;

        m_Velocity.Y += m_Gravity * dt;
        m_LirraCtrl.Move(m_Velocity * dt);

        currentPos = transform.position;
        float speed = Vector3.Distance(LastPos, currentPos) / dt;
        LastPos = currentPos;

        float inputLength = direction.Length();
        // Both input and real displacement are required, so pushing against a wall without moving
        // makes no steps.
        if (speed > 0.1f && inputLength != 0 && m_IsGrounded)
        {
            if (footstepEventTimer >= time2TriggerFootstepEvents)
            {
                footstepEventTimer = 0;
                if (footstepTriggeredEvents.Length > 0)
                {
                    footstepTriggeredEvents[currentFootstepEventIndex]?.Invoke();
                    // Events play in order and wrap round: three entries give 0, 1, 2, 0. An empty
                    // entry still takes its turn silently.
                    currentFootstepEventIndex = (currentFootstepEventIndex + 1) % footstepTriggeredEvents.Length;
                }
            }
            // Scaled by the input, so a half-pushed stick takes twice as long to reach the next
            // step.
            footstepEventTimer += inputLength * dt;
        }
        // The first step after standing still, landing or stopping sounds at once.
        else footstepEventTimer = time2TriggerFootstepEvents;
    }

    void ToggleCrouch()
    {
        if (!m_IsCrouching)
        {
            m_IsCrouching = true;
            // A centre at half the height keeps the capsule's bottom at the object's origin, so it
            // shrinks from the top and the feet stay put.
            m_LirraCtrl.center = new Vector3(0, m_CrouchHeight * 0.5f, 0);
            m_LirraCtrl.height = m_CrouchHeight;
            PlayerCameraLook.Instance?.CrouchCameraPosition(true);
            return;
        }
        // Something low overhead keeps the player down.
        if (World.Physics.Raycast(transform.position, Vector3.UnitY, out _, m_StandingHeight, m_CeilingLayermask)) return;
        m_IsCrouching = false;
        m_LirraCtrl.center = new Vector3(0, m_StandingHeight * 0.5f, 0);
        m_LirraCtrl.height = m_StandingHeight;
        PlayerCameraLook.Instance?.CrouchCameraPosition(false);
    }
}
