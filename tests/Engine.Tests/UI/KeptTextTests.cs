/*
 * Checks that reusing texts and materials does not change what is seen. The typing tests feed
 * TypedText.Append one character at a time and compare both the content and the identity of the
 * strings, and NumberText is asked twice for the same value. The last class checks that a Visual
 * keeps its own material array apart from the ones it is given.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.UI;

/// Texts kept between frames must still read exactly as freshly built ones would.
public class KeptTextTests
{
    [Fact]
    public void Typing_a_block_twice_shows_the_same_texts_and_the_second_time_reuses_them()
    {
        const string block = "Hello there.\nAgain.\n";
        var first = TypeAll(block);
        var second = TypeAll(block);

        Assert.Equal(block, first[^1]);
        for (int i = 0; i < block.Length; i++)
        {
            Assert.Equal(block[..(i + 1)], first[i]);
            // Same compares references, so the second pass must hand back the very strings of the
            // first and not equal copies.
            Assert.Same(first[i], second[i]);
        }
    }

    // Whatever else wrote the label, the result is what was shown plus one character.
    [Theory]
    [InlineData("", "abc", 1, "b")]
    [InlineData("xy", "abc", 2, "xyc")]
    [InlineData("ab", "abd", 2, "abd")]
    [InlineData("aX", "abc", 2, "aXc")]
    public void Appending_to_a_text_that_is_not_the_typed_beginning_gives_that_text_plus_the_character(string shown, string block, int index, string expected)
    {
        Assert.Equal(expected, TypedText.Append(shown, block, index));
    }

    [Fact]
    public void Two_blocks_that_begin_alike_keep_their_own_texts()
    {
        Assert.Equal("ab", TypedText.Append("a", "abc", 1));
        Assert.Equal("ax", TypedText.Append("a", "axe", 1));
        // Both blocks start from the shown text "a", so a text kept by that beginning alone would
        // give the wrong letter here or in the call before.
        Assert.Equal("ab", TypedText.Append("a", "abc", 1));
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(100f, "100")]
    public void Number_texts_read_as_the_invariant_general_format(float value, string expected)
    {
        Assert.Equal(expected, NumberText.Of(value));
        // The second call covers a value that was already asked for. Since 0f == -0f, texts kept
        // by plain equality would mix up the "0" and "-0" rows.
        Assert.Equal(expected, NumberText.Of(value));
    }

    static string[] TypeAll(string block)
    {
        var shown = new string[block.Length];
        string text = "";
        // Each result becomes the input of the next call, as when a block is typed out on screen.
        for (int i = 0; i < block.Length; i++) shown[i] = text = TypedText.Append(text, block, i);
        return shown;
    }
}

public class VisualMaterialsTests
{
    [Fact]
    public void Switching_looks_never_shares_or_changes_the_arrays_handed_in()
    {
        using var w = TestWorld.New();
        var visual = w.CreateObject("core").AddComponent<Visual>();
        var idle = new[] { new Material("idle", Color.black) };
        var blink = new[] { new Material("blink", Color.black) };

        visual.SetMaterials(idle);
        visual.SetMaterials(blink);
        visual.SetMaterials(idle);
        // Replaces the first material while the idle set is showing. If the visual had kept the
        // caller's array, idle[0] would now be named "hit".
        visual.material = new Material("hit", Color.black);

        Assert.Equal("hit", visual.materials[0].name);
        Assert.Equal("idle", idle[0].name);
        Assert.Equal("blink", blink[0].name);
        Assert.NotSame(idle, visual.materials);
        visual.SetMaterials(blink);
        Assert.Equal("blink", visual.materials[0].name);
    }
}
