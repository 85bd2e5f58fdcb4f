namespace Rostera.Game;

/// The older rig's view: "Mouse X" turns the body, "Mouse Y" tilts the camera. The mouse feeds
/// those axes while the window holds the pointer; on a touch screen the right-half touchpad does.
public class MouseLook
{
    public float XSensitivity = 2f;
    public float YSensitivity = 2f;
    public bool clampVerticalRotation = true;
    public float MinimumX = -90f;
    public float MaximumX = 90f;
    public bool smooth;
    public float smoothTime = 5f;
    public bool lockCursor = true;

    [RuntimeState] public Quaternion m_CharacterTargetRot = Quaternion.Identity;
    [RuntimeState] public Quaternion m_CameraTargetRot = Quaternion.Identity;
    // The camera's tilt is kept as a number over a fixed heading, so the clamp is exact.
    [RuntimeState] public float m_CameraPitch;
    [RuntimeState] Quaternion m_CameraHeading = Quaternion.Identity;
    [RuntimeState] public bool m_cursorIsLocked = true;
    [RuntimeState] bool wasPaused;

    /// Starts (or restarts) from wherever the body and the camera point now.
    public void Init(Transform character, Transform camera)
    {
        m_CharacterTargetRot = character.localRotation;
        m_CameraTargetRot = camera.localRotation;
        var forward = Vector3.Transform(Vector3.UnitZ, m_CameraTargetRot);
        float flat = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        m_CameraPitch = MathF.Atan2(-forward.Y, flat) * MathUtil.Rad2Deg;
        m_CameraHeading = flat > 1e-4f ? MathUtil.Euler(0, MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg, 0) : Quaternion.Identity;
    }

    public void LookRotation(Input input, Transform character, Transform camera, float deltaTime)
    {
        float yaw = LookAxis(input, "Mouse X") * XSensitivity;
        float tilt = LookAxis(input, "Mouse Y") * YSensitivity;

        m_CharacterTargetRot *= MathUtil.Euler(0, yaw, 0);
        // Pitch is positive looking down, so moving the mouse (or swiping) up tilts the view up.
        m_CameraPitch -= tilt;
        if (clampVerticalRotation) m_CameraPitch = Math.Clamp(m_CameraPitch, MinimumX, MaximumX);
        m_CameraTargetRot = m_CameraHeading * MathUtil.Euler(m_CameraPitch, 0, 0);

        if (smooth)
        {
            float t = Math.Clamp(smoothTime * deltaTime, 0f, 1f);
            character.localRotation = Quaternion.Slerp(character.localRotation, m_CharacterTargetRot, t);
            camera.localRotation = Quaternion.Slerp(camera.localRotation, m_CameraTargetRot, t);
        }
        else
        {
            character.localRotation = m_CharacterTargetRot;
            camera.localRotation = m_CameraTargetRot;
        }
    }

    public void SetCursorLock(bool value, ApplicationServices app)
    {
        lockCursor = value;
        if (!lockCursor) Release(app);
    }

    /// Escape frees the pointer and a click captures it again; a paused game always shows it,
    /// and play resuming captures it at once, so the pause menu can be clicked and left.
    public void UpdateCursorLock(Input input, ApplicationServices app, bool paused)
    {
        if (!lockCursor) return;
        // Looking by dragging keeps the pointer free for good; a pause frees it for the menu.
        if (paused || input.dragLook)
        {
            wasPaused |= paused;
            Release(app);
            return;
        }
        if (wasPaused)
        {
            // The Escape that resumed the game must not free the pointer again.
            wasPaused = false;
            m_cursorIsLocked = true;
        }
        else if (input.GetKeyDown(Key.Escape)) m_cursorIsLocked = false;
        else if (input.GetMouseButtonUp(0)) m_cursorIsLocked = true;

        if (m_cursorIsLocked)
        {
            app.cursorLockState = CursorLockMode.Locked;
            app.cursorVisible = false;
        }
        else Release(app);
    }

    /// A captured pointer's movement or the touchpad's swipe; a free pointer is on its way to a
    /// button (or drags the touchpad, with drag-look), so its own movement turns nothing.
    static float LookAxis(Input input, string name) =>
        input.pointerCaptured ? input.GetAxis(name) : input.GetVirtualAxis(name)?.GetValue ?? 0;

    public static void Release(ApplicationServices app)
    {
        app.cursorLockState = CursorLockMode.None;
        app.cursorVisible = true;
    }
}
