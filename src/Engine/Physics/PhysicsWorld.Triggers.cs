using System.Runtime.Intrinsics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rostera.Engine;

/// Trigger contacts. A pair needs a body on one side, so each physics step first puts the
/// colliders of bodies (few: the player, thrown things) into a grid of cells, then walks every
/// collider once, in list order, looking up the bodies near it while its data is at hand. A
/// collider without a body that moved is first placed by bounds taken from its pose alone; when
/// no body is near them it can touch nothing this step and its shape is not rebuilt. Exact
/// shape tests confirm the candidates, and a pair table turns this step's overlaps into enter,
/// stay and exit reports. Nothing here allocates once the arrays and tables have grown to the
/// scene's size.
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

    [Flags]
    enum BoxFlags : byte { Trigger = 1, Large = 2 }

    // A body's collider as the step sees it: its box and cells, read for every candidate, so
    // they stay small and together in one array. What a cell's scan reads comes first, so it
    // stays within one cache line of each element.
    struct BodyBox
    {
        public Vector3 min, max;
        public int x0, y0, z0;
        // Its place in the collider list, and the body or object it belongs to (the object's
        // creation number, unique among live objects): numbers rather than references.
        public int index;
        public BoxFlags flags;
        public int x1, y1, z1;
        public long root;
        public int uid;
    }

    // A candidate pair, by places in the collider list: the collider whose turn found it, then
    // its partner. Reports follow this order, which is that of the list.
    struct Candidate : IComparable<Candidate>
    {
        public int speaker, partner;
        public readonly int CompareTo(Candidate o) => speaker != o.speaker ? speaker.CompareTo(o.speaker) : partner.CompareTo(o.partner);
    }

    // A collider spanning more cells than this along an axis (an arena floor) is tested against
    // the bodies directly instead of filling hundreds of cells.
    const int MaxCellsPerAxis = 4;

    readonly Dictionary<PairKey, Contact> contacts = new();
    readonly List<ContactEvent> stepEvents = new();
    readonly List<ContactEvent> exitEvents = new();
    // The colliders that belong to a body, by place in the list, kept until bodies or the list change.
    int[] bodyColliders = new int[16];
    int bodyColliderCount;
    bool[] isBodyCollider = new bool[64];
    long bodyListVersion = -1;
    int bodyListColliders = -1;
    int[] bodySlot = new int[64];
    BodyBox[] bodyBoxes = new BodyBox[16];
    // The bodies' shapes, copied beside their boxes: every candidate's shape test reads one.
    WorldShape[] bodyShapes = new WorldShape[16];
    int bodyCount;
    int[] gridBodies = new int[16];
    int gridBodyCount;
    int[] largeBodies = new int[4];
    int largeBodyCount;
    int[] near = new int[16];
    Candidate[] candidates = new Candidate[64];
    int candidateCount;
    int[] entryBucket = new int[256], entryProxy = new int[256];
    int[] bucketStart = new int[65];
    int[] cellItems = new int[256];
    int bucketMask;
    bool denseGrid;
    ulong[] occupied = new ulong[1];
    int gridNY, gridNZ;
    // The corners of the cells the grid's bodies occupy.
    int gridX0, gridY0, gridZ0, gridX1, gridY1, gridZ1;
    float inverseCell, nextInverseCell;
    float sizeSum;
    int sizeCount;
    int stepNumber;

    /// Called once per physics step, after the FixedUpdates.
    internal void DetectTriggers()
    {
        stepNumber++;
        stepEvents.Clear();
        exitEvents.Clear();
        candidateCount = 0;
        // Any cell size finds the same pairs; last step's, from the mean size then, saves a pass.
        inverseCell = nextInverseCell > 0 ? nextInverseCell : 1f;
        sizeSum = 0;
        sizeCount = 0;
        GatherBodies();
        BuildGrid();
        WalkColliders();
        if (sizeCount > 0) nextInverseCell = 1f / MathF.Max(2f * sizeSum / sizeCount, 1e-3f);
        // A large body's pairs are found on its partners' turns; put them back in its own.
        candidates.AsSpan(0, candidateCount).Sort();
        for (int i = 0; i < candidateCount; i++)
        {
            Collider a = colliders[candidates[i].partner], b = colliders[candidates[i].speaker];
            Resolve(a, a.uid, a.CachedShape, b, b.uid, b.CachedShape);
        }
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

    // Bodies come and go rarely next to how often the step runs, so the list of their colliders
    // is kept until they do (or the collider list itself changes).
    void RefreshBodyColliders(long bodyVersion)
    {
        if (bodyListVersion == bodyVersion && bodyListColliders == collidersVersion) return;
        bodyListVersion = bodyVersion;
        bodyListColliders = collidersVersion;
        if (isBodyCollider.Length < colliders.Count)
        {
            int n = Math.Max(colliders.Count, isBodyCollider.Length * 2);
            isBodyCollider = new bool[n];
            bodySlot = new int[n];
        }
        bodyColliderCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            bool body = c.Owner is not null && c.BodyRootAt(bodyVersion) is not null;
            isBodyCollider[i] = body;
            if (body) Push(ref bodyColliders, ref bodyColliderCount, i);
        }
    }

    void GatherBodies()
    {
        long bodyVersion = world.BodyVersion;
        RefreshBodyColliders(bodyVersion);
        bodyCount = 0;
        gridBodyCount = 0;
        largeBodyCount = 0;
        if (bodyBoxes.Length < bodyColliderCount)
        {
            int size = Math.Max(bodyColliderCount, bodyBoxes.Length * 2);
            bodyBoxes = new BodyBox[size];
            bodyShapes = new WorldShape[size];
        }
        for (int n = 0; n < bodyColliderCount; n++)
        {
            int i = bodyColliders[n];
            var c = colliders[i];
            bodySlot[i] = -1;
            if (!c.IsLiveInStep) continue;
            ref readonly var s = ref c.Shape;
            if (!c.ShapeIsFinite) continue;
            int slot = bodyCount++;
            bodySlot[i] = slot;
            ref var b = ref bodyBoxes[slot];
            b.index = i;
            b.uid = c.uid;
            b.root = c.BodyRootAt(bodyVersion)!.creationOrder;
            bodyShapes[slot] = s;
            b.flags = c.isTrigger ? BoxFlags.Trigger : 0;
            Place(ref b, s.min, s.max);
            if ((b.flags & BoxFlags.Large) != 0) Push(ref largeBodies, ref largeBodyCount, slot);
            else Push(ref gridBodies, ref gridBodyCount, slot);
        }
    }

    // Sets a box and its cells, and marks it large when it spans too many cells for the grid.
    void Place(ref BodyBox b, Vector3 min, Vector3 max)
    {
        b.min = min;
        b.max = max;
        var lo = CellsOf(min);
        var hi = CellsOf(max);
        b.x0 = lo.GetElement(0); b.y0 = lo.GetElement(1); b.z0 = lo.GetElement(2);
        b.x1 = hi.GetElement(0); b.y1 = hi.GetElement(1); b.z1 = hi.GetElement(2);
        if (b.x1 - b.x0 >= MaxCellsPerAxis || b.y1 - b.y0 >= MaxCellsPerAxis || b.z1 - b.z0 >= MaxCellsPerAxis) b.flags |= BoxFlags.Large;
        else b.flags &= ~BoxFlags.Large;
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

    static bool Touch(in BodyBox p, in BodyBox q) =>
        !(p.min.X > q.max.X || p.max.X < q.min.X || p.min.Y > q.max.Y || p.max.Y < q.min.Y || p.min.Z > q.max.Z || p.max.Z < q.min.Z);

    // Whether two boxes may make a pair: a trigger between them, overlapping boxes, two bodies.
    static bool MayPair(in BodyBox p, in BodyBox q) =>
        ((p.flags | q.flags) & BoxFlags.Trigger) != 0 && Touch(p, q) && p.root != q.root;

    // Where the grid's bodies are dense enough (the usual case), their cells are numbered within
    // the box of cells the bodies span, so neighbouring cells are near in memory and no two
    // share a list; far-flung bodies fall back to hashing cells into buckets.
    void BuildGrid()
    {
        int entries = 0;
        gridX0 = gridY0 = gridZ0 = int.MaxValue;
        gridX1 = gridY1 = gridZ1 = int.MinValue;
        for (int n = 0; n < gridBodyCount; n++)
        {
            ref var b = ref bodyBoxes[gridBodies[n]];
            entries += (b.x1 - b.x0 + 1) * (b.y1 - b.y0 + 1) * (b.z1 - b.z0 + 1);
            gridX0 = Math.Min(gridX0, b.x0); gridY0 = Math.Min(gridY0, b.y0); gridZ0 = Math.Min(gridZ0, b.z0);
            gridX1 = Math.Max(gridX1, b.x1); gridY1 = Math.Max(gridY1, b.y1); gridZ1 = Math.Max(gridZ1, b.z1);
        }
        if (entryBucket.Length < entries)
        {
            int size = Math.Max(entries, entryBucket.Length * 2);
            entryBucket = new int[size];
            entryProxy = new int[size];
            cellItems = new int[size];
        }
        int buckets;
        long span = gridBodyCount == 0 ? 0 : (long)(gridX1 - gridX0 + 1) * (gridY1 - gridY0 + 1) * (gridZ1 - gridZ0 + 1);
        denseGrid = gridBodyCount > 0 && span <= Math.Max(4096, 8L * entries);
        if (denseGrid)
        {
            gridNY = gridY1 - gridY0 + 1;
            gridNZ = gridZ1 - gridZ0 + 1;
            buckets = (int)span;
        }
        else
        {
            buckets = 16;
            while (buckets < entries) buckets <<= 1;
            bucketMask = buckets - 1;
        }
        if (bucketStart.Length < buckets + 1) bucketStart = new int[Math.Max(buckets + 1, bucketStart.Length * 2)];
        Array.Clear(bucketStart, 0, buckets + 1);
        int words = (buckets + 63) >> 6;
        if (occupied.Length < words) occupied = new ulong[Math.Max(words, occupied.Length * 2)];
        Array.Clear(occupied, 0, words);

        int e = 0;
        for (int n = 0; n < gridBodyCount; n++)
        {
            int slot = gridBodies[n];
            ref var b = ref bodyBoxes[slot];
            for (int x = b.x0; x <= b.x1; x++)
                for (int y = b.y0; y <= b.y1; y++)
                    for (int z = b.z0; z <= b.z1; z++)
                    {
                        int bucket = Bucket(x, y, z);
                        entryBucket[e] = bucket;
                        entryProxy[e] = slot;
                        bucketStart[bucket + 1]++;
                        occupied[bucket >> 6] |= 1UL << bucket;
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

    // The list of a cell inside the grid's box of cells.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Bucket(int x, int y, int z) => denseGrid
        ? ((x - gridX0) * gridNY + (y - gridY0)) * gridNZ + (z - gridZ0)
        : Hash(x, y, z) & bucketMask;

    // Every live collider's turn, in list order: the bodies near it become candidates. Pairs of
    // two bodies come on the later one's turn, and a large body's pairs on its partner's.
    void WalkColliders()
    {
        if (bodyCount == 0) return;
        var all = CollectionsMarshal.AsSpan(colliders);
        BodyBox q = default;
        for (int j = 0; j < all.Length; j++)
        {
            if (isBodyCollider[j])
            {
                int slot = bodySlot[j];
                if (slot < 0) continue;
                ref var b = ref bodyBoxes[slot];
                var size = b.max - b.min;
                sizeSum += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                sizeCount++;
                bool large = (b.flags & BoxFlags.Large) != 0;
                if (!large) AddNear(j, ref b, pending: false);
                for (int n = 0; n < largeBodyCount; n++)
                {
                    ref var l = ref bodyBoxes[largeBodies[n]];
                    // Two large bodies meet once, on the turn of the one listed later.
                    if (l.index != j && (!large || l.index < j) && MayPair(l, b)) AddCandidate(l.index, j);
                }
                continue;
            }
            var c = all[j];
            if (!c.IsLiveInStep) continue;
            q.index = j;
            q.root = c.Owner!.creationOrder;
            q.flags = c.isTrigger ? BoxFlags.Trigger : 0;
            // A moved collider is placed by its pose until a body turns out to be near.
            Vector3 min = default, max = default;
            bool pending = !c.ShapeIsCurrent && c.TryReach(out min, out max);
            if (!pending)
            {
                ref readonly var s = ref c.Shape;
                if (!c.ShapeIsFinite) continue;
                min = s.min;
                max = s.max;
            }
            Place(ref q, min, max);
            if (pending && (q.flags & BoxFlags.Large) != 0)
            {
                // Bounds too wide for the grid are not worth the wait.
                if (!Settle(c, ref q)) continue;
                pending = false;
            }
            var extent = q.max - q.min;
            sizeSum += MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
            sizeCount++;
            if ((q.flags & BoxFlags.Large) != 0)
            {
                for (int n = 0; n < gridBodyCount; n++)
                {
                    ref var b = ref bodyBoxes[gridBodies[n]];
                    if (MayPair(b, q)) Meet(j, gridBodies[n]);
                }
            }
            else if (!AddNear(j, ref q, pending, c)) continue;
            for (int n = 0; n < largeBodyCount; n++)
            {
                ref var l = ref bodyBoxes[largeBodies[n]];
                if (MayPair(l, q)) AddCandidate(l.index, j);
            }
        }
    }

    // Finds the grid's bodies near collider j and makes them its candidates, in list order. A
    // pending collider's shape is rebuilt only if some body is near; false when none is (it
    // then sits this step out).
    bool AddNear(int j, ref BodyBox q, bool pending, Collider? c = null)
    {
        int count = 0;
        if (gridBodyCount > 0)
        {
            bool jBody = !pending && isBodyCollider[j];
            // Only the cells that some body occupies can hold a partner.
            int x0 = Math.Max(q.x0, gridX0), x1 = Math.Min(q.x1, gridX1);
            int y0 = Math.Max(q.y0, gridY0), y1 = Math.Min(q.y1, gridY1);
            int z0 = Math.Max(q.z0, gridZ0), z1 = Math.Min(q.z1, gridZ1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        int bucket = Bucket(x, y, z);
                        // Most cells hold no body; one small bit array, always at hand, says so.
                        if ((occupied[bucket >> 6] & (1UL << bucket)) == 0) continue;
                        for (int k = bucketStart[bucket], end = bucketStart[bucket + 1]; k < end; k++)
                        {
                            int slot = cellItems[k];
                            ref var p = ref bodyBoxes[slot];
                            // Two bodies find each other twice; the one listed later speaks.
                            if (jBody && p.index >= j) continue;
                            // Two colliders share several cells; only the first shared cell speaks for them.
                            if (Math.Max(p.x0, q.x0) != x || Math.Max(p.y0, q.y0) != y || Math.Max(p.z0, q.z0) != z) continue;
                            if (!MayPair(p, q)) continue;
                            if (count == near.Length) Array.Resize(ref near, near.Length * 2);
                            near[count++] = slot;
                        }
                    }
        }
        if (pending)
        {
            if (count == 0 && !LargeBodyNear(q)) return false;
            if (!Settle(c!, ref q)) return false;
            int kept = 0;
            for (int h = 0; h < count; h++)
                if (Touch(bodyBoxes[near[h]], q)) near[kept++] = near[h];
            count = kept;
        }
        // Partners in list order, whatever cells they were found in, so the reports' order does
        // not hang on the cell size. Slots follow the list; a hash collision can list one twice.
        if (count > 1) Array.Sort(near, 0, count);
        for (int h = 0; h < count; h++)
            if (h == 0 || near[h] != near[h - 1]) Meet(j, near[h]);
        return true;
    }

    bool LargeBodyNear(in BodyBox q)
    {
        for (int n = 0; n < largeBodyCount; n++)
            if (Touch(bodyBoxes[largeBodies[n]], q)) return true;
        return false;
    }

    // Rebuilds a pending collider's shape and places it by its real bounds; false when they are
    // not finite (a NaN position).
    bool Settle(Collider c, ref BodyBox q)
    {
        ref readonly var s = ref c.Shape;
        if (!c.ShapeIsFinite) return false;
        Place(ref q, s.min, s.max);
        return true;
    }

    // Without large bodies the walk meets the pairs in their final order, and settles each while
    // the speaker's collider is still in the cache, its partner read from the grid's copies; with
    // them, the pairs wait to be sorted.
    void Meet(int speaker, int partnerSlot)
    {
        ref var p = ref bodyBoxes[partnerSlot];
        if (largeBodyCount > 0)
        {
            AddCandidate(speaker, p.index);
            return;
        }
        var other = colliders[speaker];
        int slot = isBodyCollider[speaker] ? bodySlot[speaker] : -1;
        if (slot >= 0) Resolve(colliders[p.index], p.uid, bodyShapes[partnerSlot], other, bodyBoxes[slot].uid, bodyShapes[slot]);
        else Resolve(colliders[p.index], p.uid, bodyShapes[partnerSlot], other, other.uid, other.CachedShape);
    }

    void AddCandidate(int speaker, int partner)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = new Candidate { speaker = speaker, partner = partner };
    }

    void Resolve(Collider a, int aUid, in WorldShape aShape, Collider b, int bUid, in WorldShape bShape)
    {
        bool swap = aUid > bUid;
        if (swap) { (a, b) = (b, a); (aUid, bUid) = (bUid, aUid); }
        var key = new PairKey(aUid, bUid);
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, key);
        bool exists = !Unsafe.IsNullRef(ref known);
        // Each pair is found once a step; this keeps a second finding from counting twice.
        if (exists && known.step == stepNumber) return;
        // Every shape a candidate names was refreshed on this step's walk.
        if (!(swap ? ShapeTests.Overlap(bShape, aShape) : ShapeTests.Overlap(aShape, bShape))) return;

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
