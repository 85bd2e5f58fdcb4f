using System.Runtime.Intrinsics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rostera.Engine;

/// Trigger contacts: a spatial hash rebuilt every physics step finds candidate pairs near
/// each collider that has a body, exact shape tests confirm them, and a pair table turns
/// this step's overlaps into enter, stay and exit reports. A collider without a body that moved
/// is first placed by a sphere around its object; when no body is near that sphere it can touch
/// nothing this step, and its shape is not rebuilt. Nothing here allocates once the arrays and
/// tables have grown to the scene's size.
public sealed partial class PhysicsWorld
{
    enum ContactKind : byte { Enter, Stay, Exit }

    readonly record struct PairKey(int lo, int hi)
    {
        public override int GetHashCode() => unchecked(lo * -1640531535 ^ hi);
    }

    struct Contact
    {
        public Collider a, b;
        public int step;
    }

    readonly record struct ContactEvent(ContactKind kind, Collider a, Collider b);

    // Pending: placed by its reach sphere until the grid says whether a body is near.
    // Skipped: no body near; it takes no part in this step.
    [Flags]
    enum ProxyFlags : byte { Trigger = 1, Body = 2, Large = 4, Pending = 8, Skipped = 16 }

    // The pair search reads these for every candidate, so they stay small and together; the
    // references it needs only for real candidates live in side arrays.
    struct ProxyBox
    {
        public Vector3 min, max;
        public int x0, y0, z0;
        public ProxyFlags flags;
    }

    struct CellRange { public int x1, y1, z1; }

    // The grid's own copy of each body's box, so a cell's bodies are read from one small array
    // rather than picked out of all the proxies.
    struct BodyBox
    {
        public ProxyBox box;
        public long root;
        public int proxy;
    }

    // A collider spanning more cells than this along an axis (an arena floor) is tested against
    // the querying colliders directly instead of filling hundreds of cells.
    const int MaxCellsPerAxis = 4;

    readonly Dictionary<PairKey, Contact> contacts = new();
    readonly List<ContactEvent> stepEvents = new();
    readonly List<ContactEvent> exitEvents = new();
    ProxyBox[] boxes = new ProxyBox[64];
    CellRange[] ranges = new CellRange[64];
    // Which collider (its place in the list) and which body or object it belongs to (the object's
    // creation number, unique among live objects): numbers rather than references, so filling
    // them in costs no write barriers.
    struct ProxyRef { public int collider; public long root; }
    ProxyRef[] proxyRefs = new ProxyRef[64];
    int proxyCount;
    int[] queriers = new int[16];
    int querierCount;
    BodyBox[] bodyBoxes = new BodyBox[16];
    int[] largeBodies = new int[4];
    int largeBodyCount;
    int[] hits = new int[16];
    int[] entryBucket = new int[256], entryProxy = new int[256];
    int[] bucketStart = new int[65];
    int[] cellItems = new int[256];
    int bucketMask;
    // The corners of the cells the grid's bodies occupy.
    CellRange gridLo, gridHi;
    float inverseCell, nextInverseCell;
    int stepNumber;

    /// Called once per physics step, after the FixedUpdates.
    internal void DetectTriggers()
    {
        stepNumber++;
        stepEvents.Clear();
        exitEvents.Clear();
        GatherProxies();
        BuildGrid();
        FindPairs();
        CollectExits();
        for (int i = 0; i < exitEvents.Count; i++) Deliver(exitEvents[i]);
        for (int i = 0; i < stepEvents.Count; i++) Deliver(stepEvents[i]);
    }

    /// Forgets every contact without reports (the scene they belonged to is gone).
    internal void ResetContacts()
    {
        contacts.Clear();
        stepEvents.Clear();
        exitEvents.Clear();
    }

    void GatherProxies()
    {
        proxyCount = 0;
        querierCount = 0;
        largeBodyCount = 0;
        if (boxes.Length < colliders.Count)
        {
            int n = Math.Max(colliders.Count, boxes.Length * 2);
            boxes = new ProxyBox[n];
            ranges = new CellRange[n];
            proxyRefs = new ProxyRef[n];
        }
        // Any cell size finds the same pairs; last step's, from the mean size then, saves a pass.
        inverseCell = nextInverseCell > 0 ? nextInverseCell : 1f;
        float sizeSum = 0;
        long bodyVersion = world.BodyVersion;
        var all = CollectionsMarshal.AsSpan(colliders);
        for (int i = 0; i < all.Length; i++)
        {
            var c = all[i];
            if (!c.IsLiveInStep) continue;
            var body = c.BodyRootAt(bodyVersion);
            Vector3 min, max;
            ProxyFlags flags = (c.isTrigger ? ProxyFlags.Trigger : 0) | (body is not null ? ProxyFlags.Body : 0);
            // A collider without a body only meets bodies, so one that moved is placed by its reach
            // until the grid of bodies is built; its shape is rebuilt only if a body is near.
            if (body is null && !c.ShapeIsCurrent && c.TryReach(out min, out max)) flags |= ProxyFlags.Pending;
            else
            {
                ref readonly var s = ref c.Shape;
                if (!c.ShapeIsFinite) continue;
                min = s.min;
                max = s.max;
            }
            int k = proxyCount++;
            ref var pr = ref proxyRefs[k];
            pr.collider = i;
            pr.root = (body ?? c.Owner!).creationOrder;
            ref var p = ref boxes[k];
            p.flags = flags;
            var size = max - min;
            sizeSum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            Place(k, min, max);
            // Bounds too wide for the grid are not worth the wait: rebuild the shape now.
            if ((p.flags & (ProxyFlags.Pending | ProxyFlags.Large)) == (ProxyFlags.Pending | ProxyFlags.Large) && !Settle(k)) proxyCount--;
            if (body is null) continue;
            if ((p.flags & ProxyFlags.Large) != 0) Push(ref largeBodies, ref largeBodyCount, k);
            else Push(ref queriers, ref querierCount, k);
        }
        // Cells about twice the mean size keep a typical collider in one to eight cells.
        if (proxyCount > 0) nextInverseCell = 1f / MathF.Max(2f * sizeSum / proxyCount, 1e-3f);
    }

    // Sets a proxy's box and cells, and whether it is too large for the grid.
    void Place(int k, Vector3 min, Vector3 max)
    {
        ref var p = ref boxes[k];
        ref var r = ref ranges[k];
        p.min = min;
        p.max = max;
        var lo = CellsOf(min);
        var hi = CellsOf(max);
        p.x0 = lo.GetElement(0); p.y0 = lo.GetElement(1); p.z0 = lo.GetElement(2);
        r.x1 = hi.GetElement(0); r.y1 = hi.GetElement(1); r.z1 = hi.GetElement(2);
        bool large = r.x1 - p.x0 >= MaxCellsPerAxis || r.y1 - p.y0 >= MaxCellsPerAxis || r.z1 - p.z0 >= MaxCellsPerAxis;
        if (large) p.flags |= ProxyFlags.Large;
        else p.flags &= ~ProxyFlags.Large;
    }

    // All three axes at once; clamped so a far-flung collider cannot overflow the cell numbers.
    Vector128<int> CellsOf(Vector3 v) => Vector128.ConvertToInt32(Vector128.Clamp(
        Vector128.Floor(v.AsVector128() * inverseCell), Vector128.Create(-1e9f), Vector128.Create(1e9f)));

    static int Hash(int x, int y, int z) => unchecked(x * 73856093 ^ y * 19349663 ^ z * 83492791);

    static void Push(ref int[] array, ref int count, int value)
    {
        if (count == array.Length) Array.Resize(ref array, array.Length * 2);
        array[count++] = value;
    }

    static bool BoxesTouch(in ProxyBox p, in ProxyBox q) =>
        !(p.min.X > q.max.X || p.max.X < q.min.X || p.min.Y > q.max.Y || p.max.Y < q.min.Y || p.min.Z > q.max.Z || p.max.Z < q.min.Z);

    // Only colliders with a body go into the grid, since a pair needs one: a scene has a few
    // (the player, thrown things) against many hazards, so the grid stays tiny and every
    // collider looks itself up in it.
    void BuildGrid()
    {
        int entries = 0;
        if (bodyBoxes.Length < querierCount) bodyBoxes = new BodyBox[Math.Max(querierCount, bodyBoxes.Length * 2)];
        for (int n = 0; n < querierCount; n++)
        {
            int i = queriers[n];
            ref var p = ref boxes[i];
            ref var r = ref ranges[i];
            entries += (r.x1 - p.x0 + 1) * (r.y1 - p.y0 + 1) * (r.z1 - p.z0 + 1);
            ref var b = ref bodyBoxes[n];
            b.box = p;
            b.root = proxyRefs[i].root;
            b.proxy = i;
        }
        if (entryBucket.Length < entries)
        {
            int size = Math.Max(entries, entryBucket.Length * 2);
            entryBucket = new int[size];
            entryProxy = new int[size];
            cellItems = new int[size];
        }
        int buckets = 16;
        while (buckets < entries) buckets <<= 1;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        bucketMask = buckets - 1;
        Array.Clear(bucketStart, 0, buckets + 1);

        int e = 0;
        gridLo = new CellRange { x1 = int.MaxValue, y1 = int.MaxValue, z1 = int.MaxValue };
        gridHi = new CellRange { x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue };
        for (int n = 0; n < querierCount; n++)
        {
            int i = queriers[n];
            ref var p = ref boxes[i];
            ref var r = ref ranges[i];
            gridLo.x1 = Math.Min(gridLo.x1, p.x0); gridLo.y1 = Math.Min(gridLo.y1, p.y0); gridLo.z1 = Math.Min(gridLo.z1, p.z0);
            gridHi.x1 = Math.Max(gridHi.x1, r.x1); gridHi.y1 = Math.Max(gridHi.y1, r.y1); gridHi.z1 = Math.Max(gridHi.z1, r.z1);
            for (int x = p.x0; x <= r.x1; x++)
                for (int y = p.y0; y <= r.y1; y++)
                    for (int z = p.z0; z <= r.z1; z++)
                    {
                        int bucket = Hash(x, y, z) & bucketMask;
                        entryBucket[e] = bucket;
                        entryProxy[e] = n;
                        bucketStart[bucket + 1]++;
                        e++;
                    }
        }
        for (int b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        // Counting sort by bucket; bucketStart[b] is the write cursor until the pass ends, then
        // shifting the cursors back restores each bucket's start.
        for (int k = 0; k < e; k++) cellItems[bucketStart[entryBucket[k]]++] = entryProxy[k];
        for (int b = buckets; b > 0; b--) bucketStart[b] = bucketStart[b - 1];
        bucketStart[0] = 0;
    }

    // Rebuilds a pending collider's shape and places it by its real bounds; false when the
    // shape turns out to have none (a NaN position), so the collider sits this step out.
    bool Settle(int k)
    {
        ref var p = ref boxes[k];
        p.flags &= ~ProxyFlags.Pending;
        var c = colliders[proxyRefs[k].collider];
        ref readonly var s = ref c.Shape;
        if (!c.ShapeIsFinite)
        {
            p.flags |= ProxyFlags.Skipped;
            return false;
        }
        Place(k, s.min, s.max);
        return true;
    }

    void FindPairs()
    {
        if (querierCount == 0 && largeBodyCount == 0) return;
        for (int j = 0; j < proxyCount; j++)
        {
            ref var q = ref boxes[j];
            if ((q.flags & ProxyFlags.Skipped) != 0) continue;
            bool jBody = (q.flags & ProxyFlags.Body) != 0;
            if ((q.flags & ProxyFlags.Large) != 0)
            {
                if (jBody)
                {
                    // A large body is in no cell, so it meets everyone itself; two large bodies
                    // meet once, through the one listed first.
                    for (int i = 0; i < proxyCount; i++)
                    {
                        var f = boxes[i].flags;
                        if (i == j || (f & ProxyFlags.Skipped) != 0) continue;
                        if ((f & (ProxyFlags.Body | ProxyFlags.Large)) == (ProxyFlags.Body | ProxyFlags.Large) && i < j) continue;
                        // A partner still waiting for its turn needs its real shape only if it may touch.
                        if ((f & ProxyFlags.Pending) != 0 && (!BoxesTouch(boxes[i], q) || !Settle(i))) continue;
                        Consider(j, i);
                    }
                }
                else
                {
                    for (int n = 0; n < querierCount; n++) Consider(queriers[n], j);
                }
                continue;
            }
            bool pendingJ = (q.flags & ProxyFlags.Pending) != 0;
            int hitCount = querierCount == 0 ? 0 : FindNearBodies(j);
            if (pendingJ)
            {
                // No body near: nothing to touch, and no shape to rebuild. A large body is in
                // no cell; its pairs come through its own turn.
                if (hitCount == 0 && !LargeBodyNear(q) || !Settle(j))
                {
                    if ((q.flags & ProxyFlags.Pending) != 0) { q.flags &= ~ProxyFlags.Pending; q.flags |= ProxyFlags.Skipped; }
                    continue;
                }
                int kept = 0;
                for (int h = 0; h < hitCount; h++)
                    if (BoxesTouch(boxes[hits[h]], q)) hits[kept++] = hits[h];
                hitCount = kept;
            }
            // Partners in list order, whatever cells they were found in, so the reports' order
            // does not hang on the cell size.
            if (hitCount > 1) Array.Sort(hits, 0, hitCount);
            for (int h = 0; h < hitCount; h++)
                if (h == 0 || hits[h] != hits[h - 1]) Consider(hits[h], j);
        }
    }

    bool LargeBodyNear(in ProxyBox q)
    {
        for (int n = 0; n < largeBodyCount; n++)
            if (BoxesTouch(boxes[largeBodies[n]], q)) return true;
        return false;
    }

    // Fills `hits` with the bodies whose boxes meet proxy j's and that may pair with it.
    int FindNearBodies(int j)
    {
        ref var q = ref boxes[j];
        ref var r = ref ranges[j];
        bool jBody = (q.flags & ProxyFlags.Body) != 0;
        long jRoot = proxyRefs[j].root;
        int hitCount = 0;
        // Only the cells that some body occupies can hold a partner.
        int x0 = Math.Max(q.x0, gridLo.x1), x1 = Math.Min(r.x1, gridHi.x1);
        int y0 = Math.Max(q.y0, gridLo.y1), y1 = Math.Min(r.y1, gridHi.y1);
        int z0 = Math.Max(q.z0, gridLo.z1), z1 = Math.Min(r.z1, gridHi.z1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int bucket = Hash(x, y, z) & bucketMask;
                    for (int k = bucketStart[bucket], end = bucketStart[bucket + 1]; k < end; k++)
                    {
                        ref var b = ref bodyBoxes[cellItems[k]];
                        int i = b.proxy;
                        // Two bodies find each other twice; the one listed first speaks.
                        if (jBody && i >= j) continue;
                        ref var p = ref b.box;
                        // Two colliders share several cells; only the first shared cell speaks for them.
                        if (Math.Max(p.x0, q.x0) != x || Math.Max(p.y0, q.y0) != y || Math.Max(p.z0, q.z0) != z) continue;
                        if (((p.flags | q.flags) & ProxyFlags.Trigger) == 0 || !BoxesTouch(p, q) || b.root == jRoot) continue;
                        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
                        hits[hitCount++] = i;
                    }
                }
        return hitCount;
    }

    void Consider(int i, int j)
    {
        ref var p = ref boxes[i];
        ref var q = ref boxes[j];
        if (((p.flags | q.flags) & ProxyFlags.Trigger) == 0) return;
        if (p.min.X > q.max.X || p.max.X < q.min.X || p.min.Y > q.max.Y || p.max.Y < q.min.Y || p.min.Z > q.max.Z || p.max.Z < q.min.Z) return;
        if (proxyRefs[i].root == proxyRefs[j].root) return;

        var a = colliders[proxyRefs[i].collider];
        var b = colliders[proxyRefs[j].collider];
        if (a.uid > b.uid) (a, b) = (b, a);
        var key = new PairKey(a.uid, b.uid);
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, key);
        bool exists = !Unsafe.IsNullRef(ref known);
        // A hash collision can list a collider twice in one cell.
        if (exists && known.step == stepNumber) return;
        // Shapes were refreshed when the proxies were gathered.
        if (!ShapeTests.Overlap(a.CachedShape, b.CachedShape)) return;

        if (exists)
        {
            known.step = stepNumber;
            stepEvents.Add(new ContactEvent(ContactKind.Stay, a, b));
        }
        else
        {
            contacts.Add(key, new Contact { a = a, b = b, step = stepNumber });
            stepEvents.Add(new ContactEvent(ContactKind.Enter, a, b));
        }
    }

    void CollectExits()
    {
        foreach (var (key, contact) in contacts)
        {
            if (contact.step == stepNumber) continue;
            contacts.Remove(key);
            // A collider that was disabled, deactivated or destroyed just loses its contacts.
            if (contact.a.IsLiveVolume && contact.b.IsLiveVolume)
                exitEvents.Add(new ContactEvent(ContactKind.Exit, contact.a, contact.b));
        }
    }

    void Deliver(in ContactEvent e)
    {
        // An earlier report of this step may have switched one side off; its contacts end silently.
        if (!e.a.IsLiveVolume || !e.b.IsLiveVolume) return;
        // Destroying an object is deferred, so a report reaches every component of both sides even
        // when one of them destroys its own object (a projectile that vanishes on contact).
        ulong skipA = DeadComponents(e.a.sceneObject), skipB = DeadComponents(e.b.sceneObject);
        DeliverTo(e.kind, e.a.sceneObject, e.b, skipA);
        DeliverTo(e.kind, e.b.sceneObject, e.a, skipB);
    }

    static ulong DeadComponents(SceneObject o)
    {
        ulong mask = 0;
        var list = o.components;
        for (int i = 0; i < list.Count && i < 64; i++)
            if (list[i].destroyed) mask |= 1UL << i;
        return mask;
    }

    void DeliverTo(ContactKind kind, SceneObject receiver, Collider other, ulong skip)
    {
        var list = receiver.components;
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            bool dead = i < 64 ? (skip & (1UL << i)) != 0 : c.destroyed;
            if (dead || !c.enabled) continue;
            var info = ComponentTypeInfo.Of(c.GetType());
            switch (kind)
            {
                case ContactKind.Enter when info.hasTriggerEnter:
                    world.Guard(c, nameof(Component.OnTriggerEnter), static (x, o) => x.OnTriggerEnter(o), other);
                    break;
                case ContactKind.Stay when info.hasTriggerStay:
                    world.Guard(c, nameof(Component.OnTriggerStay), static (x, o) => x.OnTriggerStay(o), other);
                    break;
                case ContactKind.Exit when info.hasTriggerExit:
                    world.Guard(c, nameof(Component.OnTriggerExit), static (x, o) => x.OnTriggerExit(o), other);
                    break;
            }
        }
    }
}
