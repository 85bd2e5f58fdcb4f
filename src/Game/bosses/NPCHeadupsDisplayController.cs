using System.Globalization;
using System.Runtime.CompilerServices;

namespace Rostera.Game;

/// A talking boss's floating life bar with the number of the last change.
public class NPCHeadupsDisplayController : Component
{
    public enum HEADUPSDISPLAYERSTATE { IDLE = 0, INCREASING = 1, DECREASING = 2, MISS = 3 }
    public enum ALTEREDVALUETYPE { INCREMENT = 0, DECREMENT = 1, NULL = 2 }

    // One value shared by every display of a world; kept per world so worlds never see each other's.
    static readonly ConditionalWeakTable<World, StrongBox<float>> maxLifeByWorld = new();

    /// The maximum life that fill amounts are divided by, shared by all heads-up displays.
    public static float MAXLIFE
    {
        get => World.Current is { } w && maxLifeByWorld.TryGetValue(w, out var box) ? box.Value : 0;
        set { if (World.Current is { } w) maxLifeByWorld.GetOrCreateValue(w).Value = value; }
    }

    public SceneObject? healthBarGroup;
    public Image? healthBarGraphic;
    public Text? numericValueTexter;
    public float time2ChangeHealthValue = 2;
    public float previousLifeValue;
    public float currentLifeValue;
    public float healthValueChangeTimer = 0;
    public HEADUPSDISPLAYERSTATE headupsDisplayerState = HEADUPSDISPLAYERSTATE.IDLE;

    protected override void Start() => healthBarGroup?.SetActive(false);

    protected override void Update()
    {
        if (headupsDisplayerState == HEADUPSDISPLAYERSTATE.IDLE) return;
        // The bar moves during the first second of a change, whatever the change time.
        float t = Math.Clamp(healthValueChangeTimer, 0, 1);
        float maxLife = MAXLIFE;
        if (healthBarGraphic is not null)
            healthBarGraphic.fillAmount = maxLife > 0 ? (previousLifeValue + (currentLifeValue - previousLifeValue) * t) / maxLife : 0;
        healthValueChangeTimer += Time.deltaTime;
        if (healthValueChangeTimer < time2ChangeHealthValue) return;
        healthValueChangeTimer = 0;
        headupsDisplayerState = HEADUPSDISPLAYERSTATE.IDLE;
        previousLifeValue = currentLifeValue;
    }

    public void SetMaxLifeValue(float maxLife)
    {
        previousLifeValue = currentLifeValue = maxLife;
        MAXLIFE = maxLife;
    }

    public void ReceiveNewHealthChangeValue(float receivedValue, ALTEREDVALUETYPE healthValueType)
    {
        healthBarGroup?.SetActive(true);
        if (numericValueTexter is not null) numericValueTexter.text = receivedValue.ToString(CultureInfo.InvariantCulture);
        switch (healthValueType)
        {
            case ALTEREDVALUETYPE.DECREMENT:
                float from = previousLifeValue;
                if (headupsDisplayerState == HEADUPSDISPLAYERSTATE.DECREASING)
                {
                    // A change in progress is cut short; the new one starts from its target.
                    previousLifeValue = currentLifeValue;
                    from = currentLifeValue;
                }
                currentLifeValue = MathF.Max(0, from - receivedValue);
                headupsDisplayerState = HEADUPSDISPLAYERSTATE.DECREASING;
                break;
            case ALTEREDVALUETYPE.INCREMENT:
                currentLifeValue = MathF.Min(MAXLIFE, previousLifeValue + receivedValue);
                headupsDisplayerState = HEADUPSDISPLAYERSTATE.INCREASING;
                break;
        }
        // Every change asks for its own hide; none is cancelled.
        Invoke(nameof(HideStats), 3);
    }

    void HideStats()
    {
        headupsDisplayerState = HEADUPSDISPLAYERSTATE.IDLE;
        healthBarGroup?.SetActive(false);
        if (numericValueTexter is not null) numericValueTexter.text = "";
    }
}
