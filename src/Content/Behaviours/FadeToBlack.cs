namespace Rostera.Content.Behaviours;

/// Darkens its image from clear to black while active, on unscaled time so a paused game still fades.
public sealed class FadeToBlack : Component
{
    public float seconds = 1.5f;

    Image? image;
    float elapsed;

    protected override void OnEnable()
    {
        image = GetComponent<Image>();
        elapsed = 0;
    }

    protected override void Update()
    {
        if (image is null) return;
        elapsed += Time.unscaledDeltaTime;
        image.color = image.color.WithAlpha(Math.Clamp(elapsed / seconds, 0, 1));
    }
}
