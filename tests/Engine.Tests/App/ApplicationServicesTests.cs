/*
 * Checks the world's application services: opening web addresses and setting the render scale.
 * UrlLauncher is replaced by a delegate that records or throws, so no browser starts, and the
 * return value, the recorded addresses and the log show what happened.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.App;

public class ApplicationServicesTests
{
    [Theory]
    [InlineData("https://example.com/dev?id=7", "https://example.com/dev?id=7")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData(" https://example.com/a b\" --x", "https://example.com/a%20b%22%20--x")]
    public void A_web_address_reaches_the_launcher_escaped(string url, string launched)
    {
        using var w = TestWorld.New();
        var opened = new List<string>();
        // The list's own Add method acts as the launcher, so opened holds exactly the text that
        // would be handed over.
        w.App.UrlLauncher = opened.Add;
        Assert.True(w.App.OpenURL(url));
        Assert.Equal(new[] { launched }, opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("www.example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https://")]
    public void Anything_but_an_absolute_web_address_is_refused_and_logged(string? url)
    {
        using var w = TestWorld.New();
        var opened = new List<string>();
        w.App.UrlLauncher = opened.Add;
        Assert.False(w.App.OpenURL(url));
        Assert.Empty(opened);
        // A refusal leaves one log entry containing this word, so rewording the message breaks the
        // test.
        Assert.Single(w.Log.Entries, e => e.Message.Contains("refused"));
    }

    [Fact]
    public void Without_a_browser_or_with_a_failing_one_opening_is_logged_not_thrown()
    {
        using var w = TestWorld.New();
        Assert.False(w.App.OpenURL("https://example.com"));
        w.App.UrlLauncher = _ => throw new InvalidOperationException("no browser");
        Assert.False(w.App.OpenURL("https://example.com"));
        // One entry for the missing launcher and one for the exception, which OpenURL must catch.
        Assert.Equal(2, w.Log.Entries.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0.1f)]
    [InlineData(9f, 2f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_is_set_through_the_pipeline_asset_within_its_range(float asked, float kept)
    {
        using var w = TestWorld.New();
        // Values outside 0.1 to 2 move to the nearer limit, so 9 becomes 2. NaN has no nearer
        // limit and becomes 1.
        w.App.RenderPipeline.renderScale = asked;
        Assert.Equal(kept, w.App.renderScale);
        Assert.Equal(kept, w.App.RenderPipeline.renderScale);
    }
}
