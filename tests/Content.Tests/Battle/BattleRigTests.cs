using System.Numerics;
using Rostera.Content.Authoring;
using Rostera.Content.Battle;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Battle;

public class BattleRigTests
{
    static World Arena(out Func<BattleRig> rig)
    {
        BattleRig? built = null;
        var edition = new Edition("test", new[]
        {
            new SceneDefinition(0, "Bed", w =>
            {
                w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Palette.Of(w).Floor);
                built = BattleRig.Build(w, new Vector3(0, 0.05f, 0), 0);
            }),
            new SceneDefinition(1, BattleRig.GameOverScene, w => w.CreateObject("GameOverPlaceholder")),
        });
        var world = new World(edition, 3);
        world.LoadSceneNow(0);
        rig = () => built!;
        return world;
    }

    [Fact]
    public void The_hud_shows_the_player_and_escape_pauses_and_resumes()
    {
        using var w = Arena(out var rig);
        w.StepSeconds(0.5f);
        var r = rig();
        Assert.Equal("92/92", r.GameManager.m_PlayerLifeTexter!.text);
        Assert.Equal("LIRRA", r.GameManager.m_CharacterDisplayTextGUI!.text);

        w.Input.Device.Press(Key.Escape);
        w.Step(1f / 60);
        w.Input.Device.Release(Key.Escape);
        w.Step(1f / 60);
        Assert.True(r.GameManager.pausePanel!.activeSelf);
        Assert.Equal(0, w.Time.timeScale);

        // Resume by clicking the panel's button, as a player would.
        var resume = w.FindByName("Resume")!;
        var rect = w.Ui.RectOf(resume);
        var at = InputDevice.FromTopLeft(new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2), w.App.screenHeight);
        w.Input.Device.TouchDown(0, at);
        w.Step(1f / 60);
        w.Input.Device.TouchUp(0);
        w.Step(1f / 60);
        Assert.False(r.GameManager.pausePanel.activeSelf);
        Assert.Equal(1, w.Time.timeScale);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_click_swings_the_knife_and_opens_its_volume_for_one_second()
    {
        using var w = Arena(out var rig);
        w.StepSeconds(0.5f);
        var volume = rig().KnifeVolume.GetComponent<BoxCollider>()!;
        Assert.False(volume.enabled);

        w.Input.Device.Press(Key.J);
        w.Step(1f / 60);
        w.Input.Device.Release(Key.J);
        Assert.True(volume.enabled);
        Assert.Contains(w.Audio.History, s => s.clip == "knife-swing");
        w.StepSeconds(1.05f);
        Assert.False(volume.enabled);
    }
}
