/*
 * Plays the fight with Zindra by touch, W, J and E alone, one decision per `Step`. Each call ends
 * the last one's short presses, then a talk takes all attention; otherwise the bot eats if low and
 * either walks or cuts. It never sidesteps or dodges, so `LowestLife` shows what plain walking and
 * cutting costs.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// Plays through input only, reading the scene to decide what to press: taps through every
/// talk, walks at the jester, cuts when in reach, eats a cupcake when low.
public sealed class JesterBot
{
    readonly World w;
    /// <summary>
    /// At -100 all three waits, the longest being 90, are already over on the first step.
    /// </summary>
    int frame, lastTap = -100, lastCut = -100, lastItem = -100;
    bool touching, cutting, eating, boxWasOpen;

    public JesterBot(World w) => this.w = w;

    public int Cuts { get; private set; }
    public int Talks { get; private set; }
    public float LowestLife { get; private set; } = float.MaxValue;

    public void Step()
    {
        var device = w.Input.Device;
        frame++;
        // Every press lasts one frame.
        if (touching) { device.TouchUp(0); touching = false; }
        if (cutting) { device.Release(Key.J); cutting = false; }
        if (eating) { device.Release(Key.E); eating = false; }

        var box = w.FindByName("DialogueBox");
        var player = w.FindWithTag("Player");
        var zindra = w.FindByName("Zindra");
        if (box is null || player is null || zindra is null) { device.Release(Key.W); return; }
        var stats = player.GetComponent<PlayerStats>()!;
        // Skips the first two steps; until then the value stays at `float.MaxValue`.
        if (frame > 2) LowestLife = MathF.Min(LowestLife, stats.life);
        if (box.activeSelf && !boxWasOpen) Talks++;
        boxWasOpen = box.activeSelf;

        if (box.activeSelf)
        {
            device.Release(Key.W);
            if (frame - lastTap >= 12)
            {
                // Left half, so the tap never turns the camera.
                device.TouchDown(0, InputDevice.FromTopLeft(new Vector2(320, 420), w.App.screenHeight));
                touching = true;
                lastTap = frame;
            }
            return;
        }

        if (stats.life < 45 && stats.cupcakeCounter > 0 && frame - lastItem > 90)
        {
            device.Press(Key.E);
            eating = true;
            lastItem = frame;
        }

        var toJester = zindra.transform.position - player.transform.position;
        toJester.Y = 0;
        // Height was zeroed above, so only ground distance decides. W stays down between steps
        // until the bot is within 2 units.
        if (toJester.Length() > 2.0f) device.Press(Key.W);
        else
        {
            device.Release(Key.W);
            if (frame - lastCut > 70)
            {
                device.Press(Key.J);
                cutting = true;
                lastCut = frame;
                // Counts presses of the knife key, whether or not they hit.
                Cuts++;
            }
        }
    }
}
