namespace Rostera.Content.Behaviours;

/// Keeps a boss figure still and quiet on a title: its battle clips call a boss that is not on
/// that stage, and its floating displays have no fight to show. Added last with `AddComponent<TitlePose>(p => p.Hold())`, so the emptying comes
/// after the figure's animators are set up and before the scene's wiring is checked.
public sealed class TitlePose : Component
{
    public void Hold()
    {
        foreach (var animator in sceneObject.GetComponentsInChildren<Animator>(includeInactive: true))
            animator.runtimeAnimatorController = null;
        foreach (var canvas in sceneObject.GetComponentsInChildren<Canvas>(includeInactive: true))
            canvas.sceneObject.SetActive(false);
    }
}
