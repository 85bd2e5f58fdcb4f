namespace Rostera.Content.Battle;

/// Deals the talks of one branch of a talking boss in order, one each time `Deal` runs, and
/// starts over after the last: a boss that dodges or takes many cuts says something new each time.
public sealed class TalkDeck : Component
{
    public UberBossPawnTemplate? voice;
    public int branch;

    int next;

    public void Deal()
    {
        var branches = voice?.narrativeRoot?.narrativeBranches;
        if (voice is null || branches is null || branch < 0 || branch >= branches.Length) return;
        int count = branches[branch].narrativeBranchSubgroups?.Length ?? 0;
        if (count == 0) return;
        voice.ChangeNarrativeIndex(branch, next);
        next = (next + 1) % count;
    }
}
