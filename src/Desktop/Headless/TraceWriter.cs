using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rostera.Desktop.Headless;

/// Writes one JSON line of what a player could observe. Field order is fixed and numbers use
/// the invariant culture, so equal runs give byte-identical traces. Each line reaches the
/// output in one write, so a reader never sees half of one.
public sealed class TraceWriter : IDisposable
{
    readonly TextWriter output;
    readonly World world;
    readonly List<string> pendingLog = new();
    readonly Dictionary<string, int> pathUses = new();
    readonly ArrayBufferWriter<byte> bytes = new(4096);
    readonly Utf8JsonWriter json;
    char[] chars = new char[4096];
    bool disposed;

    public TraceWriter(World world, TextWriter output)
    {
        this.world = world;
        this.output = output;
        json = new Utf8JsonWriter(bytes, new JsonWriterOptions { Encoder = TraceEncoder.Instance });
        world.Log.Written += OnLog;
    }

    void OnLog(LogEntry e) => pendingLog.Add($"{e.Level}: {e.Message}");

    public void WriteLine()
    {
        bytes.ResetWrittenCount();
        json.Reset(bytes);
        json.WriteStartObject();
        json.WriteNumber("frame", world.Time.frameCount);
        json.WritePropertyName("time"); Number(world.Time.timeAsDouble);
        Str("scene", world.ActiveScene.name);

        var player = world.FindWithTag("Player");
        if (player is null) json.WriteNull("player");
        else
        {
            var p = player.transform.position;
            json.WriteStartObject("player");
            json.WritePropertyName("x"); Number(p.X);
            json.WritePropertyName("y"); Number(p.Y);
            json.WritePropertyName("z"); Number(p.Z);
            json.WritePropertyName("yaw"); Number(player.transform.eulerAngles.Y);
            json.WriteEndObject();
        }

        var cam = world.FindWithTag("MainCamera");
        json.WritePropertyName("cameraPitch");
        if (cam is null) json.WriteNullValue();
        else Number(Signed(cam.transform.localEulerAngles.X));

        json.WriteStartObject("texts");
        pathUses.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is Text t && t.enabled) Str(UniquePath(o), t.text);
        }
        json.WriteEndObject();

        json.WriteStartObject("fills");
        pathUses.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not Image { type: ImageType.Filled } img || !img.enabled) continue;
                json.WritePropertyName(Sound(UniquePath(o)));
                Number(img.fillAmount);
            }
        }
        json.WriteEndObject();

        json.WriteStartArray("npcs");
        foreach (var o in world.Objects)
            if (o.activeInHierarchy && (o.CompareTag("ActiveNPC") || o.CompareTag("NPC"))) json.WriteStringValue(Sound(o.name));
        json.WriteEndArray();

        json.WriteStartArray("log");
        foreach (var line in pendingLog) json.WriteStringValue(Sound(line));
        pendingLog.Clear();
        json.WriteEndArray();
        WriteButtons();
        json.WriteEndObject();
        json.Flush();

        // The line and its end go out in one write.
        var utf8 = bytes.WrittenSpan;
        int need = Encoding.UTF8.GetMaxCharCount(utf8.Length) + 1;
        if (chars.Length < need) chars = new char[Math.Max(need, chars.Length * 2)];
        int n = Encoding.UTF8.GetChars(utf8, chars);
        chars[n++] = '\n';
        output.Write(chars, 0, n);
    }

    // ---- buttons: kept apart from the fields above, always last on the line ----

    readonly List<(Selectable widget, ScreenRect rect)> pressable = new();

    /// Every widget a press would reach now, by its path, with its screen rectangle in pixels
    /// from the top-left: a bot can find "Resume" without knowing the layout.
    void WriteButtons()
    {
        json.WriteStartArray("buttons");
        world.Ui.Pressable(pressable);
        pathUses.Clear();
        foreach (var (widget, r) in pressable)
        {
            json.WriteStartObject();
            Str("name", UniquePath(widget.sceneObject));
            json.WritePropertyName("x"); Number(r.x);
            json.WritePropertyName("y"); Number(r.y);
            json.WritePropertyName("w"); Number(r.width);
            json.WritePropertyName("h"); Number(r.height);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// An object's path of names from its root; a repeated path gets "#2", "#3" so keys stay unique.
    string UniquePath(SceneObject o)
    {
        string path = PathOf(o);
        int n = pathUses.TryGetValue(path, out int used) ? used + 1 : 1;
        pathUses[path] = n;
        return n == 1 ? path : $"{path}#{n}";
    }

    public static string PathOf(SceneObject o)
    {
        var t = o.transform;
        string path = t.name;
        for (var p = t.parent; p is not null; p = p.parent) path = p.name + "/" + path;
        return path;
    }

    /// Euler angles come in [0, 360); a pitch reads better as -180..180.
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// At most four decimals, no exponent and no "-0": JSON's own number form would differ.
    void Number(double v)
    {
        if (!double.IsFinite(v)) { json.WriteNullValue(); return; }
        Span<byte> digits = stackalloc byte[400];
        Math.Round(v, 4).TryFormat(digits, out int n, "0.####", CultureInfo.InvariantCulture);
        var text = digits[..n];
        json.WriteRawValue(text is [(byte)'-', (byte)'0'] ? "0"u8 : text, skipInputValidation: true);
    }

    void Str(string name, string value)
    {
        json.WritePropertyName(Sound(name));
        json.WriteStringValue(Sound(value));
    }

    /// The JSON writer refuses a lone surrogate; it becomes U+FFFD, as a UTF-8 file would hold it.
    static string Sound(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            var chars = s.ToCharArray();
            for (int j = i; j < chars.Length; j++)
            {
                if (!char.IsSurrogate(chars[j])) continue;
                if (char.IsHighSurrogate(chars[j]) && j + 1 < chars.Length && char.IsLowSurrogate(chars[j + 1])) { j++; continue; }
                chars[j] = '\uFFFD';
            }
            return new string(chars);
        }
        return s;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Log.Written -= OnLog;
        json.Dispose();
        output.Flush();
    }
}

/// The trace's escaping: only what JSON requires (quote, backslash, control characters), with
/// \n, \r and \t short and the rest as lower-case \u00XX; every other character is written as is.
sealed class TraceEncoder : JavaScriptEncoder
{
    public static readonly TraceEncoder Instance = new();

    public override int MaxOutputCharactersPerInputCharacter => 6;

    public override bool WillEncode(int unicodeScalar) => unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\';

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        for (int i = 0; i < textLength; i++) if (WillEncode(text[i])) return i;
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
    {
        var dest = new Span<char>(buffer, bufferLength);
        ReadOnlySpan<char> escaped = unicodeScalar switch
        {
            '"' => "\\\"",
            '\\' => "\\\\",
            '\n' => "\\n",
            '\r' => "\\r",
            '\t' => "\\t",
            _ => default,
        };
        if (!escaped.IsEmpty) return Put(escaped, dest, out numberOfCharactersWritten);
        if (unicodeScalar < 0x20)
        {
            Span<char> u = stackalloc char[6];
            "\\u00".CopyTo(u);
            u[4] = "0123456789abcdef"[unicodeScalar >> 4];
            u[5] = "0123456789abcdef"[unicodeScalar & 0xf];
            return Put(u, dest, out numberOfCharactersWritten);
        }
        var rune = new Rune(unicodeScalar);
        if (rune.TryEncodeToUtf16(dest, out numberOfCharactersWritten)) return true;
        numberOfCharactersWritten = 0;
        return false;
    }

    static bool Put(ReadOnlySpan<char> text, Span<char> dest, out int written)
    {
        written = 0;
        if (!text.TryCopyTo(dest)) return false;
        written = text.Length;
        return true;
    }
}
