namespace Rostera.Game;

/// A bone of the first battle that hurts on contact: a white one always, a blue one only a
/// player who moves (or, while inside it, jumps).
public class BoneController : Component
{
    public bool isBlueBone;
    /// One hit. The bones send their damage straight to the player's stats: the one-number
    /// message they used to send has no receiver there, so they hurt nobody.
    public float boneDamage = 1;
    public bool isKarmaBone;
    public float time2ReceiveDamage = 0.5f;

    protected override void OnTriggerEnter(Collider other) => TryToHurt(other, staying: false);

    protected override void OnTriggerStay(Collider other) => TryToHurt(other, staying: true);

    protected override void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.GetComponent<PlayerStats>() is null) return;
        other.sceneObject.SendMessage("ExitDamage");
    }

    void TryToHurt(Collider other, bool staying)
    {
        var stats = other.sceneObject.GetComponent<PlayerStats>();
        if (stats is null) return;
        if (isBlueBone && !MovesOnDevice() && !(staying && Input.GetKey(Key.Space))) return;
        stats.ReceiveDamage(boneDamage, isKarmaBone ? 1 : 0, time2ReceiveDamage);
    }

    // The keys and sticks only: a virtual axis of the same name (a touch pad) is left out.
    bool MovesOnDevice() => DeviceAxis("Horizontal") != 0 || DeviceAxis("Vertical") != 0;

    float DeviceAxis(string axis)
    {
        var touch = Input.GetVirtualAxis(axis);
        if (touch is null) return Input.GetAxisRaw(axis);
        float held = touch.GetValue;
        touch.Update(0);
        float value = Input.GetAxisRaw(axis);
        touch.Update(held);
        return value;
    }
}
