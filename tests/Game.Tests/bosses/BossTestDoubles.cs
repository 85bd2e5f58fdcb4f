using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

/// Writes every message and event-list call it receives to a shared log, in order.
public sealed class CallLog : Component
{
    public List<string> log = new();
    public string label = "";

    void Add(string what) => log.Add(label.Length == 0 ? what : $"{label}:{what}");

    public void Note(string what) => Add(what);
    public void HoldAttack() => Add("HoldAttack");
    public void FreeAttack() => Add("FreeAttack");
    public void ResetCameraRotation() => Add("ResetCameraRotation");
    public void AllowInputReception() => Add("AllowInputReception");
    public void PlayerMet() => Add("PlayerMet");
}

/// An arena that only records when it is asked for the next pattern.
public sealed class RecordingArena : BossArenaTemplate
{
    public List<string>? log;
    public int attacksStarted;

    public override void SetAttackActive()
    {
        attacksStarted++;
        log?.Add("SetAttackActive");
    }
}

/// Exposes the boss's trigger hook so a test can hand it a contact directly.
public sealed class TouchableJester : ZindraTheJesterController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

public sealed class TouchableUberBoss : UberBossPawnTemplate
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

static class BossWorld
{
    public const float Dt = 1f / 60f;

    public static void Frames(this World w, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    /// A knife volume: tagged as the knife, a trigger box and a damage holder.
    public static Collider Knife(World w, int damage, string tagName = "LirraDMG", bool withHolder = true)
    {
        var knife = w.CreateObject("Knife");
        knife.tag = tagName;
        var box = knife.AddComponent<BoxCollider>(c => c.isTrigger = true);
        if (withHolder) knife.AddComponent<LIRRADMGController>(h => h.m_DMGVal = damage);
        return box;
    }

    /// A volume with a tag and nothing else.
    public static Collider Volume(World w, string tagName)
    {
        var o = w.CreateObject(tagName);
        o.tag = tagName;
        return o.AddComponent<BoxCollider>(c => c.isTrigger = true);
    }
}
