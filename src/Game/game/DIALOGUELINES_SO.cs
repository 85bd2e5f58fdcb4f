namespace Rostera.Game;

/// Dialogue lines as a data asset, addressed by index from 0.
public sealed class DIALOGUELINES_SO
{
    /// For designers; nothing reads it.
    public string characterLabel = "";
    public string[] dialogueLines = Array.Empty<string>();
}
