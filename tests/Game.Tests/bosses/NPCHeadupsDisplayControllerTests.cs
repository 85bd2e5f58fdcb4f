/*
 * Pins down the timing and arithmetic of a health bar that animates from one life value to another
 * and hides itself later. Build wires the controller to its bar and label, sets a maximum life of
 * 100 and runs one frame. Tests then send health changes and advance quarter-second frames,
 * reading the bar, the label and the controller's state. Three clocks matter: the bar's one-second
 * slide, the settable time until the state returns to idle, and the hide 3 s after a hit.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

public class NPCHeadupsDisplayControllerTests
{
    const float Dt = 0.25f;

    static (World w, NPCHeadupsDisplayController hud, SceneObject group, Image bar, Text label) Build(float time2Change = 2)
    {
        var w = new World(null, 1);
        var o = w.CreateObject("Headups");
        var group = w.CreateObject("Bar", o.transform);
        var bar = group.AddComponent<Image>();
        var label = group.AddComponent<Text>();
        var hud = o.AddComponent<NPCHeadupsDisplayController>(h =>
        {
            // The references and the change time are set in the initialiser, so they are in place
            // before the first frame runs.
            h.healthBarGroup = group;
            h.healthBarGraphic = bar;
            h.numericValueTexter = label;
            h.time2ChangeHealthValue = time2Change;
        });
        hud.SetMaxLifeValue(100);
        w.Step(Dt);   // first frame hides the bar
        return (w, hud, group, bar, label);
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) w.Step(Dt); }

    [Fact]
    public void A_decrement_shows_its_amount_moves_the_bar_over_one_second_and_settles()
    {
        var (w, hud, group, bar, label) = Build();
        using var _ = w;
        Assert.False(group.activeSelf);

        hud.ReceiveNewHealthChangeValue(20, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
        Assert.True(group.activeSelf);
        Assert.Equal("20", label.text);

        var fills = new List<float>();
        for (int i = 0; i < 5; i++) { w.Step(Dt); fills.Add(bar.fillAmount); }
        // A hit of 20 out of 100 moves the bar 0.05 per quarter second. The first frame still
        // draws 1, because the slide is drawn from the time elapsed before that frame.
        Assert.Equal(new[] { 1f, 0.95f, 0.9f, 0.85f, 0.8f }, fills.Select(f => MathF.Round(f, 4)));

        Frames(w, 2);
        // The bar reached 0.8 at one second, yet the state holds until the change time of 2 s;
        // only then does previousLifeValue take the new life.
        Assert.Equal(NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.DECREASING, hud.headupsDisplayerState);   // 1.75 s
        Frames(w, 1);
        Assert.Equal(NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.IDLE, hud.headupsDisplayerState);         // 2 s
        Assert.Equal(80, hud.previousLifeValue);
    }

    [Fact]
    public void A_second_hit_starts_from_the_first_target_and_the_first_hide_wins()
    {
        var (w, hud, group, bar, label) = Build();
        using var _ = w;
        hud.ReceiveNewHealthChangeValue(20, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
        Frames(w, 2);                                                                             // 0.5 s
        hud.ReceiveNewHealthChangeValue(20, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
        // The new slide starts from 80, the first hit's target, although the bar was last drawn at
        // 0.95.
        Assert.Equal(80, hud.previousLifeValue);
        Assert.Equal(60, hud.currentLifeValue);

        w.Step(Dt);
        Assert.Equal(0.7f, bar.fillAmount, 4);    // the timer was not reset: halfway from 80 to 60

        // Two frames, one and eight make 11, or 2.75 s. The twelfth hides the bar, only 2.5 s
        // after the second hit.
        Frames(w, 8);                              // 2.75 s after the first hit
        Assert.True(group.activeSelf);
        w.Step(Dt);                                // 3 s
        Assert.False(group.activeSelf);
        Assert.Equal("", label.text);
        Assert.Equal(NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.IDLE, hud.headupsDisplayerState);

        // The second hit's own hide falls due at 3.5 s; these frames run to 4 s, so it has to pass
        // without an error.
        Frames(w, 4);                              // the second hit's hide finds it hidden
        Assert.False(group.activeSelf);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// With a change time of 0.5 s only the frames at 0 and 0.25 s draw the slide, giving 1 and
    /// then 0.95. The state is idle from then on, so the bar never reaches 0.8.
    /// </summary>
    [Fact]
    public void A_change_time_under_one_second_stops_the_bar_short()
    {
        var (w, hud, _, bar, _) = Build(time2Change: 0.5f);
        using var __ = w;
        hud.ReceiveNewHealthChangeValue(20, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
        Frames(w, 6);
        Assert.Equal(0.95f, bar.fillAmount, 4);
        Assert.Equal(NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.IDLE, hud.headupsDisplayerState);
    }

    /// <summary>
    /// Starting at 70 of 100, adding 50 is capped at 100 and taking 90 stops at 0. NULL alters
    /// neither life nor state, but still shows the group and writes the amount.
    /// </summary>
    [Theory]
    [InlineData(NPCHeadupsDisplayController.ALTEREDVALUETYPE.INCREMENT, 50, 100f, NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.INCREASING)]
    [InlineData(NPCHeadupsDisplayController.ALTEREDVALUETYPE.INCREMENT, 10, 80f, NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.INCREASING)]
    [InlineData(NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT, 90, 0f, NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.DECREASING)]
    [InlineData(NPCHeadupsDisplayController.ALTEREDVALUETYPE.NULL, 10, 70f, NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE.IDLE)]
    public void Changes_from_settled_life_70(NPCHeadupsDisplayController.ALTEREDVALUETYPE type, float amount, float target, NPCHeadupsDisplayController.HEADUPSDISPLAYERSTATE state)
    {
        var (w, hud, group, _, label) = Build();
        using var _ = w;
        hud.ReceiveNewHealthChangeValue(30, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
        Frames(w, 8);                              // settled at 70

        hud.ReceiveNewHealthChangeValue(amount, type);

        Assert.Equal(target, hud.currentLifeValue);
        Assert.Equal(state, hud.headupsDisplayerState);
        Assert.True(group.activeSelf);
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
    }

    [Fact]
    public void The_shared_maximum_life_belongs_to_its_world()
    {
        var (a, _, _, _, _) = Build();
        using var __ = a;
        // Creating the second world makes it the current one, so the static MAXLIFE reads its
        // untouched 0 until the first world is made current again.
        using var b = new World(null, 2);
        Assert.Equal(0, NPCHeadupsDisplayController.MAXLIFE);
        a.MakeCurrent();
        Assert.Equal(100, NPCHeadupsDisplayController.MAXLIFE);
    }
}
