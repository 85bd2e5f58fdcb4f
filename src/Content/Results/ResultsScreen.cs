using System.Globalization;
using Rostera.Content.Menus;

namespace Rostera.Content.Results;

/// The screen after a won fight: the fight's figures, then on to the credits with the button,
/// or by itself after a while, as the credits go back to the title by themselves.
public sealed class ResultsScreen : Component
{
    public Text? heading, time, hits, life, items, cuts, rushLine, continueCaption;
    public string nextScene = "";
    public float moveOnAfter = 12f;

    bool leaving;

    protected override void Start()
    {
        World.App.cursorVisible = true;
        World.App.cursorLockState = CursorLockMode.None;
        var rush = BossRush.Of(World);
        if (rush.Complete) ShowRush(rush);
        else
        {
            var log = FightLog.Of(World);
            Show(log.LastWon);
            if (log.LastWon is { } won && log.LastRecord is { } best) ShowBests(won, log.LastBests, best);
        }
        if (rush.Active && !rush.Complete)
        {
            // The next fight waits for the player: nobody is thrown into a fight unawares.
            Set(rushLine, string.Create(CultureInfo.InvariantCulture, $"BOSS RUSH  {rush.Won.Count}/{rush.FightCount}  TOTAL {Clock((float)rush.Seconds)}"));
            Set(continueCaption, "NEXT FIGHT");
            return;
        }
        Invoke(nameof(Continue), moveOnAfter);
    }

    // A broken record is marked; otherwise the record to beat stands beside the figure.
    void ShowBests(FightResult won, NewBests bests, FightRecord best)
    {
        Set(time, bests.Time ? $"TIME  {Clock(won.Seconds)}  NEW BEST" : $"TIME  {Clock(won.Seconds)}  (BEST {Clock(best.BestSeconds)})");
        Set(hits, bests.Hits ? $"HITS TAKEN  {won.HitsTaken}  NEW BEST" : $"HITS TAKEN  {won.HitsTaken}  (FEWEST {best.FewestHits})");
    }

    void ShowRush(BossRush rush)
    {
        var t = rush.Total();
        Show(t);
        Set(heading, "BOSS RUSH COMPLETE");
        Set(time, $"TOTAL TIME  {Clock(t.Seconds)}");
        Set(rushLine, string.Create(CultureInfo.InvariantCulture, $"{rush.Won.Count} FIGHTS WON, {rush.Retries} RETRIES"));
    }

    void Show(FightResult? r)
    {
        if (r is null)
        {
            // Reached with --scene: no fight has been won yet in this session.
            Set(heading, "NO FIGHT WON YET");
            return;
        }
        Set(heading, $"{r.Boss.ToUpperInvariant()} BEATEN");
        Set(time, $"TIME  {Clock(r.Seconds)}");
        Set(hits, $"HITS TAKEN  {r.HitsTaken}");
        Set(life, $"LIFE LEFT  {Whole(r.LifeLeft)}/{Whole(r.MaxLife)}");
        Set(items, $"ITEMS USED  {r.ItemsUsed}");
        Set(cuts, $"CUTS LANDED  {r.CutsLanded}    DODGED  {r.CutsDodged}");
    }

    static void Set(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }

    /// Minutes, seconds and hundredths: 1:07.25.
    public static string Clock(float seconds)
    {
        int hundredths = (int)MathF.Round(seconds * 100);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    static string Whole(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public void Continue()
    {
        if (leaving) return;
        leaving = true;
        var rush = BossRush.Of(World);
        if (rush.Active && rush.NextFight is int next)
        {
            // Stored as the title would, so a loss's game over brings this fight back.
            MenuAssets.PersistentValues(World).currentBossIndex = next;
            World.LoadScene(next);
            return;
        }
        rush.End();
        World.LoadScene(nextScene);
    }
}
