namespace Rostera.Content.Jester;

/// Reports the jester's last hit to the boss life display. The basic boss template keeps its
/// health to itself and an event call carries a single value, so this takes the two the
/// display wants from the boss: the life just lost and the life left as a fraction.
public sealed class BossLifeFeed : Component
{
    public BossPawnTemplate? boss;

    int lastHealth;

    protected override void Start() => lastHealth = boss?.MAXLIFE ?? 0;

    public void ShowHit()
    {
        if (boss is null || boss.MAXLIFE <= 0) return;
        int damage = lastHealth - boss.currenthealth;
        lastHealth = boss.currenthealth;
        BossStatDisplayerController.Instance?.ChangeBossLifeValue(damage, Math.Clamp((float)boss.currenthealth / boss.MAXLIFE, 0, 1));
    }
}
