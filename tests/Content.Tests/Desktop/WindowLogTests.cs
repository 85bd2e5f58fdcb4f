using Rostera.Content.Tests.Support;

namespace Rostera.Content.Tests.Desktop;

/// The window under a virtual screen (CI installs xvfb-run): the terminal gets warnings and
/// errors, and --verbose adds the rest, such as the ads SDK's debug lines.
public class WindowLogTests
{
    static readonly string[] Xvfb = { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_logs_warnings_only_unless_verbose(bool verbose)
    {
        var args = new List<string> { "--frames", "30", "--scene", "Title" };
        if (verbose) args.Add("--verbose");
        using var p = RosteraProcess.Start(args, wrapper: Xvfb);
        var (code, stdout, stderr) = p.Finish();
        Assert.True(code == 0, $"exit {code}:\n{stderr}");
        var worldLines = stderr.Split('\n').Where(l => l.StartsWith('[')).ToArray();
        Assert.True(verbose == worldLines.Any(l => l.StartsWith("[Debug] [AdSdk]")), stderr);
        if (!verbose) Assert.All(worldLines, l => Assert.True(l.StartsWith("[Warning]") || l.StartsWith("[Error]"), l));
        // raylib writes its own notes to standard output.
        Assert.Equal(verbose, stdout.Contains("INFO: Initializing raylib"));
    }
}
