using System.Globalization;

namespace Rostera.Content.Results;

/// The title's boss-rush button: every fight of the title, in its order, from the first.
public sealed class RushStarter : Component
{
    public TitlesGUIController? titles;
    public int[] fights = Array.Empty<int>();

    public void Begin()
    {
        if (titles is null || fights.Length == 0) return;
        BossRush.Of(World).Begin(fights);
        titles.LoadBossBattleWithIndex(fights[0]);
    }
}

/// The rush's running time on a fight's HUD: the fights before this one and this one so far.
/// Hidden outside a rush.
public sealed class RushClock : Component
{
    public FightTally? tally;
    public Text? label;

    BossRush? rush;
    long shownTenths = -1;

    protected override void Start()
    {
        rush = BossRush.Of(World);
        if (label is not null) label.sceneObject.SetActive(rush.Active);
    }

    protected override void Update()
    {
        if (rush is not { Active: true } || label is null || tally is null) return;
        double seconds = rush.Seconds + tally.seconds;
        long tenths = (long)(seconds * 10);
        // A new text ten times a second, not every frame.
        if (tenths == shownTenths) return;
        shownTenths = tenths;
        label.text = string.Create(CultureInfo.InvariantCulture, $"RUSH {rush.Round}/{rush.FightCount}  {tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}
