/*
 * ChangeBossLifeValue shows the bar and adds up damage, and Update hides both once no hit has come
 * for the display time. The enabled flag links them: while it is set a hit adds to the sum,
 * otherwise it starts a new one. The component registers itself as the single instance.
 */
using System.Globalization;

namespace Rostera.Game;

/// The floating boss life bar with the damage summed over hits that follow each other closely.
public class BossStatDisplayerController : Component
{
    static readonly Slot<BossStatDisplayerController> slot = new();
    public static BossStatDisplayerController? Instance { get => slot.Value; set => slot.Value = value; }

    public Text? m_BossLifeText;
    public Image? m_BossLifeBar;
    public SceneObject? m_BossLifeBarBG;
    public float m_MaxTime2Display;
    public SceneObject? m_MainCamera;
    public bool m_IsEnabled;
    public float m_DisplayTimer;
    public float m_DamageValue;

    protected override void Awake()
    {
        // A second displayer destroys its whole object and leaves the registered one in place.
        if (Instance is not null && Instance != this)
        {
            World.Destroy(sceneObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        SetText("");
        m_MainCamera = World.FindWithTag("MainCamera");
        ShowBar(false);
    }

    protected override void Update()
    {
        // The turn towards the camera goes on while the bar is hidden, so it already faces the
        // right way when shown.
        if (m_MainCamera is not null) transform.LookAt(m_MainCamera.transform.position);
        if (!m_IsEnabled) return;
        m_DisplayTimer += Time.deltaTime;
        if (m_DisplayTimer < m_MaxTime2Display) return;
        m_IsEnabled = false;
        ShowBar(false);
        // The sum itself is not cleared here; the next hit overwrites it because the flag is now
        // off.
        SetText("");
        m_DisplayTimer = 0;
    }

    /// `newLifeValue` is the damage of the hit just taken, `lifeBarPercent` the life left (0 to 1).
    public void ChangeBossLifeValue(float newLifeValue, float lifeBarPercent)
    {
        // Each hit restarts the display time. With 2 s, hits of 10 at 0 s and 5 at 1.5 s show 15
        // until 3.5 s, and a hit of 4 at 4 s shows 4.
        m_DisplayTimer = 0;
        if (m_IsEnabled) m_DamageValue += newLifeValue;
        else
        {
            m_DamageValue = newLifeValue;
            m_IsEnabled = true;
            ShowBar(true);
        }
        SetText(NumberText.Of(m_DamageValue));
        if (m_BossLifeBar is not null) m_BossLifeBar.fillAmount = lifeBarPercent;
    }

    void ShowBar(bool shown)
    {
        if (m_BossLifeBar is not null) m_BossLifeBar.enabled = shown;
        m_BossLifeBarBG?.SetActive(shown);
    }

    void SetText(string text)
    {
        if (m_BossLifeText is not null) m_BossLifeText.text = text;
    }
}
