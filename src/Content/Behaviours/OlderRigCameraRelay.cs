namespace Rostera.Content.Behaviours;

/// The game manager speaks to the player camera in the battle camera's words; on the older rig
/// this passes them on to the first-person controller of the body: the options slider's
/// sensitivity, and the view held off while the manager holds it (pause, a reset).
public sealed class OlderRigCameraRelay : Component
{
    public FirstPersonController? controller;
    /// The touch sensitivity the slider gives, turned into the mouse look's.
    public float sensitivityScale = OlderPlayerRig.MouseFromTouchSensitivity;

    // Only a lock this relay set is lifted by it: a scripted "StopMove" stays in force.
    bool heldByManager;

    protected override void Awake() => controller ??= GetComponentInParent<FirstPersonController>();

    public void SetCameraSensitivity(float newCamSensitivity) => controller?.SetCameraSensitivity(newCamSensitivity * sensitivityScale);

    public void PreventInputReception()
    {
        if (controller is null || controller.m_CameraLocked) return;
        controller.CameraLock();
        heldByManager = true;
    }

    public void AllowInputReception()
    {
        if (!heldByManager) return;
        heldByManager = false;
        controller?.CameraUnlock();
    }

    public void ResetCameraRotation()
    {
        PreventInputReception();
        controller?.ResetMouseLook();
    }
}
