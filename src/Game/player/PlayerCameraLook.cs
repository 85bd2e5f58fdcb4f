namespace Rostera.Game;

/// Turns the player camera up and down and the body left and right from a finger that first
/// touched the right half of the screen, a captured mouse or a pad's right stick. Holds, pauses
/// and push-backs switch it off and on; while it is on, the window holds the pointer.
public class PlayerCameraLook : Component
{
    /// A swipe or mouse turns this many degrees per pixel per unit of sensitivity, whatever the
    /// frame rate: what a frame of 1/60 s gives.
    public const float DegreesPerPixel = 1f / 60f;
    /// A mouse moves many more pixels than a finger for the same turn, so its pixels count a quarter.
    public const float MouseDegreesPerPixel = DegreesPerPixel / 4f;
    /// A stick held full over turns this many degrees a second per unit of sensitivity.
    public const float StickDegreesPerSecond = 6f;

    static readonly Slot<PlayerCameraLook> slot = new();
    public static PlayerCameraLook? Instance { get => slot.Value; set => slot.Value = value; }

    public Transform m_PlayerBody = null!;
    public Vector3 m_StandingCameraPosition;
    public Vector3 m_CrouchingCameraPosition;
    public bool m_CanReceiveInput = true;
    public float m_TouchCameraSensitivity = 500;
    [RuntimeState] public int m_RightFingerId = -1;
    [RuntimeState] public float m_HalfScreenWidth;
    [RuntimeState] public Vector2 m_LookInput;
    [RuntimeState] public float m_CameraPitch;

    bool holdsPointer;

    protected override void Awake()
    {
        // A second camera look still works but stays out of the slot.
        if (Instance is null) Instance = this;
    }

    protected override void Start()
    {
        m_StandingCameraPosition = transform.localPosition;
        // Confining and releasing at once leaves the cursor free whatever state it was in.
        World.App.cursorLockState = CursorLockMode.Confined;
        World.App.cursorLockState = CursorLockMode.None;
        m_RightFingerId = -1;
        // Fixed at the first frame: a later screen rotation keeps this boundary.
        m_HalfScreenWidth = World.App.screenWidth / 2;
    }

    protected override void Update()
    {
        HoldPointer(m_CanReceiveInput && !Input.dragLook);
        if (!m_CanReceiveInput) return;
        RightHalfSwipe.Read(Input, m_HalfScreenWidth, m_TouchCameraSensitivity * RightHalfSwipe.PerPixel(Time.deltaTime), ref m_RightFingerId, ref m_LookInput);
        if (m_RightFingerId != -1) LookAround();

        var mouse = Input.capturedMouseDelta;
        if (mouse != Vector2.Zero)
        {
            m_LookInput = mouse * (m_TouchCameraSensitivity * MouseDegreesPerPixel);
            LookAround();
        }
        var stick = new Vector2(Input.GetAxis(Engine.Input.LookXAxis), Input.GetAxis(Engine.Input.LookYAxis));
        if (stick != Vector2.Zero)
        {
            m_LookInput = stick * (m_TouchCameraSensitivity * StickDegreesPerSecond * Time.deltaTime);
            LookAround();
        }
    }

    // The pointer is the game's while the view can turn, and the player's again on pause, holds
    // that stop the view, and when this camera goes (game over, credits, the title).
    void HoldPointer(bool hold)
    {
        if (hold == holdsPointer) return;
        holdsPointer = hold;
        World.App.cursorLockState = hold ? CursorLockMode.Locked : CursorLockMode.None;
        World.App.cursorVisible = !hold;
    }

    protected override void OnDisable() => HoldPointer(false);

    public void PreventInputReception() => m_CanReceiveInput = false;

    public void AllowInputReception() => m_CanReceiveInput = true;

    /// Levels the camera and waits for "AllowInputReception"; the body keeps its heading.
    public void ResetCameraRotation()
    {
        m_CameraPitch = 0;
        m_CanReceiveInput = false;
        transform.localRotation = Quaternion.Identity;
    }

    public void SetCameraSensitivity(float newCamSensitivity) => m_TouchCameraSensitivity = newCamSensitivity;

    public void CrouchCameraPosition(bool m_IsCroucing) =>
        transform.localPosition = m_IsCroucing ? m_CrouchingCameraPosition : m_StandingCameraPosition;

    void LookAround()
    {
        // Swiping up tilts the camera up (negative pitch).
        m_CameraPitch = Math.Clamp(m_CameraPitch - m_LookInput.Y, -90f, 90f);
        transform.localRotation = MathUtil.Euler(m_CameraPitch, 0, 0);
        m_PlayerBody.Rotate(Vector3.UnitY, m_LookInput.X);
    }
}
