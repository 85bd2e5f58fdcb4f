using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Game.Tests.Bosses;

/// Writes down every boss-related message its object receives, in order.
public sealed class VeskoMessageLog : Component
{
    public List<string> received = new();

    void HoldAttack() => received.Add("HoldAttack");
    void FreeAttack() => received.Add("FreeAttack");
    void ResetCameraRotation() => received.Add("ResetCameraRotation");
    void AllowInputReception() => received.Add("AllowInputReception");
    void SetDisableAttack() => received.Add("SetDisableAttack");
    void SetAttackActive() => received.Add("SetAttackActive");
    void BoneKill() => received.Add("BoneKill");
    void SetCameraSensitivity(float value) => received.Add("SetCameraSensitivity");
}

/// Vesko with everything he talks to, and a knife that cuts him by touching his trigger volume.
sealed class VeskoFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World world = new(null, 7);
    public readonly ComicVeskoController vesko;
    public readonly SceneObject model, eye, missBillboard, midZone, positioner, knife;
    public readonly VeskoMessageLog playerLog, cameraLog, attacksLog, boneKillerLog;
    public readonly SceneObject player;
    public readonly Rostera.Game.Tests.game.BattleHud hud;

    public VeskoFixture(int maxLife = 6)
    {
        var w = world;
        player = w.CreateObject("Lirra");
        player.tag = "Player";
        player.transform.position = new Vector3(0, 0, -10);
        var mover = player.AddComponent<CharacterController>();
        player.AddComponent<PlayerMovementController>(m => { m.m_LirraCtrl = mover; m.m_GroundCheck = player.transform; m.m_Gravity = 0; });
        playerLog = player.AddComponent<VeskoMessageLog>();

        hud = Rostera.Game.Tests.game.BattleHud.Build(w, withPlayer: false);
        var cam = w.CreateObject("Camera", player.transform);
        cam.tag = "MainCamera";
        cameraLog = cam.AddComponent<VeskoMessageLog>();

        attacksLog = w.CreateObject("VeskoAttacks").AddComponent<VeskoMessageLog>();
        boneKillerLog = w.CreateObject("BoneKiller").AddComponent<VeskoMessageLog>();

        positioner = w.CreateObject("PushPositioner");
        positioner.transform.position = new Vector3(0, 0, -20);
        positioner.transform.rotation = MathUtil.Euler(0, 45, 0);
        var evadeMarker = w.CreateObject("EvadeMarker");
        evadeMarker.transform.position = new Vector3(3, 0, 10);

        var boss = w.CreateObject("Vesko");
        boss.transform.position = new Vector3(0, 0, 10);
        boss.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2, 4, 2); c.center = new Vector3(0, 2, 0); });
        model = w.CreateObject("Model", boss.transform);
        model.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("vesko").Trigger("Shrug").Trigger("PushBack").State("Idle", null));
        eye = Inactive("LeftEye", boss.transform);
        missBillboard = Inactive("MISS", boss.transform);
        midZone = Inactive("MidBattleBonedZone", null);

        vesko = boss.AddComponent<ComicVeskoController>(v =>
        {
            v.m_LGlowingEye = eye;
            v.m_VeskoAttacksManager = attacksLog.sceneObject;
            v.m_MidBattleBonedZone = midZone;
            v.m_BoneKiller = boneKillerLog.sceneObject;
            v.m_PlayerPushPositioner = positioner;
            v.m_MaxLife = maxLife;
            v.m_VeskoEvadePos = evadeMarker.transform;
            v.m_MissBillboard = missBillboard;
        });

        // The knife waits far away until a test swings it into the boss.
        knife = w.CreateObject("Knife");
        knife.tag = "LirraDMG";
        knife.transform.position = new Vector3(0, -50, 0);
        knife.AddComponent<Rigidbody>(r => r.isKinematic = true);
        knife.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.3f, 0.3f, 1); });

        Step();
    }

    SceneObject Inactive(string name, Transform? parent)
    {
        var o = world.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// Touches the boss with the knife for a few physics steps, then pulls it away.
    public void Cut()
    {
        knife.transform.position = vesko.transform.position + new Vector3(0, 1.5f, 0);
        Step(3);
        knife.transform.position = new Vector3(0, -50, 0);
        Step(3);
    }

    public void Dispose() => world.Dispose();
}
