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
}
