namespace Rostera.Content.Battle;

/// Keeps the player held for a moment after a push back, so the pattern that has just started
/// fills the way back before the player can run it: every return has to cross it. The hold and
/// the release are the boss pattern's own, so knife, movement and camera come back as usual.
public sealed class HoldAfterPush : Component
{
    public float holdFor = 1.8f;

    SceneObject? player, view;
    float timer;
    bool holding;

    protected override void Start()
    {
        player = World.FindWithTag("Player");
        view = World.FindWithTag("MainCamera");
    }

    public void Hold()
    {
        if (player is null) return;
        BossPattern.HoldPlayer(player);
        holding = true;
        timer = 0;
    }

    protected override void Update()
    {
        if (!holding) return;
        timer += Time.deltaTime;
        if (timer < holdFor) return;
        holding = false;
        if (player is not null && view is not null) BossPattern.ReleasePlayer(player, view);
    }
}
