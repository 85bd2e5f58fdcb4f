using System.Globalization;
using System.Text;

namespace Rostera.Desktop.Settings;

/// What reading the settings file gave: the settings (defaults wherever the file was bad) and,
/// when anything was wrong, the one warning line to show.
public sealed record SettingsLoad(PlayerSettings Settings, string? Warning, bool FileWasBad);

/// The settings file: plain `key = value` lines, written whole to a new file and renamed over
/// the old one, so a crash mid-write leaves the old settings or the new ones, never half of each.
/// It is outside input: only the known keys are read, each value checked on its own, and it can
/// name no paths or commands.
public static class SettingsFile
{
    public const string FileName = "settings.cfg";
    /// Far above what the game writes; a bigger file is not ours.
    public const int MaxBytes = 64 * 1024;

    /// The user's configuration folder: %APPDATA% on Windows, Application Support on macOS,
    /// $XDG_CONFIG_HOME or ~/.config elsewhere. Null when the platform gives none.
    public static string? DefaultPath()
    {
        string folder;
        if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (home.Length == 0) return null;
            folder = Path.Combine(home, "Library", "Application Support");
        }
        else folder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return folder.Length == 0 || !Path.IsPathRooted(folder) ? null : Path.Combine(folder, "Rostera", FileName);
    }

    public static SettingsLoad Load(string path)
    {
        var settings = new PlayerSettings();
        string text;
        try
        {
            if (Directory.Exists(path)) return Bad(settings, path, "a folder is in its place");
            if (!File.Exists(path)) return new SettingsLoad(settings, null, false);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) return Bad(settings, path, $"it is larger than {MaxBytes / 1024} KiB");
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true));
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return Bad(settings, path, $"it cannot be read ({e.Message})");
        }

        var problems = Parse(text, settings);
        return problems.Count == 0 ? new SettingsLoad(settings, null, false) : Bad(settings, path, problems);
    }

    /// Reads what it can into `settings`; returns what was wrong, line by line.
    public static List<string> Parse(string text, PlayerSettings settings)
    {
        var problems = new List<string>();
        if (text.Trim().Length == 0) { problems.Add("it is empty"); return problems; }
        var lines = text.Split('\n');
        var seen = new HashSet<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq < 0) { problems.Add($"line {i + 1} is not 'key = value'"); continue; }
            string key = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            var def = PlayerSettings.All.FirstOrDefault(d => d.Key == key);
            if (def is null) { problems.Add($"line {i + 1}: unknown key '{Cli.Printable.Token(key)}'"); continue; }
            if (!seen.Add(key)) { problems.Add($"line {i + 1}: '{key}' is given twice"); continue; }
            if (!float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v))
                problems.Add($"line {i + 1}: '{key}' needs a number, not '{Cli.Printable.Token(value)}'");
            else if (!def.Accepts(v))
                problems.Add($"line {i + 1}: '{key}' must be from {Number(def.Min)} to {Number(def.Max)}, not {Cli.Printable.Token(value)}");
            else settings[def] = v;
        }
        return problems;
    }

    public static string Format(PlayerSettings settings)
    {
        var sb = new StringBuilder("# Rostera's options, kept between runs. A bad line falls back to its default.\n");
        foreach (var def in PlayerSettings.All) sb.Append(def.Key).Append(" = ").Append(Number(settings[def])).Append('\n');
        return sb.ToString();
    }

    /// Writes the whole file anew beside the old one and renames it over it. Returns null, or
    /// what went wrong; the old file is then untouched.
    public static string? Save(string path, PlayerSettings settings)
    {
        string tmp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (Directory.Exists(path)) return "a folder is in its place";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(Format(settings));
                stream.Write(bytes);
                // On disk before the rename, so a power cut cannot leave an empty file under the name.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
            return e.Message;
        }
    }

    static SettingsLoad Bad(PlayerSettings settings, string path, string problem) => Bad(settings, path, new List<string> { problem });

    static SettingsLoad Bad(PlayerSettings settings, string path, List<string> problems)
    {
        // One line, however many problems: the first few are named.
        string named = string.Join("; ", problems.Take(3)) + (problems.Count > 3 ? $"; and {problems.Count - 3} more" : "");
        return new SettingsLoad(settings, $"settings: {Cli.Printable.Path(path)}: {named}; defaults are used for what is bad", true);
    }

    static string Number(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
