using Rostera.Content.Menus;
using Rostera.Desktop.Headless;
using Rostera.Engine;

namespace Rostera.Content.Tests.Hardening;

/// Ten minutes of random play from every scene: nothing throws, nothing unexpected is logged,
/// objects and memory stay bounded, and a seed always plays the same game.
/// Frames are 1/60 s, as in the window; the whole class runs in a few seconds per scene.
/// Live memory is the process's, so the class runs alone, after the tests that run side by side.
[Collection(nameof(MonkeyTests))]
public class MonkeyTests
{
    const float Dt = 1f / 60;
    const int Minutes = 10;
    const int FramesPerMinute = 3600;
    const int ObjectLimit = 3000;
    /// Live memory wanders by a few hundred KB (the log keeps its last lines); a leak of a few
    /// hundred bytes a frame adds more than this between minutes five and eight.
    const long MemorySlackBytes = 2L * 1024 * 1024;

    public static IEnumerable<object[]> Scenes() => EverySceneTests.Scenes();

    /// Lines the game writes in normal play: messages nobody answers, the ads SDK's chatter,
    /// links a headless run cannot open and a player put back after walking off an arena.
    public static bool Expected(LogEntry e) =>
        (e.Message.StartsWith("SendMessage ", StringComparison.Ordinal) && e.Message.Contains(" has no receiver", StringComparison.Ordinal))
        || e.Message.Contains("[AdSdk]", StringComparison.Ordinal)
        || (e.Message.StartsWith("OpenURL ", StringComparison.Ordinal) && e.Message.EndsWith("(no browser here).", StringComparison.Ordinal))
        || (e.Level == LogLevel.Info && e.Message.StartsWith("Player fell out of the scene ", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Ten_minutes_of_random_play_stay_quiet_bounded_and_repeatable(string edition, string scene) =>
        PlayAndCheck(edition, scene, Monkey.GameKeys);

    /// Escape pauses, and the pause menu leads out of the fight; without it fights run until
    /// someone falls, and game over leads on.
    [Theory]
    [InlineData("rostera", "JesterBattle")]
    [InlineData("rostera", "VeskoBattle")]
    [InlineData("rostera", "TollanBattle")]
    public void Fights_played_without_pausing_stay_quiet_bounded_and_repeatable(string edition, string scene) =>
        PlayAndCheck(edition, scene, Monkey.GameKeys.Where(k => k != Key.Escape).ToArray());

    static void PlayAndCheck(string edition, string scene, IReadOnlyList<Key> keys)
    {
        ulong seed = Seed(edition, scene);
        var unexpected = new List<string>();
        var hashes = new TraceHashes();
        var memory = new List<long>();
        var visited = new List<string>();
        int mostObjects = 0;
        using (var run = new MonkeyRun(Editions.Get(edition), scene, Settings(seed), seed, hashes, e => { if (!Expected(e)) Note(unexpected, e); }, keys: keys))
        {
            for (int minute = 0; minute < Minutes; minute++)
            {
                for (int f = 0; f < FramesPerMinute; f++)
                {
                    // A quit would close the window; the monkey keeps playing the world.
                    run.StepFrame();
                    if (run.World.Objects.Count > mostObjects) mostObjects = run.World.Objects.Count;
                    string now = run.World.ActiveScene.name;
                    if (visited.Count == 0 || visited[^1] != now) visited.Add(now);
                }
                memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }

        string where = $"{scene} (went through {string.Join(" > ", visited)})";
        Assert.True(unexpected.Count == 0, $"{where}: unexpected log lines:\n{string.Join("\n", unexpected)}");
        Assert.True(mostObjects < ObjectLimit, $"{where}: {mostObjects} live objects at the most");
        // The last minutes hold no more than the middle ones, give or take. The heap is the whole
        // process's, and other test classes run alongside, so a leak shows as every one of the last
        // three minutes standing above the highest of minutes three to five.
        long middle = memory.Skip(2).Take(3).Max(), last = memory.TakeLast(3).Min();
        Assert.True(last - middle < MemorySlackBytes,
            $"{where}: live memory grew from {middle / 1024} KB to {last / 1024} KB (per minute: {string.Join(", ", memory.Select(m => m / 1024))} KB)");
        Assert.Equal(Minutes * 60, hashes.Lines.Count);

        // The same seed plays the same game: a shorter run matches the long one second by second.
        var again = new TraceHashes();
        using (var run = new MonkeyRun(Editions.Get(edition), scene, Settings(seed), seed, again, keys: keys))
            for (int f = 0; f < 90 * 60; f++) run.StepFrame();
        Assert.Equal(90, again.Lines.Count);
        Assert.Equal(-1, TraceHashes.FirstDifference(hashes.Lines, again.Lines));
    }

    [Fact]
    public void From_the_title_the_monkey_reaches_the_battles()
    {
        var seen = new HashSet<string>();
        using var run = new MonkeyRun(Editions.Get("rostera"), null, Settings(3), 3);
        for (int f = 0; f < 5 * FramesPerMinute; f++)
        {
            run.StepFrame();
            seen.Add(run.World.ActiveScene.name);
        }
        // Which battles random taps pick depends on how many buttons the title lists; reaching
        // more than one means the monkey found its way back to the title and into another.
        var battles = seen.Where(s => s.EndsWith("Battle")).ToList();
        Assert.True(battles.Count >= 2, $"battles reached: {string.Join(", ", battles)}");
    }

    static HeadlessSettings Settings(ulong seed) => new(Minutes * 60, Dt, seed, TraceInterval: 1f);

    /// A seed of its own per scene, so each scene sees different play, but always the same.
    static ulong Seed(string edition, string scene)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in edition + "/" + scene) h = (h ^ c) * 1099511628211UL;
        return h;
    }

    static void Note(List<string> lines, LogEntry e)
    {
        // A fault that repeats every frame would fill the report; its first lines tell the story.
        if (lines.Count < 20) lines.Add($"frame {e.Frame} {e.Level}: {e.Message}");
    }
}

[CollectionDefinition(nameof(MonkeyTests), DisableParallelization = true)]
public sealed class MonkeyCollection { }
