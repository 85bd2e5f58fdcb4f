namespace Rostera.Content.Results;

/// The best a player has done in one fight.
public sealed record FightRecord(float BestSeconds, int FewestHits);

/// Whether a win beat the records it was offered to.
public readonly record struct NewBests(bool Time, bool Hits);

/// Best time and fewest hits per fight. Kept in memory for the session; a store that writes
/// them beside the player's settings can take this one's place in the world's assets.
public interface IFightRecords
{
    FightRecord? Of(int bossIndex);

    /// Keeps what the win beat and says which records it broke; the first win breaks both.
    NewBests Offer(FightResult won);
}

public sealed class SessionFightRecords : IFightRecords
{
    public const string AssetKey = "content/fight-records";

    /// The world's store: whatever was placed under the key, else one for this session.
    public static IFightRecords Of(World world) => world.Assets.Get<IFightRecords>(AssetKey, () => new SessionFightRecords());

    readonly Dictionary<int, FightRecord> records = new();

    FightRecord? IFightRecords.Of(int bossIndex) => records.TryGetValue(bossIndex, out var r) ? r : null;

    public NewBests Offer(FightResult won)
    {
        if (!records.TryGetValue(won.BossIndex, out var was))
        {
            records[won.BossIndex] = new FightRecord(won.Seconds, won.HitsTaken);
            return new NewBests(true, true);
        }
        var bests = new NewBests(won.Seconds < was.BestSeconds, won.HitsTaken < was.FewestHits);
        records[won.BossIndex] = new FightRecord(Math.Min(won.Seconds, was.BestSeconds), Math.Min(won.HitsTaken, was.FewestHits));
        return bests;
    }
}
