namespace Rostera.Content.Scenes.Menus;

/// The full-screen fade a battle's game manager switches on when the boss is beaten
/// (`GameManagerController.screenFader`): the screen darkens in steps and, once it is black,
/// the fade's "Faded" event has the game manager load the credits.
public static class ScreenFader
{
    public const float FadeSeconds = 1.5f;
    const int Steps = 5;

    /// Builds the fader, inactive, as the last child of `canvas` so it covers the HUD.
    public static SceneObject Build(World world, SceneObject canvas)
    {
        var fader = MenuUi.Panel(world, "ScreenFader", canvas);
        var clip = new AnimationClip("fade-out", FadeSeconds);
        // Stacked translucent layers switched on one after another, ending with an opaque one.
        for (int i = 0; i <= Steps; i++)
        {
            float alpha = i == Steps ? 1f : 0.4f;
            var layer = MenuUi.Panel(world, "Shade" + i, fader, new Color(0, 0, 0, alpha));
            float at = FadeSeconds * (i + 1) / (Steps + 2);
            clip.Track(layer.name, TrackProperty.Active, new AnimationCurve(new Keyframe(at - 0.001f, 0), new Keyframe(at, 1)));
            layer.SetActive(false);
        }
        clip.Event(FadeSeconds, nameof(ScreenFaderController.Faded));
        fader.AddComponent<ScreenFaderController>();
        fader.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("fader").State("Fade", clip));
        fader.SetActive(false);
        return fader;
    }
}
