/*
 * Pins how DialogueTextFile.SplitLines cuts text: at each line feed, keeping empty entries and a
 * preceding carriage return, with empty input giving one empty entry.
 */
namespace Rostera.Game.Tests.Dialogue;

public class DialogueTextFileTests
{
    [Theory]
    [InlineData("one\ntwo", new[] { "one", "two" })]
    [InlineData("one\n\ntwo", new[] { "one", "", "two" })]
    [InlineData("one\n", new[] { "one", "" })]
    [InlineData("one\r\ntwo", new[] { "one\r", "two" })]
    [InlineData("", new[] { "" })]
    public void Lines_split_at_every_line_feed_and_keep_empty_entries(string text, string[] lines)
    {
        Assert.Equal(lines, DialogueTextFile.SplitLines(text));
    }
}
