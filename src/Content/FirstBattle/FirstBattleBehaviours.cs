namespace Rostera.Content.FirstBattle;

/// On the knife's damage volume: a cut that reaches Vesko hands him the knife's damage, as
/// the one number his dodge counts.
public sealed class VeskoCutSender : Component
{
    public LIRRADMGController? damage;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Vesko")) return;
        other.sceneObject.SendMessage("ReceiveDamage", (float)(damage?.SetDamageValue() ?? 1));
    }
}

/// On the player: Vesko's push back sets the player down at the push-back spot, facing him.
/// Without it his push and the escaping zone would leave the player where he stood.
public sealed class PushBackReceiver : Component
{
    public Transform? pushBackSpot;

    public void DoPushBack()
    {
        if (pushBackSpot is null) return;
        // The mover is switched off so the jump is not swept through whatever stands between.
        var mover = GetComponent<CharacterController>();
        if (mover is not null) mover.enabled = false;
        transform.position = pushBackSpot.position;
        transform.rotation = pushBackSpot.rotation;
        if (mover is not null) mover.enabled = true;
        sceneObject.SendMessage("ResetMouseLook");
    }
}

/// Removes its object a fixed time after it was made, so drifting copies do not pile up.
public sealed class Lifetime : Component
{
    public float seconds = 10;

    protected override void Start() => World.Destroy(sceneObject, seconds);
}
