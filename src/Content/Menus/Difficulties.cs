namespace Rostera.Content.Menus;

/// The difficulty drop-down of the title screen. The choice only changes the description shown.
public static class Difficulties
{
    public static readonly string[] Names = { "Gentle", "Honest", "Relentless" };

    /// One per name, same order.
    public static readonly string[] Descriptions =
    {
        "For a first visit. The bosses talk a lot and strike slowly, and a missed step is forgiven.",
        "The fights as they were meant. Learn each pattern, watch the colours, keep moving.",
        "No mercy and no second looks. Every hazard is in earnest and the bosses never tire.",
    };

    /// The entry the drop-down starts on.
    public const int Default = 1;
}
