namespace Rostera.Game;

/// Animation-event hooks that show or hide a group of bone models.
public class StaticBonedZoneAnimationEvents : Component
{
    public SceneObject? m_BonesRendererGroup;

    public void ShowBones() => m_BonesRendererGroup?.SetActive(true);
    public void HideBones() => m_BonesRendererGroup?.SetActive(false);
}
