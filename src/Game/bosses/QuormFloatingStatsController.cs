using System.Globalization;

namespace Rostera.Game;

/// Quorm's floating life bar and number: shown for three seconds at each health change. The
/// first three changes show formulas instead of the damage.
public class QuormFloatingStatsController : Component
{
    public Image? m_QuormHealthBarImage;
    public Text? m_QuormFloatingNumbersText;
    public int m_DMGCounter;
    public float m_QuormMaxLife;

    static readonly string[] Formulas = { "e = mc2 / 2\u03C0 Rad", "255A + 135R +122G + 005B", "128@1111#255^8888" };

    const float ShownFor = 3f;

    void GetQuormMaxLife(float value) => m_QuormMaxLife = value;

    // Every change asks for its own hide, so an earlier one can hide a later display early.
    void QuormHealthValueChange(Vector2 change)
    {
        float remaining = change.X, damage = change.Y;
        m_QuormHealthBarImage?.sceneObject.SetActive(true);
        m_QuormFloatingNumbersText?.sceneObject.SetActive(true);
        if (m_QuormHealthBarImage is not null)
            m_QuormHealthBarImage.fillAmount = remaining > 0 && m_QuormMaxLife > 0 ? Math.Clamp(remaining / m_QuormMaxLife, 0, 1) : 0;
        if (m_QuormFloatingNumbersText is not null)
            m_QuormFloatingNumbersText.text = m_DMGCounter < Formulas.Length ? Formulas[m_DMGCounter] : damage.ToString(CultureInfo.InvariantCulture);
        m_DMGCounter += 1;
        Invoke(nameof(HideStats), ShownFor);
    }

    void HideStats()
    {
        m_QuormHealthBarImage?.sceneObject.SetActive(false);
        m_QuormFloatingNumbersText?.sceneObject.SetActive(false);
    }
}
