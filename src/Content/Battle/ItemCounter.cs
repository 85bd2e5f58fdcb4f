namespace Rostera.Content.Battle;

/// Shows how many healing items the player has left.
public sealed class ItemCounter : Component
{
    public PlayerStats? stats;
    public Text? label;
    public string caption = "CUPCAKES";

    // Made once, so eating one swaps a reference and builds no string.
    string[] texts = Array.Empty<string>();
    int shown = -1;

    protected override void Start()
    {
        int most = Math.Max(0, stats?.cupcakeCounter ?? 0);
        texts = new string[most + 1];
        for (int i = 0; i <= most; i++) texts[i] = $"{caption} {i}";
    }

    protected override void Update()
    {
        if (stats is null || label is null) return;
        int left = Math.Max(0, stats.cupcakeCounter);
        if (left == shown) return;
        shown = left;
        label.text = left < texts.Length ? texts[left] : $"{caption} {left}";
    }
}
