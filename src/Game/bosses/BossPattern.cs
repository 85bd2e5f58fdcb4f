namespace Rostera.Game;

/// The routines every boss shares, written once: holding and releasing the player, the
/// push-back teleport, facing the player, the invincibility countdown, the fade-out when a
/// dialogue ends with no life left, and the speaker tags.
public static class BossPattern
{
    public const string ActiveSpeakerTag = "ActiveNPC";
    public const string SpeakerTag = "NPC";
    public const float InvincibilityTime = 3f;

    /// 1. The knife stops taking attacks and the player stops moving; the camera still turns.
    public static void HoldPlayer(SceneObject player)
    {
        player.SendMessage("HoldAttack");
        if (PlayerMovementController.Instance is { } movement) movement.canReceiveMovementInput = false;
    }

    /// 2. Knife, movement and a levelled camera come back, in that order.
    public static void ReleasePlayer(SceneObject player, SceneObject camera)
    {
        player.SendMessage("FreeAttack");
        if (PlayerMovementController.Instance is { } movement) movement.canReceiveMovementInput = true;
        camera.SendMessage("ResetCameraRotation");
        camera.SendMessage("AllowInputReception");
    }

    /// 3. The mover is switched off so the jump to the positioner is not swept through walls.
    public static void TeleportPlayer(SceneObject player, SceneObject positioner)
    {
        var mover = player.GetComponent<CharacterController>();
        if (mover is not null) mover.enabled = false;
        player.transform.position = positioner.transform.position;
        player.transform.rotation = positioner.transform.rotation;
        if (mover is not null) mover.enabled = true;
    }

    /// 4. Turns about the vertical axis only, towards the player's x and z.
    public static void FacePlayer(Transform boss, SceneObject player)
    {
        var target = player.transform.position;
        boss.LookAt(new Vector3(target.X, boss.position.Y, target.Z));
    }

    /// 5. While invincible, count up; at three seconds or more the boss can be cut again.
    public static void CountDownInvincibility(ref bool invincible, ref float timer, float deltaTime)
    {
        if (!invincible) return;
        timer += deltaTime;
        if (timer >= InvincibilityTime)
        {
            timer = 0;
            invincible = false;
        }
    }

    /// 6. A dialogue that ends with no life left fades the battle out. True when it did.
    public static bool FadeOutIfNoLifeLeft(float currentLife)
    {
        if (currentLife > 0) return false;
        GameManagerController.instance?.EnableFader();
        return true;
    }

    /// 7. The boss takes the floor as the speaker.
    public static void TakeTheFloor(Component boss) => boss.tag = ActiveSpeakerTag;

    /// 7. The boss has spoken and the fight goes on.
    public static void YieldTheFloor(Component boss) => boss.tag = SpeakerTag;
}
