/*
 * Checks the trigger zones of the first battle and the scene changes of its game manager. The
 * zones are entered by calling their trigger handler through small subclasses, so no physics or
 * walking is involved. Each zone gets one frame before it is touched.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.FirstBattle;

/// <summary>
/// Makes the inherited trigger handler callable from a test, which can then choose the collider
/// that enters.
/// </summary>
class EscapingZoneProbe : EscapingZoneController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

class FirstDialogueTriggerProbe : FirstDialogueTriggerController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

public class ZonesAndScenesTests
{
    [Fact]
    public void Walking_into_the_escaping_zone_pushes_back_at_once_frees_the_knife_and_still_runs_the_eye()
    {
        using var f = new FirstBattleFixture();
        var playerCollider = f.player.sceneObject.AddComponent<CapsuleCollider>();
        var other = f.world.CreateObject("Crate").AddComponent<BoxCollider>();
        var zone = f.world.CreateObject("EscapingZone").AddComponent<EscapingZoneProbe>();
        f.world.Step(FirstBattleFixture.Dt);
        // Nobody sets NPC in this test, so the zone has found the script by itself during its
        // first frame.
        Assert.Same(f.script, zone.NPC);

        // A collider that is not the player's must set nothing off, or a crate could push the
        // player back.
        zone.Touch(other);
        Assert.Empty(f.player.received);
        zone.Touch(playerCollider);
        Assert.Equal(new[] { "DoPushBack", "FreeAttack" }, f.player.received);
        f.Seconds(0.25f);
        Assert.True(f.eye.activeSelf);
        f.Seconds(0.8f);
        Assert.False(f.eye.activeSelf);
        // The second FreeAttack comes from the eye's sequence, which frees the knife when the eye
        // goes out about a second later.
        Assert.Equal(new[] { "DoPushBack", "FreeAttack", "FreeAttack" }, f.player.received);
    }

    [Fact]
    public void The_first_dialogue_zone_leaves_the_second_trigger_where_the_player_stands_then_runs_its_events()
    {
        using var f = new FirstBattleFixture();
        var playerCollider = f.player.sceneObject.AddComponent<CapsuleCollider>();
        var second = f.world.CreateObject("SecondDialogueTrigger");
        var zone = f.world.CreateObject("FirstDialogueZone").AddComponent<FirstDialogueTriggerProbe>(z =>
        {
            z.m_secondDialogueTrigger = second;
            z.triggeredEvents = new EventList().On(f.script, nameof(NarrativeProgressionController.FirstDialogue));
        });
        f.world.Step(FirstBattleFixture.Dt);

        zone.Touch(playerCollider);

        // This is where the player stands in the fixture. The move and the event both happen
        // within the one touch, with no frame between.
        Assert.Equal(new Vector3(4, 0, -6), second.transform.position);
        Assert.True(f.box.activeSelf);
        Assert.Equal((0, 1), (f.typer.currentLine, f.typer.endAtLine));
    }

    [Theory]
    [InlineData("escape", 0)]
    [InlineData("Death", 2)]
    [InlineData("Win", 3)]
    public void The_game_manager_goes_back_to_the_menu_on_escape_to_game_over_on_death_and_to_the_win_scene(string how, int scene)
    {
        using var w = new World(FirstBattleEdition.New(), 1);
        w.LoadSceneNow(1);
        var gm = w.CreateObject("GameManager").AddComponent<LegacyGameManagerController>();
        w.Frames(30);
        // A pause left on would freeze the scene it loads.
        w.Time.timeScale = 0;
        if (how == "escape") w.Press(Key.Escape);
        else
        {
            // Death and Win arrive as messages by name, so renaming those methods on the manager
            // would break their senders without a compile error.
            gm.sceneObject.SendMessage(how);
            w.Frames(1);
        }
        Assert.Equal(scene, w.ActiveScene.buildIndex);
        // The time scale belongs to the world and outlives the scene, so the manager has to put it
        // back itself.
        Assert.Equal(1, w.Time.timeScale);
    }
}
