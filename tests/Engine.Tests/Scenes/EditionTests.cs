/*
 * Checks that an edition sorts its build list by build index, finds scenes by that index, and
 * refuses a list that repeats an index or a name.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Scenes;

public class EditionTests
{
    static SceneDefinition Scene(int index, string name) => new(index, name, _ => { });

    [Fact]
    public void A_build_list_is_kept_in_build_index_order_whatever_order_it_was_written_in()
    {
        var edition = new Edition("e", new[] { Scene(3, "C"), Scene(0, "A"), Scene(1, "B") });

        Assert.Equal(new[] { "A", "B", "C" }, edition.BuildList.Select(s => s.Name));
        // Index 3 lies past the end of a three-entry list, so the lookup must match build indices
        // and not list positions.
        Assert.Equal("C", edition.Find(3)!.Name);
    }

    [Theory]
    [InlineData(1, "B", "lists build index 1 twice")]
    [InlineData(2, "A", "lists scene 'A' twice")]
    public void A_build_list_with_an_index_or_a_name_twice_is_refused(int index, string name, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new Edition("e", new[] { Scene(0, "A"), Scene(1, "B"), Scene(index, name) }));
        Assert.Contains(message, e.Message);
    }
}
