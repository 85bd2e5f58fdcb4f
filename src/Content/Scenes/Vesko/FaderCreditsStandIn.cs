namespace Rostera.Content.Scenes.Vesko;

/// Stand-in for the menus' screen fader: its fade clip calls "Faded" once the screen is dark,
/// and the game manager loads the credits. Added only to a fader that has no animation yet.
public sealed class FaderCreditsStandIn : Component
{
    public const float FadeSeconds = 1.5f;

    public void Faded() => GameManagerController.instance?.LoadCreditsScene();

    public static void AttachTo(SceneObject fader)
    {
        if (fader.GetComponent<Animator>() is not null) return;
        fader.AddComponent<FaderCreditsStandIn>();
        var clip = new AnimationClip("fade-to-credits", FadeSeconds).Event(FadeSeconds, nameof(Faded));
        fader.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("fader-stand-in").State("Fade", clip));
    }
}
