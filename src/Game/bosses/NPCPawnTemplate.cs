namespace Rostera.Game;

/// Placeholder for a character that does nothing yet.
public class NPCPawnTemplate : Component
{
    [Serializable]
    public class DialogueLines { }
}
