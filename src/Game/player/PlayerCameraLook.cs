namespace Rostera.Game;

/// Turns the player camera up and down and the body left and right from a finger that first
/// touched the right half of the screen. Holds, pauses and push-backs switch it off and on.
public class PlayerCameraLook : Component
{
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
        if (!m_CanReceiveInput) return;
        RightHalfSwipe.Read(Input, m_HalfScreenWidth, m_TouchCameraSensitivity, Time.deltaTime, ref m_RightFingerId, ref m_LookInput);
        if (m_RightFingerId != -1) LookAround();
    }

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
