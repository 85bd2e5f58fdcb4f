/*
 * Covers the `--monkey` option from command line to trace. The first two tests look only at the
 * options or the error that parsing returns. The last builds a host from parsed options, runs it
 * to the end and compares the trace files as text.
 */
using Rostera.Desktop.Cli;

namespace Rostera.Content.Tests.Hardening;

/// `--monkey SEED` plays the headless run with random input and writes the usual trace.
public class MonkeyCommandLineTests
{
    /// <summary>
    /// Splits on spaces alone and knows no quotes, so no argument in these lines, the trace path
    /// included, may contain a space.
    /// </summary>
    static ParseResult Parse(string line) =>
        OptionParser.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), Editions.Names);

    [Fact]
    public void A_headless_monkey_takes_its_own_seed()
    {
        var o = Parse("--headless --monkey 12 --seed 3").Options!;
        Assert.Equal(RunMode.Headless, o.Mode);
        Assert.Equal(12ul, o.Monkey);
        Assert.Equal(3ul, o.Seed);
        // Null means no monkey was asked for; 0 would be a seed like another.
        Assert.Null(Parse("--headless").Options!.Monkey);
    }

    [Theory]
    [InlineData("--monkey 12", "--monkey only works with --headless")]
    [InlineData("--headless --monkey", "Required argument missing for option: '--monkey'.")]
    [InlineData("--headless --monkey -1", "--monkey needs a whole number from 0 up, not '-1'")]
    [InlineData("--headless --monkey x", "--monkey needs a whole number from 0 up, not 'x'")]
    public void A_bad_monkey_option_is_refused(string line, string error) => Assert.Equal(error, Parse(line).Error);

    [Fact]
    public void The_same_monkey_writes_the_same_trace_and_another_monkey_another()
    {
        string Trace(string monkey)
        {
            // A new name for each call keeps the runs from sharing a file.
            string path = Path.Combine(Path.GetTempPath(), $"rostera-monkey-{Guid.NewGuid():N}.jsonl");
            try
            {
                var o = Parse($"--headless --monkey {monkey} --scene JesterBattle --seconds 20 --trace {path} --trace-interval 1").Options!;
                Assert.Equal(0, Hosts.Create(o).Run());
                return File.ReadAllText(path);
            }
            finally { File.Delete(path); }
        }

        string first = Trace("5");
        // 20 seconds at one line a second give 20; dropping empty pieces keeps the final newline
        // from counting as another.
        Assert.Equal(20, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(first, Trace("5"));
        Assert.NotEqual(first, Trace("6"));
    }
}
