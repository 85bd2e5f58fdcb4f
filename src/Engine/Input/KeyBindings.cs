namespace Rostera.Engine;

/// What a player can rebind: the four walks, the fight's buttons and pause.
public enum PlayerAction { WalkForward, WalkBack, WalkLeft, WalkRight, Jump, Crouch, Cut, Item, Pause }

/// Which keys (keyboard and mouse) and which pad buttons feed each action, as data. The named
/// axes and buttons the game reads stay the same; only what feeds them changes. Escape always
/// pauses and is never bound, so no choice can lock a player out of the menus.
public sealed class KeyBindings
{
    public static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();

    readonly List<Key>[] keys = new List<Key>[Actions.Length];
    readonly List<Key>[] pad = new List<Key>[Actions.Length];

    public KeyBindings()
    {
        for (int i = 0; i < Actions.Length; i++) { keys[i] = new List<Key>(); pad[i] = new List<Key>(); }
        ResetToDefaults();
    }

    /// Raised after every change, so the input can rebuild its named axes and buttons.
    public event Action? Changed;

    /// Grows by one on every change: cheap for a reader to notice one without comparing lists.
    public int Version { get; private set; }

    public IReadOnlyList<Key> Keys(PlayerAction a) => keys[(int)a];
    public IReadOnlyList<Key> PadButtons(PlayerAction a) => pad[(int)a];

    public static bool IsPadButton(Key k) => k >= Key.PadSouth && k <= Key.PadRightThumb;

    /// Escape stays the way out of pause and of a capture; the left click stays the pointer's.
    public static bool CanBind(Key k) => k != Key.None && k != Key.Escape && k != Key.MouseLeft && Enum.IsDefined(k);

    public static (Key[] keys, Key[] pad) Defaults(PlayerAction a) => a switch
    {
        PlayerAction.WalkForward => (new[] { Key.W, Key.UpArrow }, new[] { Key.PadUp }),
        PlayerAction.WalkBack => (new[] { Key.S, Key.DownArrow }, new[] { Key.PadDown }),
        PlayerAction.WalkLeft => (new[] { Key.A, Key.LeftArrow }, new[] { Key.PadLeft }),
        PlayerAction.WalkRight => (new[] { Key.D, Key.RightArrow }, new[] { Key.PadRight }),
        PlayerAction.Jump => (new[] { Key.Space }, new[] { Key.PadSouth }),
        PlayerAction.Crouch => (new[] { Key.C, Key.LeftControl }, new[] { Key.PadLeftThumb }),
        PlayerAction.Cut => (new[] { Key.MouseLeft, Key.J }, new[] { Key.PadWest, Key.PadRightTrigger }),
        PlayerAction.Item => (new[] { Key.E }, new[] { Key.PadNorth }),
        // Escape is added by the input whatever is bound here.
        _ => (Array.Empty<Key>(), new[] { Key.PadStart }),
    };

    public void ResetToDefaults()
    {
        foreach (var a in Actions) Fill(a, Defaults(a));
        Raise();
    }

    /// Replaces an action's keys and pad buttons (a loaded file); each must be of its kind and bindable.
    public void Set(PlayerAction a, IEnumerable<Key> newKeys, IEnumerable<Key> newPad)
    {
        var k = newKeys.ToArray();
        var p = newPad.ToArray();
        foreach (var key in k) if (IsPadButton(key) || key is Key.None or Key.Escape || !Enum.IsDefined(key)) throw new ArgumentException($"{key} cannot be bound as a key of {a}");
        foreach (var key in p) if (!IsPadButton(key)) throw new ArgumentException($"{key} is not a pad button");
        Fill(a, (k, p));
        Raise();
    }

    /// Makes `key` the action's first key or pad button. Another action that had it gets this
    /// action's old first one in its place, so the two swap and nothing is bound twice.
    public bool Bind(PlayerAction a, Key key)
    {
        if (!CanBind(key)) return false;
        var mine = IsPadButton(key) ? pad : keys;
        var list = mine[(int)a];
        Key? old = list.Count > 0 ? list[0] : null;
        if (old == key) return true;
        foreach (var other in Actions)
        {
            if (other == a) continue;
            var theirs = mine[(int)other];
            int at = theirs.IndexOf(key);
            if (at < 0) continue;
            if (old is { } o && !theirs.Contains(o)) theirs[at] = o;
            else theirs.RemoveAt(at);
        }
        list.Remove(key);
        if (old is not null) list[0] = key;
        else list.Insert(0, key);
        Raise();
        return true;
    }

    public void CopyFrom(KeyBindings other)
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            keys[i].Clear();
            keys[i].AddRange(other.keys[i]);
            pad[i].Clear();
            pad[i].AddRange(other.pad[i]);
        }
        Raise();
    }

    // Plain loops: the settings keeper compares every frame, and that must allocate nothing.
    public bool SameAs(KeyBindings other)
    {
        for (int i = 0; i < Actions.Length; i++)
            if (!Same(keys[i], other.keys[i]) || !Same(pad[i], other.pad[i])) return false;
        return true;
    }

    static bool Same(List<Key> x, List<Key> y)
    {
        if (x.Count != y.Count) return false;
        for (int i = 0; i < x.Count; i++) if (x[i] != y[i]) return false;
        return true;
    }

    /// The first action other than `a` that also has `key`, if any.
    public PlayerAction? OtherHolder(PlayerAction a, Key key)
    {
        var lists = IsPadButton(key) ? pad : keys;
        foreach (var other in Actions)
            if (other != a && lists[(int)other].Contains(key)) return other;
        return null;
    }

    void Fill(PlayerAction a, (Key[] keys, Key[] pad) with)
    {
        FillDistinct(keys[(int)a], with.keys);
        FillDistinct(pad[(int)a], with.pad);
    }

    // A loop rather than Distinct, which would be compiled at start-up just for keys.
    static void FillDistinct(List<Key> into, Key[] from)
    {
        into.Clear();
        foreach (var k in from)
            if (!into.Contains(k)) into.Add(k);
    }

    void Raise()
    {
        Version++;
        Changed?.Invoke();
    }

    /// The name an action has in the settings file.
    public static string Id(PlayerAction a) => a switch
    {
        PlayerAction.WalkForward => "walk_forward",
        PlayerAction.WalkBack => "walk_back",
        PlayerAction.WalkLeft => "walk_left",
        PlayerAction.WalkRight => "walk_right",
        PlayerAction.Jump => "jump",
        PlayerAction.Crouch => "crouch",
        PlayerAction.Cut => "cut",
        PlayerAction.Item => "item",
        _ => "pause",
    };

    /// The name an action has on the options panel.
    public static string Label(PlayerAction a) => a switch
    {
        PlayerAction.WalkForward => "Walk forward",
        PlayerAction.WalkBack => "Walk back",
        PlayerAction.WalkLeft => "Walk left",
        PlayerAction.WalkRight => "Walk right",
        PlayerAction.Jump => "Jump",
        PlayerAction.Crouch => "Crouch",
        PlayerAction.Cut => "Cut",
        PlayerAction.Item => "Eat a cupcake",
        _ => "Pause",
    };
}
