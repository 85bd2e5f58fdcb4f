namespace Rostera.Game;

/// Marks an options panel; it has no behaviour of its own.
public class OptionsPanelController : Component
{
}
