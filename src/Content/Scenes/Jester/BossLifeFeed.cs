namespace Rostera.Content.Jester;

/// Reports the jester's last hit to the boss life display. The basic boss template keeps its
/// health to itself and an event call carries a single value, so this takes the two the
/// display wants: the knife's damage and the life the boss has left, as a fraction.
public sealed class BossLifeFeed : Component
{
    public BossPawnTemplate? boss;
    public LIRRADMGController? knife;

    public void ShowHit()
    {
        if (boss is null || knife is null || boss.MAXLIFE <= 0) return;
        BossStatDisplayerController.Instance?.ChangeBossLifeValue(knife.SetDamageValue(), Math.Clamp((float)boss.currenthealth / boss.MAXLIFE, 0, 1));
    }
}
