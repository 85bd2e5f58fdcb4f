namespace Rostera.Content.Results;

/// Every fight of the title back to back: a win leads to the next fight instead of the
/// credits, a loss to the game over and the same fight again, as ever. The clock runs over all
/// the fights, retries included. It lives in the world's assets, across the scene loads.
public sealed class BossRush
{
    public const string AssetKey = "content/boss-rush";

    public static BossRush Of(World world) => world.Assets.Get(AssetKey, () => new BossRush());

    readonly List<int> order = new();
    readonly List<FightResult> won = new();
    int position;

    public bool Active { get; private set; }
    /// Game time of every fight so far, won or lost.
    public double Seconds { get; private set; }
    public int Retries { get; private set; }
    public IReadOnlyList<FightResult> Won => won;
    public int FightCount => order.Count;
    /// The fight being played (1-based), or the count once all are won.
    public int Round => Math.Min(position + 1, order.Count);
    /// The fight after the last one won, or null when every one is won.
    public int? NextFight => position < order.Count ? order[position] : null;
    public bool Complete => Active && position >= order.Count;

    public void Begin(IEnumerable<int> bossIndexes)
    {
        order.Clear();
        order.AddRange(bossIndexes);
        if (order.Count == 0) throw new ArgumentException("a boss rush needs at least one fight", nameof(bossIndexes));
        won.Clear();
        position = 0;
        Seconds = 0;
        Retries = 0;
        Active = true;
    }

    public void FightWon(FightResult r)
    {
        if (!Active || position >= order.Count) return;
        won.Add(r);
        Seconds += r.Seconds;
        position++;
    }

    public void FightLost(float seconds)
    {
        if (!Active) return;
        Seconds += seconds;
        Retries++;
    }

    public void End() => Active = false;

    /// The rush as one result: its time, and the sums of the fights' figures.
    public FightResult Total()
    {
        int hits = 0, items = 0, landed = 0, dodged = 0;
        float life = 0, maxLife = 0;
        foreach (var r in won)
        {
            hits += r.HitsTaken;
            items += r.ItemsUsed;
            landed += r.CutsLanded;
            dodged += r.CutsDodged;
            life += r.LifeLeft;
            maxLife += r.MaxLife;
        }
        return new FightResult(0, "Boss rush", (float)Seconds, hits, life, maxLife, items, landed, dodged);
    }
}
