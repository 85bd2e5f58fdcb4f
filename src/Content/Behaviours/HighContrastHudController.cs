using Rostera.Content.Menus;

namespace Rostera.Content.Behaviours;

/// The high-contrast HUD: solid dark backings behind the HUD's text, see-through boxes made
/// solid, and dim captions drawn white. Switching it off gives back every colour it changed.
public sealed class HighContrastHudController : Component
{
    public SceneObject? hud;
    /// Dark strips hidden until the option is on.
    public SceneObject[] backings = Array.Empty<SceneObject>();
    public Toggle? highContrastToggle;

    readonly List<(Graphic graphic, Color plain)> changed = new();
    bool applied;

    protected override void Start()
    {
        highContrastToggle?.SetIsOnWithoutNotify(MenuAssets.Options(World).highContrastHud);
        Apply(MenuAssets.Options(World).highContrastHud);
    }

    public void ChangeHighContrast()
    {
        if (highContrastToggle is null) return;
        MenuAssets.Options(World).highContrastHud = highContrastToggle.isOn;
        Apply(highContrastToggle.isOn);
    }

    void Apply(bool on)
    {
        foreach (var b in backings) b.SetActive(on);
        if (on == applied || hud is null) return;
        applied = on;
        if (!on)
        {
            foreach (var (graphic, plain) in changed) graphic.color = plain;
            changed.Clear();
            return;
        }
        foreach (var image in hud.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.color.a is > 0.3f and < 1f && IsGrey(image.color)) Change(image, image.color with { a = 1 });
        foreach (var text in hud.GetComponentsInChildren<Text>(includeInactive: true))
            if (IsGrey(text.color) && Luminance(text.color) < 0.95f) Change(text, Color.white);
    }

    void Change(Graphic g, Color to)
    {
        changed.Add((g, g.color));
        g.color = to;
    }

    // Coloured text (a hazard's name in its colour, karma's magenta) keeps its meaning.
    static bool IsGrey(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) - MathF.Min(c.r, MathF.Min(c.g, c.b)) < 0.15f;
    static float Luminance(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
