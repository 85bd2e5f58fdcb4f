using System.Numerics;
using Rostera.Engine;

namespace Rostera.Content.Tests;

/// Finding and pressing the widgets of a scene as a player would, for the playthroughs.
public static class Widgets
{
    const float Dt = 1f / 60f;

    public static SceneObject Find(World w, string name) =>
        w.FindByName(name) ?? throw new InvalidOperationException($"no '{name}' in {w.ActiveScene.name}");

    /// A finger down and up at the middle of a widget: down in one frame, up in the next.
    public static void Tap(World w, SceneObject widget)
    {
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(w.Ui.CentreOf(widget), w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);
    }

    public static void Tap(World w, string widget) => Tap(w, Find(w, widget));

    /// An edition's title after its first frame.
    public static World Title(string edition, ulong seed)
    {
        var w = new World(Editions.Get(edition), seed);
        w.LoadSceneNow(0);
        w.Step(Dt);
        return w;
    }
}
