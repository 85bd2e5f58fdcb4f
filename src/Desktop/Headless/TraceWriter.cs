using System.Globalization;
using System.Text;

namespace Rostera.Desktop.Headless;

/// Writes one JSON line of what a player could observe. Field order is fixed and numbers use
/// the invariant culture, so equal runs give byte-identical traces.
public sealed class TraceWriter : IDisposable
{
    readonly TextWriter output;
    readonly World world;
    readonly List<string> pendingLog = new();
    readonly StringBuilder sb = new();
    readonly Dictionary<string, int> pathUses = new();

    public TraceWriter(World world, TextWriter output)
    {
        this.world = world;
        this.output = output;
        world.Log.Written += OnLog;
    }

    void OnLog(LogEntry e) => pendingLog.Add($"{e.Level}: {e.Message}");

    public void WriteLine()
    {
        sb.Clear();
        sb.Append("{\"frame\":").Append(world.Time.frameCount.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"time\":"); Number(world.Time.timeAsDouble);
        sb.Append(",\"scene\":"); Str(world.ActiveScene.name);

        sb.Append(",\"player\":");
        var player = world.FindWithTag("Player");
        if (player is null) sb.Append("null");
        else
        {
            var p = player.transform.position;
            sb.Append("{\"x\":"); Number(p.X);
            sb.Append(",\"y\":"); Number(p.Y);
            sb.Append(",\"z\":"); Number(p.Z);
            sb.Append(",\"yaw\":"); Number(player.transform.eulerAngles.Y);
            sb.Append('}');
        }

        sb.Append(",\"cameraPitch\":");
        var cam = world.FindWithTag("MainCamera");
        if (cam is null) sb.Append("null");
        else Number(Signed(cam.transform.localEulerAngles.X));

        sb.Append(",\"texts\":{");
        bool first = true;
        pathUses.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not Text t || !t.enabled) continue;
                if (!first) sb.Append(',');
                first = false;
                Str(UniquePath(o)); sb.Append(':'); Str(t.text);
            }
        }
        sb.Append('}');

        sb.Append(",\"fills\":{");
        first = true;
        pathUses.Clear();
        foreach (var o in world.Objects)
        {
            if (!o.activeInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not Image { type: ImageType.Filled } img || !img.enabled) continue;
                if (!first) sb.Append(',');
                first = false;
                Str(UniquePath(o)); sb.Append(':'); Number(img.fillAmount);
            }
        }
        sb.Append('}');

        sb.Append(",\"npcs\":[");
        first = true;
        foreach (var o in world.Objects)
        {
            if (!o.activeInHierarchy || !(o.CompareTag("ActiveNPC") || o.CompareTag("NPC"))) continue;
            if (!first) sb.Append(',');
            first = false;
            Str(o.name);
        }
        sb.Append(']');

        sb.Append(",\"log\":[");
        for (int i = 0; i < pendingLog.Count; i++)
        {
            if (i > 0) sb.Append(',');
            Str(pendingLog[i]);
        }
        pendingLog.Clear();
        sb.Append(']');
        AppendButtons();
        sb.Append("}\n");
        output.Write(sb.ToString());
    }

    // ---- buttons: kept apart from the fields above, always last on the line ----

    readonly List<(Selectable widget, ScreenRect rect)> pressable = new();

    /// Every widget a press would reach now, by its path, with its screen rectangle in pixels
    /// from the top-left: a bot can find "Resume" without knowing the layout.
    void AppendButtons()
    {
        sb.Append(",\"buttons\":[");
        world.Ui.Pressable(pressable);
        pathUses.Clear();
        for (int i = 0; i < pressable.Count; i++)
        {
            var (widget, r) = pressable[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":"); Str(UniquePath(widget.sceneObject));
            sb.Append(",\"x\":"); Number(r.x);
            sb.Append(",\"y\":"); Number(r.y);
            sb.Append(",\"w\":"); Number(r.width);
            sb.Append(",\"h\":"); Number(r.height);
            sb.Append('}');
        }
        sb.Append(']');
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

    void Number(double v)
    {
        if (!double.IsFinite(v)) { sb.Append("null"); return; }
        var s = Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
        sb.Append(s == "-0" ? "0" : s);
    }

    void Str(string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    public void Dispose()
    {
        world.Log.Written -= OnLog;
        output.Flush();
    }
}
