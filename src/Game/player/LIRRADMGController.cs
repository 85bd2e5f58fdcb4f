namespace Rostera.Game;

/// Holds the damage the knife deals to a boss. The names are swapped on purpose of history:
/// the getter-looking one stores and the setter-looking one returns.
public class LIRRADMGController : Component
{
    public int m_DMGVal = 1;

    public void GetDamageValue(int m_NewDMGVal) => m_DMGVal = m_NewDMGVal;

    public int SetDamageValue() => m_DMGVal;
}
