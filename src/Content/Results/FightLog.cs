namespace Rostera.Content.Results;

/// The figures of one won fight, as its results screen shows them.
public sealed record FightResult(int BossIndex, string Boss, float Seconds, int HitsTaken, float LifeLeft, float MaxLife, int ItemsUsed,
    int CutsLanded, int CutsDodged);

/// What the world remembers between scenes about the fights played: the last won fight, for its
/// results screen. It lives in the world's assets, so it outlasts every scene load of a session.
public sealed class FightLog
{
    public const string AssetKey = "content/fight-log";

    public static FightLog Of(World world) => world.Assets.Get(AssetKey, () => new FightLog());

    /// The last fight won, or null before the first win.
    public FightResult? LastWon { get; private set; }

    /// Which records the last win broke, and the records after it.
    public NewBests LastBests { get; private set; }
    public FightRecord? LastRecord { get; private set; }

    public void Won(FightResult result, NewBests bests = default, FightRecord? record = null)
    {
        LastWon = result;
        LastBests = bests;
        LastRecord = record;
    }
}
