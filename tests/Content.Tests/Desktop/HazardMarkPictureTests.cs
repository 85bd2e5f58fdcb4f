using Rostera.Content.Tests.Support;
using Rostera.Desktop.Window;

namespace Rostera.Content.Tests.Desktop;

/// The hazards' marks as the window draws them (CI installs xvfb-run): the same moment of the
/// gallery with its bays on, taken with the marks on and off.
public sealed class HazardMarkPictureTests : IDisposable
{
    static readonly string[] Xvfb = { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" };
    readonly string dir = Directory.CreateTempSubdirectory("rostera-marks-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Picture(bool marks)
    {
        string settings = Path.Combine(dir, $"marks-{marks}.cfg"), picture = Path.Combine(dir, $"marks-{marks}.png");
        File.WriteAllText(settings, $"hazards.marks = {(marks ? 1 : 0)}\n");
        // Every bay switched on by its number key.
        string input = Path.Combine(dir, "all-on.input");
        var keys = "1234567890".Select(k => k.ToString()).ToArray();
        File.WriteAllLines(input, keys.Select(k => $"0.05 down {k}").Concat(keys.Select(k => $"0.10 up {k}")));
        using var p = RosteraProcess.Start(new[] { "--scene", "HazardGallery", "--frames", "400", "--input", input, "--settings", settings, "--screenshot", picture }, wrapper: Xvfb);
        var (code, _, stderr) = p.Finish();
        Assert.True(code == 0, $"exit {code}:\n{stderr}");
        return picture;
    }

    [Fact]
    public void Marks_darken_bands_of_the_hazards_and_switch_off()
    {
        var on = ImageCheck.Pixels(Picture(marks: true), out int w, out int h)!;
        var off = ImageCheck.Pixels(Picture(marks: false), out _, out _)!;
        int darker = 0, lighter = 0;
        for (int i = 0; i < w * h; i++)
        {
            int a = on[i * 4] + on[i * 4 + 1] + on[i * 4 + 2], b = off[i * 4] + off[i * 4 + 1] + off[i * 4 + 2];
            if (a < b - 90) darker++;
            else if (a > b + 90) lighter++;
        }
        // Only the marks differ: bands darker than the plain colour, on a good share of the hazards.
        Assert.True(darker > w * h / 500, $"{darker} darker pixels");
        Assert.True(lighter < darker / 20, $"{lighter} lighter pixels against {darker} darker");
    }
}
