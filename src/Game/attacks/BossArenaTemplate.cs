namespace Rostera.Game;

// Interface outline; the attacks work fills in the behaviour.
public class BossArenaTemplate : Component
{
    static readonly Slot<BossArenaTemplate> slot = new();
    public static BossArenaTemplate? Instance { get => slot.Value; set => slot.Value = value; }

    public virtual void SetAttackActive() { }
    public virtual void SetDisableAttack() { }
    public virtual void StartInitialAttack() { }
    public virtual void SetGameStart() { }
}
