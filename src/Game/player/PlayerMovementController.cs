namespace Rostera.Game;

// Interface outline; the player-rig work fills in the behaviour.
public class PlayerMovementController : Component
{
    static readonly Slot<PlayerMovementController> slot = new();
    public static PlayerMovementController? Instance { get => slot.Value; set => slot.Value = value; }

    public bool canReceiveMovementInput = true;

    public void SetMovementInput(bool newMovementInputValue) => canReceiveMovementInput = newMovementInputValue;
}
