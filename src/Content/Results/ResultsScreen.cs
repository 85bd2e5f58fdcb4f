using System.Globalization;

namespace Rostera.Content.Results;

/// The screen after a won fight: the fight's figures, then on to the credits with the button,
/// or by itself after a while, as the credits go back to the title by themselves.
public sealed class ResultsScreen : Component
{
    public Text? heading, time, hits, life, items, cuts;
    public string nextScene = "";
    public float moveOnAfter = 12f;

    bool leaving;

    protected override void Start()
    {
        World.App.cursorVisible = true;
        World.App.cursorLockState = CursorLockMode.None;
        Show(FightLog.Of(World).LastWon);
        Invoke(nameof(Continue), moveOnAfter);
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
        World.LoadScene(nextScene);
    }
}
