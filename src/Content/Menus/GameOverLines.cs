/*
 * Keeps the defeat lines of all speakers in one text and tells them apart by line number alone. Of
 * splits that text into a dialogue asset held by the world, and RangeOf turns a boss index into
 * the first and last line to take from it. Nothing checks one against the other, so the text and
 * the ranges must change together.
 */
namespace Rostera.Content.Menus;

/// What a boss says over the player's defeat, in the dialogue file format (one line per line
/// feed), and which lines belong to whom.
public static class GameOverLines
{
    /// <summary>
    /// Lines count from 0, so these twenty are 0 to 19. A line added or removed shifts every later
    /// range; the last has no line feed, as one there would end the text with an empty line.
    /// </summary>
    public const string Text =
        "Well. That happened.\n" +
        "Get up. The story isn't finished with you.\n" +
        "Ha! Down you go, like a pie in the face!\n" +
        "The crowd wants an encore. So do I.\n" +
        "Up, up! My jokes need someone to land on.\n" +
        "Heh. You rattled first.\n" +
        "That one was humerus. For me, anyway.\n" +
        "Come back. I've got a skeleton crew of bits left.\n" +
        "The floor keeps what falls on it.\n" +
        "Get up. The sentinels haven't finished with you.\n" +
        "Again, then. Watch the colours this time.\n" +
        "Shorter than I measured you. Much shorter.\n" +
        "The corridor is still here. It is very patient.\n" +
        "Again, then. I will stand at the far end.\n" +
        "Down already? I never go down that easily.\n" +
        "Look at us. One of us has to stay behind the glass.\n" +
        "Get up. A reflection can't leave until you do.\n" +
        "Oh dear. You've gone cold, like yesterday's gnocchi.\n" +
        "Up you get. Nobody leaves my table hungry.\n" +
        "Again? Good. I made extra.";

    /// Inclusive ranges of lines per speaker.
    public static readonly (int start, int end) Narrator = (0, 1);
    public static readonly (int start, int end) Jester = (2, 4);
    public static readonly (int start, int end) Vesko = (5, 7);
    /// <summary>
    /// Ranges follow the order of the text, not the boss indexes: Red has index 7, yet RangeOf(7)
    /// gives (8, 10).
    /// </summary>
    public static readonly (int start, int end) Red = (8, 10);
    public static readonly (int start, int end) Quorm = (11, 13);
    public static readonly (int start, int end) Lirra = (14, 16);
    public static readonly (int start, int end) Tollan = (17, 19);

    /// The lines of the boss with this boss index; the narrator's for any other index.
    public static (int start, int end) RangeOf(int bossIndex) =>
        bossIndex == Bosses.Jester.Index ? Jester
        : bossIndex == Bosses.Vesko.Index ? Vesko
        : bossIndex == Bosses.Quorm.Index ? Quorm
        : bossIndex == Bosses.Red.Index ? Red
        : bossIndex == Bosses.Lirra.Index ? Lirra
        : bossIndex == Bosses.Tollan.Index ? Tollan
        : Narrator;

    /// <summary>
    /// The lines are split only when the world has no asset under this key yet; later callers share
    /// that one, so a change to it reaches them all.
    /// </summary>
    public static DIALOGUELINES_SO Of(World world) => world.Assets.Get("content/menus/game-over-lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "game over",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });
}
