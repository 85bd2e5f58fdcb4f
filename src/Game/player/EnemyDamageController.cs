namespace Rostera.Game;

/// When a hazard's touch hurts: white always, blue only while the player gives movement
/// input, orange only while the player gives none.
public enum ATTACKCOLOR { White = 0, Blue = 1, Orange = 2 }

/// The damaging trigger volume of a hazard.
public class EnemyDamageController : Component
{
    public float m_DamageValue;
    public float m_time2ReceiveDamage;
    public bool m_IsKarma;
    public ATTACKCOLOR attackColor;

    protected override void OnTriggerEnter(Collider other) => TryToHurt(other);

    // Staying inside hurts again once the player's invulnerability has run out.
    protected override void OnTriggerStay(Collider other) => TryToHurt(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.GetComponent<PlayerStats>() is null) return;
        other.sceneObject.SendMessage("ExitDamage");
    }

    void TryToHurt(Collider other)
    {
        var stats = other.sceneObject.GetComponent<PlayerStats>();
        if (stats is null) return;
        if (!Hurts(attackColor, Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"))) return;
        stats.ReceiveDamage(m_DamageValue, m_IsKarma ? 1 : 0, m_time2ReceiveDamage);
    }

    /// Reads the movement input, not the player's actual displacement, so being carried
    /// or pushed does not count as moving and pushing against a wall does.
    public static bool Hurts(ATTACKCOLOR color, float horizontal, float vertical) => color switch
    {
        ATTACKCOLOR.White => true,
        ATTACKCOLOR.Blue => horizontal != 0 || vertical != 0,
        ATTACKCOLOR.Orange => new Vector2(horizontal, vertical).Length() == 0,
        _ => false,
    };
}
