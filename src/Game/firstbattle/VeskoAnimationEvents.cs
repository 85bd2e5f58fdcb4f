namespace Rostera.Game;

/// On Vesko's model, for the animation clips' hooks; none of them does anything.
public class VeskoAnimationEvents : Component
{
}
