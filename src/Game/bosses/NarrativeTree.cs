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

    // The block last handed out: a talk heard again builds nothing.
    string? builtBlock;

    /// The block the dialogue box types: every line followed by a line feed.
    public string Block()
    {
        if (builtBlock is not null && KeptBlocks.Matches(builtBlock, dialogueLines)) return builtBlock;
        return builtBlock = KeptBlocks.Of(dialogueLines);
    }
}

/// Blocks of talk lines, each built once: the next fight's talks (new scene, same lines) find them.
static class KeptBlocks
{
    // Kept per thread, by a hash of the lines, so finding one builds nothing.
    [ThreadStatic] static Dictionary<int, List<string>>? byHash;
    [ThreadStatic] static System.Text.StringBuilder? builder;
    [ThreadStatic] static int kept;
    const int MaxKept = 4096;

    public static string Of(List<string>? lines)
    {
        byHash ??= new Dictionary<int, List<string>>();
        int hash = Hash(lines);
        if (byHash.TryGetValue(hash, out var blocks))
            foreach (var block in blocks)
                if (Matches(block, lines)) return block;
        if (kept >= MaxKept) { byHash.Clear(); kept = 0; }
        var b = builder ??= new System.Text.StringBuilder();
        b.Clear();
        if (lines is not null)
            foreach (var line in lines) b.Append(line).Append('\n');
        var made = b.ToString();
        if (!byHash.TryGetValue(hash, out blocks)) byHash[hash] = blocks = new List<string>(1);
        blocks.Add(made);
        kept++;
        return made;
    }

    /// True when `block` is exactly the lines, each followed by a line feed.
    public static bool Matches(string block, List<string>? lines)
    {
        var rest = block.AsSpan();
        if (lines is not null)
            foreach (var each in lines)
            {
                var line = each ?? "";
                if (rest.Length < line.Length + 1 || !rest.StartsWith(line.AsSpan(), StringComparison.Ordinal) || rest[line.Length] != '\n') return false;
                rest = rest[(line.Length + 1)..];
            }
        return rest.IsEmpty;
    }

    static int Hash(List<string>? lines)
    {
        var h = new HashCode();
        if (lines is not null)
            foreach (var line in lines) h.Add(string.GetHashCode(line.AsSpan(), StringComparison.Ordinal));
        return h.ToHashCode();
    }
}
