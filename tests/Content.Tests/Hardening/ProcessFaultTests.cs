using System.Text.Json;
using Rostera.Content.Tests.Support;

namespace Rostera.Content.Tests.Hardening;

/// The built program as a user meets it: each way of starting it wrong, or of losing its output
/// mid-run, ends with one line saying what happened and a defined exit code, never a crash.
public class ProcessFaultTests
{
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    static void OneMessage(string stderr, string expected)
    {
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{stderr}");
        Assert.StartsWith("rostera: ", lines[0]);
        Assert.Contains(expected, lines[0]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":7777")]
    public void The_window_without_a_display_says_so_and_exits_2(string? display)
    {
        var env = new Dictionary<string, string?>(NoDisplay) { ["DISPLAY"] = display };
        using var p = RosteraProcess.Start(new[] { "--frames", "5" }, env);
        var (code, _, stderr) = p.Finish();
        Assert.Equal(2, code);
        OneMessage(stderr, display is null ? "DISPLAY is not set" : "the display :7777 cannot be opened");
        Assert.Contains("--headless", stderr);
        Assert.Contains("xvfb-run", stderr);
    }

    [Fact]
    public void A_trace_on_a_full_disk_ends_the_run_with_code_1()
    {
        var (code, _, stderr) = RosteraProcess.Run("--headless", "--seconds", "2", "--trace", "/dev/full");
        Assert.Equal(1, code);
        OneMessage(stderr, "cannot write the trace to /dev/full: No space left on device");
    }

    [Fact]
    public void A_trace_to_a_closed_standard_output_ends_the_run_with_code_1()
    {
        using var p = RosteraProcess.Shell("--headless --seconds 2 --trace >&-");
        var (code, _, stderr) = p.Finish();
        Assert.Equal(1, code);
        OneMessage(stderr, "cannot write the trace to standard output");
    }

    /// Past its size limit a file takes part of a line and refuses the rest; the part is cut back.
    [Fact]
    public void A_trace_file_that_refuses_writes_keeps_only_whole_lines_and_ends_the_run_with_code_1()
    {
        string path = Path.Combine(Path.GetTempPath(), $"rostera-limit-{Guid.NewGuid():N}.jsonl");
        try
        {
            // The runtime's double-mapped code pages are files too; kept off, they stay clear of the limit.
            using var p = RosteraProcess.Shell($"--headless --seconds 100000 --trace '{path}'", setup: "ulimit -f 64; export DOTNET_EnableWriteXorExecute=0;");
            var (code, _, stderr) = p.Finish();
            Assert.Equal(1, code);
            OneMessage(stderr, $"cannot write the trace to {path}");
            string trace = File.ReadAllText(path);
            Assert.EndsWith("\n", trace);
            Assert.All(trace[..^1].Split('\n'), line => JsonDocument.Parse(line).Dispose());
        }
        finally { File.Delete(path); }
    }

    /// The window reads its script before it opens, so these hold with no display at all.
    [Theory]
    [InlineData("--headless", "folder", "is a folder, not an input script")]
    [InlineData("--frames 3", "folder", "is a folder, not an input script")]
    [InlineData("--headless", "/dev/zero", "is larger than 16 MiB")]
    [InlineData("--frames 3", "/dev/zero", "is larger than 16 MiB")]
    [InlineData("--headless", "missing", "cannot be read: Could not find file")]
    public void An_input_script_that_cannot_be_read_is_named_and_exits_2(string mode, string what, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("rostera-input-").FullName;
        try
        {
            string path = what switch { "folder" => dir, "missing" => Path.Combine(dir, "none.input"), _ => what };
            using var p = RosteraProcess.Start(mode.Split(' ').Concat(new[] { "--input", path }), NoDisplay);
            var (code, _, stderr) = p.Finish();
            Assert.Equal(2, code);
            OneMessage(stderr, $"{path}: {expected}");
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// A stopped run finishes the frame it is in, so its trace ends on a whole line, and it
    /// exits as a shell expects of that signal.
    [Theory]
    [InlineData(15)]   // SIGTERM
    [InlineData(2)]    // SIGINT
    [InlineData(1)]    // SIGHUP
    public void A_signal_ends_the_run_on_a_whole_trace_line_with_128_plus_its_number(int signal)
    {
        string path = Path.Combine(Path.GetTempPath(), $"rostera-signal-{Guid.NewGuid():N}.jsonl");
        try
        {
            // Lines every frame, from a fight that would last for days. No monkey: its taps can
            // reach a title's QUIT, and a run that ends itself would race the signal.
            // A shell that starts a job in the background makes it ignore SIGINT, and that carries
            // down to us: give the run the default handling a terminal's Ctrl+C meets.
            using var p = RosteraProcess.Start(new[] { "--headless", "--scene", "JesterBattle", "--seconds", "1000000", "--trace", path, "--trace-interval", "0.001" },
                wrapper: new[] { "env", "--default-signal=INT,HUP,TERM" });
            var deadline = DateTime.UtcNow + RosteraProcess.Patience;
            while (!p.HasExited && (!File.Exists(path) || new FileInfo(path).Length < 20_000) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.False(p.HasExited, "the run ended before it was signalled");
            p.Signal(signal);
            var (code, _, stderr) = p.Finish();

            Assert.Equal(128 + signal, code);
            Assert.DoesNotContain("   at ", stderr);
            string trace = File.ReadAllText(path);
            Assert.EndsWith("\n", trace);
            var lines = trace[..^1].Split('\n');
            Assert.True(lines.Length > 10);
            long frame = 0;
            foreach (var line in lines)
            {
                using var doc = JsonDocument.Parse(line);
                long next = doc.RootElement.GetProperty("frame").GetInt64();
                Assert.Equal(frame + 1, next);
                frame = next;
            }
        }
        finally { File.Delete(path); }
    }
}
