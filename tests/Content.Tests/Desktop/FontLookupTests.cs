using Rostera.Content.Tests.Support;
using Rostera.Desktop.Window;

namespace Rostera.Content.Tests.Desktop;

/// Typefaces by name through fontconfig (CI installs it and the font packages): found faces are
/// loadable files, missing ones warn once and fall back, and a name is never run as a command.
public sealed class FontLookupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the directory and the warnings start out
    /// empty every time.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("rostera-fonts-").FullName;
    readonly List<string> warnings = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("DejaVu Sans", "DejaVuSans.ttf")]
    [InlineData("dejavu serif", "DejaVuSerif.ttf")]
    [InlineData("Z003", "Z003-MediumItalic.otf")]
    [InlineData("URW Gothic", "URWGothic-Book.otf")]
    [InlineData("Nimbus Mono PS", "NimbusMonoPS-Regular.otf")]
    public void An_installed_family_gives_its_regular_TrueType_or_OpenType_file(string family, string file)
    {
        var lookup = new FontLookup(warnings.Add);
        var path = lookup.Find(family);
        Assert.True(path is not null, string.Join("\n", warnings));
        // Just the file name is compared, because the font directory differs between systems.
        Assert.Equal(file, Path.GetFileName(path));
        Assert.True(File.Exists(path));
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_missing_family_falls_back_with_one_warning_however_often_it_is_asked()
    {
        var lookup = new FontLookup(warnings.Add);
        Assert.Null(lookup.Find("Rostera No Such Face"));
        Assert.Null(lookup.Find("Rostera No Such Face"));
        // Differs from the first name only in case and must count as the same question, hence the
        // single warning.
        Assert.Null(lookup.Find("rostera no such face"));
        Assert.NotNull(lookup.Find("DejaVu Sans"));
        var line = Assert.Single(warnings);
        Assert.Contains("\"Rostera No Such Face\"", line);
        // A family that isn't installed doesn't mark fontconfig itself as unavailable; a program
        // that can't be started does.
        Assert.True(lookup.Available);
    }

    [Fact]
    public void Without_fontconfig_every_family_falls_back_with_one_warning_for_the_run()
    {
        // Nothing creates this path, so starting the program fails.
        var lookup = new FontLookup(warnings.Add, program: Path.Combine(dir, "no-fc-list"));
        Assert.Null(lookup.Find("DejaVu Sans"));
        Assert.Null(lookup.Find("Z003"));
        Assert.Single(warnings);
        Assert.False(lookup.Available);
    }

    [Fact]
    public void A_fontconfig_that_hangs_is_stopped_and_not_asked_again()
    {
        var ran = Path.Combine(dir, "ran");
        // The line is written before the sleep, so a start leaves its mark even though the script
        // is stopped after 300 ms. One line in the file then proves that the second Find started
        // nothing.
        var lookup = new FontLookup(warnings.Add, program: Script($"echo once >> '{ran}'\nsleep 30"), timeout: TimeSpan.FromMilliseconds(300));
        Assert.Null(lookup.Find("DejaVu Sans"));
        Assert.Null(lookup.Find("Z003"));
        Assert.Contains("no answer", Assert.Single(warnings));
        Assert.Single(File.ReadAllLines(ran));
    }

    [Fact]
    public void Families_asked_at_once_answer_as_one_by_one_and_each_is_asked_once()
    {
        // Five names but four questions, as Z003 and z003 are one family. The missing face checks
        // that a failed lookup is remembered too.
        string[] families = { "DejaVu Sans", "Z003", "Rostera No Such Face", "URW Gothic", "z003" };
        var alone = new FontLookup(_ => { });
        var expected = families.Select(alone.Find).ToArray();

        var together = new FontLookup(warnings.Add);
        together.Prefetch(families);
        Assert.Contains("\"Rostera No Such Face\"", Assert.Single(warnings));
        Assert.Equal(expected, families.Select(together.Find).ToArray());
        Assert.Single(warnings);

        // A stand-in that notes each question: one per family, none when they are found again.
        var ran = Path.Combine(dir, "ran");
        // The family is the third argument, after the format and "--". The script notes it and
        // answers with a listing line such as "Regular", a tab and "/fonts/URW Gothic.ttf".
        var counted = new FontLookup(_ => { }, program: Script($"echo \"$3\" >> '{ran}'\nprintf 'Regular\\t/fonts/%s.ttf\\n' \"$3\""));
        counted.Prefetch(families);
        Assert.Equal("/fonts/URW Gothic.ttf", counted.Find("URW Gothic"));
        foreach (var family in families) counted.Find(family);
        Assert.Equal(4, File.ReadAllLines(ran).Length);
    }

    [Fact]
    public void Without_fontconfig_families_asked_at_once_warn_once()
    {
        var lookup = new FontLookup(warnings.Add, program: Path.Combine(dir, "no-fc-list"));
        lookup.Prefetch(new[] { "DejaVu Sans", "Z003", "URW Gothic" });
        Assert.Null(lookup.Find("Z003"));
        Assert.Single(warnings);
        Assert.False(lookup.Available);
    }

    [Theory]
    [InlineData("$(touch {0})")]
    [InlineData("`touch {0}`")]
    [InlineData("x; touch {0}")]
    [InlineData("x && touch {0} #")]
    [InlineData("'\"; touch {0}")]
    [InlineData("-f {0}")]
    [InlineData("DejaVu Sans:style=Bold")]
    [InlineData("DejaVu Sans,Z003")]
    public void A_name_with_shell_or_pattern_characters_is_one_literal_family_never_run(string template)
    {
        // Templates with {0} get this path, so a name that was run as a command would leave the
        // file behind. The last two templates test fontconfig's own pattern signs, the colon and
        // the comma, instead.
        var marker = Path.Combine(dir, "touched");
        var family = string.Format(template, marker);

        // The real fontconfig: no such family, nothing run, and no other face found in its place.
        Assert.Null(new FontLookup(warnings.Add).Find(family));
        Assert.False(File.Exists(marker));
        Assert.Contains("no family", Assert.Single(warnings));

        // A recording stand-in: it gets exactly the format, the end of options and the family as one argument.
        var args = Path.Combine(dir, "args");
        // Each argument is ended by a NUL, which can't occur inside an argument, so spaces, quotes
        // and semicolons can't blur where one stops.
        var recorder = Script($"for a in \"$@\"; do printf '%s\\0' \"$a\" >> '{args}'; done");
        new FontLookup(_ => { }, program: recorder).Find(family);
        var got = File.ReadAllText(args).TrimEnd('\0').Split('\0');
        Assert.Equal(3, got.Length);
        Assert.Equal("--", got[1]);
        // The lookup may escape pattern signs, as in DejaVu Sans\:style=Bold. Removing the
        // backslashes gives the name back, since no template holds one itself.
        Assert.Equal(family, got[2].Replace("\\", ""));
        Assert.False(File.Exists(marker));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Dejavu\nSans")]
    [InlineData("Deja\u001b[2JVu")]
    public void A_blank_or_unprintable_name_is_refused_without_asking(string family)
    {
        var ran = Path.Combine(dir, "ran");
        var lookup = new FontLookup(warnings.Add, program: Script($"echo once >> '{ran}'"));
        Assert.Null(lookup.Find(family));
        // One character over the limit, which adds the second of the two warnings counted below.
        Assert.Null(lookup.Find(new string('x', FontLookup.MaxNameLength + 1)));
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("refused", w));
        // The refused name must not carry its escape character into the warning, where a terminal
        // would act on it.
        Assert.All(warnings, w => Assert.DoesNotContain('\u001b', w));
        Assert.False(File.Exists(ran));
    }

    /// <summary>
    /// Each listing line is a style, a tab and a path. The file type outranks the style: two
    /// regular faces in .pfb and .t1 still give null, while a lone Medium Italic .otf is taken.
    /// </summary>
    [Theory]
    // Type 1 copies are skipped; a regular style wins over the first file listed.
    [InlineData("Bold\t/f/a-Bold.otf\nRegular\t/f/a.t1\nRegular\t/f/a.otf\n", "/f/a.otf")]
    [InlineData("Condensed,Book\t/f/b-Cond.ttf\nBold\t/f/b-Bold.ttf\n", "/f/b-Cond.ttf")]
    [InlineData("Medium Italic\t/f/z.otf\nMedium Italic\t/f/z.pfb\n", "/f/z.otf")]
    [InlineData("Regular\t/f/c.pfb\nRoman\t/f/c.t1\n", null)]
    [InlineData("", null)]
    public void Of_a_family_listing_the_regular_loadable_file_is_taken(string listing, string? expected)
    {
        Assert.Equal(expected, FontLookup.Pick(listing));
    }

    [Theory]
    [InlineData("GameOver")]
    [InlineData("JesterBattle")]
    public void The_window_finds_and_loads_every_speakers_face(string scene)
    {
        // The window looks up and loads every speaker's face before its first frame; a family
        // missing, a file raylib cannot read or a hung fontconfig would each say so here.
        using var p = RosteraProcess.Start(new[] { "--frames", "20", "--scene", scene },
            wrapper: new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" });
        // The exit code is checked first, with stderr as the message, so a crash isn't mistaken
        // for a run without font warnings.
        var (code, _, stderr) = p.Finish();
        Assert.True(code == 0, $"exit {code}:\n{stderr}");
        Assert.DoesNotContain("fonts:", stderr);
    }

    /// <summary>
    /// The GUID lets one test write several scripts. Unix needs the execute bit to start the file
    /// directly, and Windows doesn't support setting that mode.
    /// </summary>
    string Script(string body)
    {
        var path = Path.Combine(dir, $"fake-{Guid.NewGuid():N}.sh");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
