/*
 * Runs the boss life display in a small engine world and checks what it shows after hits and when
 * it hides again. Build wires a text, a bar and its background to the displayer, adds a camera and
 * runs one 0.25 s frame, so a test begins with the display already hidden. Tests then call
 * ChangeBossLifeValue, step the world and read the widgets, and they own the returned world and
 * must dispose it.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

public class BossStatDisplayerControllerTests
{
    const float Dt = 0.25f;

    static (World w, BossStatDisplayerController d, Text text, Image bar, SceneObject bg) Build()
    {
        var w = new World(null, 1);
        var cam = w.CreateObject("Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 10, -10);
        var o = w.CreateObject("BossLife");
        // The text starts as 000 so that finding it empty after the first frame proves the
        // displayer cleared it.
        var text = w.CreateObject("Damage", o.transform).AddComponent<Text>(t => t.text = "000");
        var bar = w.CreateObject("Bar", o.transform).AddComponent<Image>();
        var bg = w.CreateObject("BarBG", o.transform);
        var d = o.AddComponent<BossStatDisplayerController>(c =>
        {
            c.m_BossLifeText = text;
            c.m_BossLifeBar = bar;
            c.m_BossLifeBarBG = bg;
            c.m_MaxTime2Display = 1;
        });
        w.Step(Dt);
        return (w, d, text, bar, bg);
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) w.Step(Dt); }

    [Fact]
    public void First_frame_clears_the_text_and_hides_the_bar()
    {
        var (w, _, text, bar, bg) = Build();
        using var _ = w;
        Assert.Equal("", text.text);
        Assert.False(bar.enabled);
        Assert.False(bg.activeSelf);
    }

    [Fact]
    public void Close_hits_add_up_and_the_display_hides_its_time_after_the_last()
    {
        var (w, d, text, bar, bg) = Build();
        using var _ = w;

        d.ChangeBossLifeValue(30, 0.7f);
        Assert.Equal("30", text.text);
        Assert.True(bar.enabled);
        Assert.True(bg.activeSelf);
        Assert.Equal(0.7f, bar.fillAmount);

        Frames(w, 3);                           // 0.75 s
        // 0.75 s is under the 1 s limit, so the damage adds up to 30 + 30 = 60, while the bar
        // takes the newest fraction as given.
        d.ChangeBossLifeValue(30, 0.4f);
        Assert.Equal("60", text.text);
        Assert.Equal(0.4f, bar.fillAmount);

        Frames(w, 3);
        Assert.True(bg.activeSelf);             // 0.75 s after the last hit
        w.Step(Dt);
        Assert.False(bg.activeSelf);            // 1 s
        Assert.False(bar.enabled);
        Assert.Equal("", text.text);

        Frames(w, 2);
        // The display has hidden since the last hit, so the sum starts over at 12.5 instead of
        // reaching 72.5.
        d.ChangeBossLifeValue(12.5f, 0.3f);
        Assert.Equal("12.5", text.text);
    }

    [Fact]
    public void A_second_displayer_destroys_its_own_object_and_the_first_stays_registered()
    {
        var (w, first, _, _, _) = Build();
        using var _ = w;
        // No frame runs before the checks, so the duplicate has to be gone by the time
        // AddComponent returns.
        var second = w.CreateObject("BossLife2").AddComponent<BossStatDisplayerController>();
        Assert.False(second.sceneObject.IsAlive);
        Assert.Same(first, BossStatDisplayerController.Instance);
    }

    [Fact]
    public void Turns_to_look_at_the_camera_in_all_three_coordinates()
    {
        var (w, d, _, _, _) = Build();
        using var _ = w;
        // From the origin to the camera at (0, 10, -10) the unit direction is (0, 0.707, -0.707),
        // so forward must tilt up as well as turn.
        var f = d.transform.forward;
        Assert.Equal(0f, f.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), f.Y, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), f.Z, 4);
    }
}
