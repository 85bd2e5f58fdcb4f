namespace Rostera.Content.Menus;

/// A fight the title screen offers: its boss index (also its battle's build index) and its name.
public readonly record struct BossEntry(int Index, string Name);

/// The fights of the multi-boss edition, in the order the title screen lists them.
public static class Bosses
{
    public static readonly BossEntry Jester = new(1, "Zindra the Jester");
    public static readonly BossEntry Vesko = new(2, "Vesko");
    public static readonly BossEntry Tollan = new(3, "Tollan");
    public static readonly BossEntry Quorm = new(5, "Quorm");
    public static readonly BossEntry Lirra = new(6, "Lirra");
    public static readonly BossEntry Red = new(7, "Red");

    public static readonly IReadOnlyList<BossEntry> Available = new[] { Jester, Vesko, Tollan, Quorm, Lirra, Red };

    /// The largest boss index, so per-boss tables know how long to be.
    public static int HighestIndex
    {
        get
        {
            int highest = 0;
            foreach (var boss in Available) highest = Math.Max(highest, boss.Index);
            return highest;
        }
    }
}
