namespace Rostera.Game;

/// Holds the damage the knife deals to a boss. The names read backwards (the getter-looking
/// one stores, the setter-looking one returns) because bosses and messages call them so.
public class LIRRADMGController : Component
{
    public int m_DMGVal = 1;

    public void GetDamageValue(int m_NewDMGVal) => m_DMGVal = m_NewDMGVal;

    public int SetDamageValue() => m_DMGVal;
}
