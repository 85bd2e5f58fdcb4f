/*
 * Puts the OlderPlayerRig into the same kind of battle surroundings as the other rig and checks
 * that the two work together. Arena builds the scene and returns the player and the surroundings
 * as a pair. One test covers mouse look across a pause; the other sends the player's body the hold
 * and free messages by name and watches walking and the knife.
 */
using System.Numerics;
using Rostera.Content.Authoring;
using Rostera.Content.Battle;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Battle;

public class OlderPlayerRigTests
{
    const float Dt = 1f / 60;

    static World Arena(out Func<(OlderPlayerRig player, BattleSurround battle)> rig)
    {
        (OlderPlayerRig, BattleSurround)? built = null;
        var edition = new Edition("test", new[]
        {
            new SceneDefinition(0, "Bed", w =>
            {
                w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Palette.Of(w).Floor);
                Services.Place(w);
                var player = OlderPlayerRig.Build(w, Vector3.Zero, 0);
                // Surround takes the player's body and camera, so the player has to be built
                // first.
                built = (player, BattleRig.Surround(w, player.Body, player.Camera, Vector3.Zero, 0));
            }),
            new SceneDefinition(1, BattleRig.GameOverScene, w => w.CreateObject("GameOverPlaceholder")),
        });
        var world = new World(edition, 3);
        world.LoadSceneNow(0);
        rig = () => built!.Value;
        return world;
    }

    static void Tap(World w, Key key)
    {
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }

    [Fact]
    public void In_a_battle_the_stored_sensitivity_sets_the_mouse_look_and_a_pause_holds_the_view()
    {
        using var w = Arena(out var rig);
        w.StepSeconds(0.5f);
        var (player, _) = rig();
        Assert.Equal(2f, player.Controller.m_MouseLook.XSensitivity, 3);   // the new player's 30

        Tap(w, Key.Escape);
        Assert.Equal(0, w.Time.timeScale);
        Assert.True(w.App.cursorVisible);
        w.Input.Device.mouseDelta = new Vector2(300, 0);
        w.Step(Dt);
        Assert.Equal(0, MathUtil.Bearing(player.Body.transform.forward), 2);

        Tap(w, Key.Escape);
        Assert.Equal(1, w.Time.timeScale);
        w.Input.Device.mouseDelta = new Vector2(100, 0);
        w.Step(Dt);
        // 100 units at sensitivity 2 turn the body 20 degrees. The 300 units moved during the
        // pause would have added 60, so this also shows that they were not saved up.
        Assert.Equal(20, MathUtil.Bearing(player.Body.transform.forward), 1);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_knife_and_the_rig_answer_a_boss_holding_and_freeing_the_player()
    {
        using var w = Arena(out var rig);
        w.StepSeconds(0.5f);
        var (player, battle) = rig();

        foreach (var m in new[] { "HoldAttack", "MovementLock" }) player.Body.SendMessage(m);
        // W stays down through the hold and beyond, so the walk after MovementUnlock comes from
        // the same press. J is released, because the knife is tried again with a fresh tap.
        w.Input.Device.Press(Key.W);
        w.Input.Device.Press(Key.J);
        w.StepSeconds(0.5f);
        Assert.InRange(player.Body.transform.position.Z, -0.01f, 0.01f);
        Assert.False(battle.KnifeVolume.GetComponent<BoxCollider>()!.enabled);
        w.Input.Device.Release(Key.J);

        foreach (var m in new[] { "ResetMouseLook", "FreeAttack", "CameraUnlock", "MovementUnlock" }) player.Body.SendMessage(m);
        w.StepSeconds(0.5f);
        Assert.True(player.Body.transform.position.Z > 1.5f);
        Tap(w, Key.J);
        Assert.True(battle.KnifeVolume.GetComponent<BoxCollider>()!.enabled);
        Assert.Empty(w.Log.Errors);
    }
}
