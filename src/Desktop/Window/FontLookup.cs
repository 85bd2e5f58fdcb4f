using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Rostera.Desktop.Window;

/// Finds the file of a typeface family through fontconfig's `fc-list`, started without a shell
/// with the family as one argument. Each family is looked up once; a missing family warns once,
/// and a missing fontconfig warns once for the whole run and is not asked again.
public sealed class FontLookup
{
    public const int MaxNameLength = 128;
    static readonly string[] RegularStyles = { "Regular", "Book", "Roman", "Normal", "Medium" };

    readonly string program;
    readonly TimeSpan timeout;
    readonly Action<string> warn;
    readonly Dictionary<string, string?> found = new(StringComparer.OrdinalIgnoreCase);
    bool unavailable;

    public FontLookup(Action<string> warn, string program = "fc-list", TimeSpan? timeout = null)
    {
        this.warn = warn;
        this.program = program;
        this.timeout = timeout ?? TimeSpan.FromSeconds(3);
    }

    /// Whether fontconfig answered at all (false once it was missing, failed or timed out).
    public bool Available => !unavailable;

    /// The path of a TrueType or OpenType file of the family, its regular style first; null when
    /// the family is refused, missing, or fontconfig cannot be asked.
    public string? Find(string family)
    {
        if (found.TryGetValue(family, out var known)) return known;
        string? path = null;
        if (!Acceptable(family))
            warn($"fonts: refused the family name \"{Cli.Printable.Token(family)}\"; drawing its text in the plain face.");
        else if (!unavailable)
        {
            var (listing, failure) = Ask(family);
            if (failure is not null) GiveUp(failure);
            else
            {
                path = Pick(listing!);
                if (path is null) warn($"fonts: no family \"{family}\" is installed; drawing its text in the plain face.");
            }
        }
        found[family] = path;
        return path;
    }

    /// Asks fontconfig about these families all at once, so a start that needs several waits for
    /// the slowest answer rather than their sum; `Find` then answers from what came back.
    public void Prefetch(IEnumerable<string> families)
    {
        var asked = new List<(string family, Task<(string? listing, string? failure)> answer)>();
        foreach (var family in families.Distinct(StringComparer.OrdinalIgnoreCase))
            if (!found.ContainsKey(family) && Acceptable(family) && !unavailable)
                asked.Add((family, Task.Run(() => Ask(family))));
        foreach (var (family, answer) in asked)
        {
            var (listing, failure) = answer.Result;
            if (failure is not null) { if (!unavailable) GiveUp(failure); continue; }
            if (unavailable) continue;
            var path = Pick(listing!);
            if (path is null) warn($"fonts: no family \"{family}\" is installed; drawing its text in the plain face.");
            found[family] = path;
        }
    }

    /// A name fontconfig can be asked about: printable, not blank, not overlong.
    public static bool Acceptable(string family) =>
        family.Length is > 0 and <= MaxNameLength && family.Trim().Length > 0 && !family.Any(char.IsControl);

    /// The family as a fontconfig pattern naming only a family: its separators are escaped, so
    /// `a:b`, `a,b` or `-a` stay one literal family name.
    public static string Pattern(string family)
    {
        var b = new StringBuilder(family.Length + 8);
        foreach (char c in family)
        {
            if (c is '\\' or '-' or ':' or ',' or '=') b.Append('\\');
            b.Append(c);
        }
        return b.ToString();
    }

    /// From `style<TAB>file` lines, the first loadable file of a regular style, else any loadable one.
    public static string? Pick(string listing)
    {
        string? any = null;
        var lines = listing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var line in lines.OrderBy(l => l, StringComparer.Ordinal))
        {
            int tab = line.IndexOf('\t');
            if (tab < 0) continue;
            string file = line[(tab + 1)..];
            // raylib reads TrueType and OpenType; the Type 1 copies some packages also ship are skipped.
            if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) continue;
            var styles = line[..tab].Split(',');
            if (styles.Any(s => RegularStyles.Contains(s.Trim(), StringComparer.OrdinalIgnoreCase))) return file;
            any ??= file;
        }
        return any;
    }

    /// The process's arguments for one family: no shell ever sees them.
    public static IReadOnlyList<string> Arguments(string family) => new[] { "--format=%{style}\t%{file}\n", "--", Pattern(family) };

    /// Fontconfig's listing for the family, or why it could not be had; no state is touched, so
    /// several may be asked at once.
    (string? listing, string? failure) Ask(string family)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in Arguments(family)) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            if (p is null) return (null, "fontconfig could not be started");
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (null, $"{program} gave no answer within {timeout.TotalSeconds:0.#} s");
            }
            p.WaitForExit();
            // Some fontconfig versions end a listing that matched nothing with 1 and say nothing.
            if (p.ExitCode != 0 && (output.Result.Length > 0 || errors.Result.Trim().Length > 0))
                return (null, $"{program} failed with exit code {p.ExitCode}");
            return (output.Result, null);
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return (null, $"{program} is not available ({e.Message})");
        }
    }

    void GiveUp(string why)
    {
        unavailable = true;
        warn($"fonts: {why}; no typeface is looked up by name, every text is drawn in one plain face.");
    }
}
