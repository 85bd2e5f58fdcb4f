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
        var fromFile = new List<PlayerAction>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq < 0) { problems.Add($"line {i + 1} is not 'key = value'"); continue; }
            string key = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            if (BindingLine(key) is { } bound)
            {
                if (!seen.Add(key)) { problems.Add($"line {i + 1}: '{key}' is given twice"); continue; }
                if (ParseKeys(value, bound.pad) is { } keys) Bind(settings.Bindings, bound.action, bound.pad, keys);
                else problems.Add($"line {i + 1}: '{key}' needs {(bound.pad ? "pad button" : "key")} names separated by commas, not '{Cli.Printable.Token(value)}'");
                fromFile.Add(bound.action);
                continue;
            }
            var def = PlayerSettings.All.FirstOrDefault(d => d.Key == key);
            if (def is null) { problems.Add($"line {i + 1}: unknown key '{Cli.Printable.Token(key)}'"); continue; }
            if (!seen.Add(key)) { problems.Add($"line {i + 1}: '{key}' is given twice"); continue; }
            if (!float.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v))
                problems.Add($"line {i + 1}: '{key}' needs a number, not '{Cli.Printable.Token(value)}'");
            else if (!def.Accepts(v))
                problems.Add($"line {i + 1}: '{key}' must be from {Number(def.Min)} to {Number(def.Max)}, not {Cli.Printable.Token(value)}");
            else settings[def] = v;
        }
        SettleClashes(settings.Bindings, fromFile, problems);
        return problems;
    }

    const string KeysPrefix = "keys.", PadPrefix = "pad.";

    static (PlayerAction action, bool pad)? BindingLine(string key)
    {
        bool pad = key.StartsWith(PadPrefix, StringComparison.Ordinal);
        if (!pad && !key.StartsWith(KeysPrefix, StringComparison.Ordinal)) return null;
        string id = key[(pad ? PadPrefix : KeysPrefix).Length..];
        foreach (var a in KeyBindings.Actions) if (KeyBindings.Id(a) == id) return (a, pad);
        return null;
    }

    /// Names separated by commas, each a known key (or pad button) that may be bound; `-` or nothing is none.
    static List<Key>? ParseKeys(string value, bool pad)
    {
        var keys = new List<Key>();
        if (value is "" or "-") return keys;
        foreach (var part in value.Split(','))
        {
            string name = part.Trim();
            Key? k = pad ? KeyNames.PadButtonNamed(name) : KeyNames.KeyNamed(name);
            // The left click may stay where the defaults put it; Escape is never bound.
            if (k is not { } key || key == Key.Escape || (!KeyBindings.CanBind(key) && key != Key.MouseLeft)) return null;
            keys.Add(key);
        }
        return keys;
    }

    static void Bind(KeyBindings b, PlayerAction a, bool pad, List<Key> keys)
    {
        if (pad) b.Set(a, b.Keys(a).ToArray(), keys);
        else b.Set(a, keys, b.PadButtons(a).ToArray());
    }

    /// A hand-edited file may give one key to two actions: the later action read takes its
    /// defaults back, until no key is bound twice (the defaults never clash among themselves).
    static void SettleClashes(KeyBindings b, List<PlayerAction> fromFile, List<string> problems)
    {
        var reset = new HashSet<PlayerAction>();
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = fromFile.Count - 1; i >= 0; i--)
            {
                var a = fromFile[i];
                if (reset.Contains(a)) continue;
                foreach (var k in b.Keys(a).Concat(b.PadButtons(a)))
                {
                    if (b.OtherHolder(a, k) is not { } other) continue;
                    var (keys, pad) = KeyBindings.Defaults(a);
                    b.Set(a, keys, pad);
                    reset.Add(a);
                    changed = true;
                    problems.Add($"'{KeyNames.Name(k)}' is bound to both {KeyBindings.Id(other)} and {KeyBindings.Id(a)}; {KeyBindings.Id(a)} has its defaults");
                    break;
                }
            }
        }
    }

    public static string Format(PlayerSettings settings)
    {
        var sb = new StringBuilder("# Rostera's options, kept between runs. A bad line falls back to its default.\n");
        foreach (var def in PlayerSettings.All) sb.Append(def.Key).Append(" = ").Append(Number(settings[def])).Append('\n');
        var b = settings.Bindings;
        foreach (var a in KeyBindings.Actions)
        {
            sb.Append(KeysPrefix).Append(KeyBindings.Id(a)).Append(" = ").Append(Names(b.Keys(a))).Append('\n');
            sb.Append(PadPrefix).Append(KeyBindings.Id(a)).Append(" = ").Append(Names(b.PadButtons(a))).Append('\n');
        }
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

    static string Names(IReadOnlyList<Key> keys) => keys.Count == 0 ? "-" : string.Join(", ", keys.Select(KeyNames.Name));

    static string Number(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
