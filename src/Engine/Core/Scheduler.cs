using System.Collections;

namespace Rostera.Engine;

/// Delayed self-calls on scaled time and waiting routines.
public sealed class Scheduler
{
    readonly World world;
    // The queue orders slot numbers; the entries, which hold references, stay put in their
    // slots, so reordering the heap moves no references (and needs no write barriers).
    // Room from the start for a busy fight's pending calls (a bone spawner's pause leaves one a
    // tick, some 900 at once), so the first attack does not grow them; past that they double.
    const int StartingRoom = 1024;
    readonly PriorityQueue<int, (double due, long seq)> queue = new(StartingRoom);
    Entry[] slots = new Entry[StartingRoom];
    int[] freeSlots = new int[StartingRoom];
    int freeCount, usedSlots;
    readonly List<Routine> routines = new();
    long seq;

    readonly struct Entry
    {
        public readonly Component? component;
        public readonly SceneObject? destroyTarget;
        public readonly string name;
        public readonly int id;
        public readonly long frame;
        // The life of the target when asked for: a pooled copy's old requests die with that life.
        public readonly int life;

        public Entry(Component? c, SceneObject? target, string name, int id, long frame)
        {
            component = c; destroyTarget = target; this.name = name; this.id = id; this.frame = frame;
            life = c?.life ?? target!.life;
        }

        public bool Alive => component is { } c ? c.IsAlive && c.life == life : destroyTarget!.IsAlive && destroyTarget.life == life;
    }

    internal Scheduler(World world) => this.world = world;

    public int PendingCalls => queue.Count;
    public int RunningRoutines => routines.Count;

    /// Runs `name` on `c` once after `seconds` of scaled time. Never cancelled; dies with its object.
    public void Schedule(Component c, string name, float seconds)
    {
        int id = Operations.IdOf(name);
        if (Operations.Get(c.GetType(), id, name).none is null)
        {
            world.Log.Error($"Invoke: {c.GetType().Name} on '{c.name}' has no operation '{name}'.");
            return;
        }
        Enqueue(new Entry(c, null, name, id, world.Time.frameCount), world.Time.timeAsDouble + Math.Max(0f, seconds));
    }

    internal void ScheduleDestroy(SceneObject o, float seconds) =>
        Enqueue(new Entry(null, o, "Destroy", 0, world.Time.frameCount), world.Time.timeAsDouble + Math.Max(0f, seconds));

    void Enqueue(in Entry e, double due)
    {
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (usedSlots == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            slot = usedSlots++;
        }
        slots[slot] = e;
        queue.Enqueue(slot, (due, seq++));
    }

    /// Takes an entry out of its slot, which is free again (and lets go of what it held).
    Entry Release(int slot)
    {
        var e = slots[slot];
        slots[slot] = default;
        if (freeCount == freeSlots.Length) Array.Resize(ref freeSlots, freeSlots.Length * 2);
        freeSlots[freeCount++] = slot;
        return e;
    }

    internal void RunDueCalls()
    {
        // Pause stands delayed calls still, even those asked for with no delay.
        if (world.Time.frameDeltaTime <= 0 && world.Time.timeScale <= 0) return;
        double now = world.Time.timeAsDouble;
        long frame = world.Time.frameCount;
        while (queue.TryPeek(out int slot, out var p))
        {
            // A call asked for in this frame waits for the next tick, even with no delay.
            if (p.due > now + 1e-9 || slots[slot].frame >= frame) break;
            queue.Dequeue();
            var e = Release(slot);
            if (!e.Alive) continue;
            if (e.destroyTarget is { } target)
            {
                world.Destroy(target);
                continue;
            }
            var c = e.component!;
            var op = Operations.Get(c.GetType(), e.id, e.name).none;
            if (op is not null) world.Guard(c, e.name, op);
        }
    }

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        routines.Add(r);
        r.Advance(world, first: true);
        return r;
    }

    internal void AdvanceRoutines()
    {
        long frame = world.Time.frameCount;
        for (int i = 0, n = routines.Count; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.lastFrame < frame) r.Advance(world, first: false);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    /// Forgets calls and routines whose objects are gone (after a scene unload).
    internal void DropDead()
    {
        routines.RemoveAll(static r => r.IsDone || !r.OwnerAlive);
        if (queue.Count == 0) return;
        var keep = new List<(int, (double, long))>();
        while (queue.TryDequeue(out int slot, out var p))
        {
            if (slots[slot].Alive) keep.Add((slot, p));
            else Release(slot);
        }
        foreach (var (slot, p) in keep) queue.Enqueue(slot, p);
    }
}

/// A waiting routine: an iterator advanced once per frame (also at time scale 0) that may
/// wait for seconds, for a condition or for another routine.
public sealed class Routine
{
    internal readonly Component owner;
    readonly Stack<IEnumerator> stack = new();
    object? waitingFor;
    double waitStart;
    internal long lastFrame = -1;
    readonly int life;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        life = owner.life;
        stack.Push(body);
    }

    public bool IsDone { get; private set; }

    internal bool OwnerAlive => owner.IsAlive && owner.life == life;

    public void Stop() => IsDone = true;

    internal void Advance(World world, bool first)
    {
        lastFrame = world.Time.frameCount;
        if (!OwnerAlive) { IsDone = true; return; }
        if (!first && !WaitOver(world)) return;
        waitingFor = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"Routine of {owner.GetType().Name} on '{owner.name}' threw: {e.GetType().Name}: {e.Message}");
                IsDone = true;
                return;
            }
            if (!more) { stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { stack.Push(nested); continue; }
            waitingFor = y;
            waitStart = y is WaitForSecondsRealtime ? world.Time.unscaledTimeAsDouble : world.Time.timeAsDouble;
            return;
        }
        IsDone = true;
    }

    bool WaitOver(World world) => waitingFor switch
    {
        null => true,
        WaitForSeconds w => world.Time.timeAsDouble - waitStart >= w.seconds - 1e-9,
        WaitForSecondsRealtime w => world.Time.unscaledTimeAsDouble - waitStart >= w.seconds - 1e-9,
        WaitUntil w => w.predicate(),
        WaitWhile w => !w.predicate(),
        Routine r => r.IsDone,
        _ => true,
    };
}

/// Waits for seconds of scaled time.
public sealed record WaitForSeconds(float seconds);
/// Waits for seconds of unscaled time.
public sealed record WaitForSecondsRealtime(float seconds);
/// Waits, checking once per frame, until the condition holds.
public sealed record WaitUntil(Func<bool> predicate);
/// Waits, checking once per frame, while the condition holds.
public sealed record WaitWhile(Func<bool> predicate);
