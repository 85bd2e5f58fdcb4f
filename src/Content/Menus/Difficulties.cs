namespace Rostera.Content.Menus;

/// The difficulty drop-down of the title screen. The choice only changes the description shown.
public static class Difficulties
{
    public static readonly string[] Names = { "Gentle", "Honest", "Relentless" };

    /// One per name, same order.
    public static readonly string[] Descriptions =
    {
        "For a first visit: take your time, read every talk and learn the colours. The fights are the same at every setting.",
        "The fights as they are. Learn each pattern, watch the colours, keep moving.",
        "A promise to yourself: no cupcakes, no second tries. The game keeps the same fights; the rule is yours.",
    };

    /// The entry the drop-down starts on.
    public const int Default = 1;
}
