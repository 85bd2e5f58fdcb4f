namespace Rostera.Game;

/// A zone at the arena's edge: a player who walks into it is pushed back into the fight.
public class EscapingZoneController : Component
{
    public NarrativeProgressionController? NPC;

    protected override void Start() => NPC = World.FindWithTag("Vesko")?.GetComponent<NarrativeProgressionController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) NPC?.PlayerEscaping();
    }
}
