namespace Rostera.Game;

// The conversation tree of a talking boss: root → branches → subgroups → interactions.

[Serializable]
public class NarrativeRootGroup
{
    public NarrativeBranchesGroup[] narrativeBranches = Array.Empty<NarrativeBranchesGroup>();
}

[Serializable]
public class NarrativeBranchesGroup
{
    /// For designers; the logic does not read it.
    public string branchLabel = "";
    public NarrativeBranchSubgroupsGroup[] narrativeBranchSubgroups = Array.Empty<NarrativeBranchSubgroupsGroup>();
}

[Serializable]
public class NarrativeBranchSubgroupsGroup
{
    /// For designers; the logic does not read it.
    public string subgroupLabel = "";
    public DialogueInteractionsGroup[] dialogueInteractions = Array.Empty<DialogueInteractionsGroup>();
}

/// One block of text for the dialogue box, with event lists at its start and end.
[Serializable]
public class DialogueInteractionsGroup
{
    /// For designers; the logic does not read it.
    public string interactionLabel = "";
    /// Inclusive range of the boss's dialogue asset lines appended at the first frame.
    public int startAtLine;
    public int endAtLine;
    public List<string> dialogueLines = new();
    public EventList? dialogueStartTriggeredEvents = new();
    public EventList? dialogueEndTriggeredEvents = new();
    /// Stored; the logic does not read it.
    public bool isDescription;

    // The last block built and the lines it was built from: a talk heard again builds nothing.
    string? builtBlock;
    string[] builtFrom = Array.Empty<string>();
    [ThreadStatic] static System.Text.StringBuilder? blockBuilder;

    /// The block the dialogue box types: every line followed by a line feed.
    public string Block()
    {
        if (builtBlock is not null && SameLines()) return builtBlock;
        var block = blockBuilder ??= new System.Text.StringBuilder();
        block.Clear();
        if (dialogueLines is not null)
            foreach (var line in dialogueLines) block.Append(line).Append('\n');
        builtFrom = dialogueLines?.ToArray() ?? Array.Empty<string>();
        return builtBlock = block.ToString();
    }

    bool SameLines()
    {
        int count = dialogueLines?.Count ?? 0;
        if (count != builtFrom.Length) return false;
        for (int i = 0; i < count; i++)
            if (!string.Equals(dialogueLines![i], builtFrom[i], StringComparison.Ordinal)) return false;
        return true;
    }
}
