namespace Rostera.Game;

// Interface outline; the dialogue work fills in the behaviour.
public class DialogueController : Component
{
    static readonly Slot<DialogueController> slot = new();
    public static DialogueController? Instance { get => slot.Value; set => slot.Value = value; }

    public void DialogueStart(SceneObject newActiveNPC, string newDialogueText, bool endDialogue) { }
    public void Interact() { }
    public void EndInteraction() { }
}
