namespace Rostera.Game;

// Interface outline; the player-rig work fills in the behaviour.
public class PlayerCameraLook : Component
{
    static readonly Slot<PlayerCameraLook> slot = new();
    public static PlayerCameraLook? Instance { get => slot.Value; set => slot.Value = value; }

    public void PreventInputReception() { }
    public void AllowInputReception() { }
    public void ResetCameraRotation() { }
    public void SetCameraSensitivity(float newCamSensitivity) { }
    public void CrouchCameraPosition(bool m_IsCroucing) { }
}
