namespace Rostera.Content.Behaviours;

/// Shows the player's life in a label until the battle HUD exists, tinted while karma drains.
public sealed class LifeReadout : Component
{
    public PlayerStats? stats;
    public Text? label;
    public Color clean = Color.white;
    public Color draining = new(0.85f, 0.4f, 1f);

    // One text per whole life value, made at the start, so a hit never builds a string.
    string[] texts = Array.Empty<string>();
    int shown = -1;

    protected override void Start()
    {
        int most = (int)MathF.Ceiling(stats!.MAXLIFE);
        texts = new string[most + 1];
        for (int i = 0; i <= most; i++) texts[i] = $"LIFE {i}";
    }

    protected override void Update()
    {
        int life = Math.Clamp((int)MathF.Ceiling(stats!.life), 0, texts.Length - 1);
        label!.color = stats.state == PlayerStats.STATE.RETRIBUTED ? draining : clean;
        if (life == shown) return;
        shown = life;
        label.text = texts[life];
    }
}
