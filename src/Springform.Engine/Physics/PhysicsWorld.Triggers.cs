using System.Numerics;
using System.Runtime.Intrinsics;

namespace Springform.Engine;

public sealed partial class PhysicsWorld
{
    // Colliders in the order they joined. A collider that leaves leaves a stale proxy (its serial no
    // longer matches), dropped at the start of the next step.
    private ColliderProxy[] _proxies = new ColliderProxy[64];
    private int _proxyCount;
    private int _colliderCount;
    private int _staleProxies;
    private bool _shapesDirty;
    private uint _nextSerial = 1;

    // Overlapping pairs of this step and the last, sorted by key; entries are the new ones. A hit
    // names its two proxies by index (valid until the next sort), so sorting moves no references.
    private ulong[] _hitKeys = new ulong[64];
    private long[] _hitProxies = new long[64];
    private int _hitCount;
    private ulong[] _previousKeys = new ulong[64];
    private int _previousCount;
    private PairHit[] _entries = new PairHit[16];
    private int _entryCount;

    public int ColliderCount => _colliderCount;

    /// <summary>Tests every pair of colliders instead of using the grid (for comparison; same results).</summary>
    internal bool BruteForcePairs { get; set; }

    /// <summary>
    /// Also send the message to a solid (non-trigger) child collider's own object, not only to its
    /// body's object. On by default: the game's pieces keep their scripts beside their colliders.
    /// </summary>
    internal bool SolidChildReceives { get; set; } = true;

    private enum ShapeKind : byte
    {
        /// <summary>A box whose world axes are the world's: its bounds are the box.</summary>
        AlignedBox,
        TurnedBox,
        Sphere,
    }

    private struct ColliderProxy
    {
        public Collider Collider;
        public Transform Tf;
        public Rigidbody? Body;
        public ShapeKind Shape;
        public uint Serial;
        public bool Trigger;
        public bool Fresh;
        /// <summary>The body sits on the collider's own object, so the body's moves are the collider's.</summary>
        public bool OnBodyObject;
        /// <summary>Too big for the grid this step.</summary>
        public bool Big;
        public Vec3 Min;
        public Vec3 Max;
        // The bounds less the transform's world position, for a body's own collider that only physics moved.
        public Vec3 RelMin;
        public Vec3 RelMax;
        public int TransformVersion;
        public int ShapeVersion;
        public int BodySetVersion;
    }

    private struct PairHit
    {
        /// <summary>The collider that joined the world first.</summary>
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public uint SerialA;
        public uint SerialB;
    }

    // ---------------------------------------------------------------- membership

    internal void AddCollider(Collider c)
    {
        c.Serial = _nextSerial++;
        if (_proxyCount == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
        _proxies[_proxyCount++] = new ColliderProxy { Collider = c, Tf = c.Transform, Serial = c.Serial, Trigger = c.IsTrigger, Fresh = true, TransformVersion = -1 };
        _colliderCount++;
    }

    internal void MarkShapesDirty() => _shapesDirty = true;

    internal void RemoveCollider(Collider c)
    {
        c.Serial = 0;
        _colliderCount--;
        _staleProxies++;
    }

    /// <summary>Makes every pair of <paramref name="c"/> new, so overlaps it is in enter again.</summary>
    internal void RenewPairs(Collider c)
    {
        RemoveCollider(c);
        AddCollider(c);
    }

    private void CompactProxies()
    {
        if (_staleProxies == 0) return;
        _staleProxies = 0;
        int w = 0;
        for (int r = 0; r < _proxyCount; r++)
        {
            if (_proxies[r].Serial != _proxies[r].Collider.Serial) continue;
            if (w != r) _proxies[w] = _proxies[r];
            w++;
        }
        Array.Clear(_proxies, w, _proxyCount - w);
        _proxyCount = w;
    }

    // ---------------------------------------------------------------- overlap search

    private void FindOverlaps()
    {
        RefreshBounds();
        _hitCount = 0;
        if (BruteForcePairs) FindPairsBruteForce();
        else FindPairsSorted();
        CollectEntries();
    }

    private void RefreshBounds()
    {
        // Shape setters tell the world; only then are the colliders asked.
        bool checkShapes = _shapesDirty;
        _shapesDirty = false;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref ColliderProxy p = ref _proxies[i];
            Transform t = p.Tf;
            int v = t.Version;
            if (!p.Fresh && p.BodySetVersion == _bodySetVersion && !(checkShapes && p.ShapeVersion != p.Collider.ShapeVersion))
            {
                if (v == p.TransformVersion) continue;
                // The usual move: physics wrote the body's position and nothing else touched the transform.
                Rigidbody? b = p.Body;
                if (p.OnBodyObject && p.TransformVersion == b!.VersionBeforeWrite && v == b.VersionAfterWrite)
                {
                    p.Min = b.SimPosition + p.RelMin;
                    p.Max = b.SimPosition + p.RelMax;
                    p.TransformVersion = v;
                    continue;
                }
            }

            Collider c = p.Collider;
            Rigidbody? body = Collider.FindBody(c.SceneObject);
            // Moved under another body: its pairs are new pairs.
            if (!p.Fresh && !ReferenceEquals(body, p.Body))
            {
                c.Serial = _nextSerial++;
                p.Serial = c.Serial;
            }
            p.Body = body;
            p.OnBodyObject = body is not null && ReferenceEquals(body.SceneObject, c.SceneObject);
            p.Fresh = false;
            p.BodySetVersion = _bodySetVersion;
            p.ShapeVersion = c.ShapeVersion;
            Matrix4x4 m = t.LocalToWorld;
            c.ComputeBounds(m, out p.Min, out p.Max);
            p.Shape = c.IsSphere ? ShapeKind.Sphere
                : m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f ? ShapeKind.AlignedBox
                : ShapeKind.TurnedBox;
            Vec3 origin = m.Translation;
            p.RelMin = p.Min - origin;
            p.RelMax = p.Max - origin;
            p.TransformVersion = t.Version;
        }
    }

    // ---------------------------------------------------------------- pair search

    // Sort-and-sweep state: the axis of the last sort, and each proxy's bounds along it.
    private int _sweepAxis;
    private float[] _lo = new float[64];
    private float[] _hi = new float[64];
    private int[] _order = new int[64];
    private ColliderProxy[] _proxyScratch = new ColliderProxy[64];

    // Colliders a sweep would meet on average before it can stop; beyond this the grid is cheaper.
    private const float MaxSweepWindow = 8f;

    /// <summary>
    /// Picks the search for this step's layout. Colliders spread out along one axis (a row, a track)
    /// are sorted and swept along that axis, the axis of largest spread, chosen again every step. When
    /// even that axis is crowded (a cluster, a patch), a sweep would meet every collider of a slice,
    /// so they go into a uniform grid instead. Both find the same pairs.
    /// </summary>
    private void FindPairsSorted()
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        if (n < 2) return;
        Vec3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity), extent = Vec3.Zero;
        float sizeSum = 0f;
        int finite = 0;
        for (int i = 0; i < n; i++)
        {
            Vec3 e = a[i].Max - a[i].Min;
            float size = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            if (!float.IsFinite(size)) continue;
            Vec3 c = (a[i].Min + a[i].Max) * 0.5f;
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
            extent += e;
            sizeSum += size;
            finite++;
        }
        if (finite == 0)
        {
            FindPairsBruteForce();
            return;
        }
        Vec3 spread = hi - lo;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        float along = Axis(spread, axis);
        float window = along > 0f ? n * (Axis(extent, axis) / finite) / along : n;
        if (window <= MaxSweepWindow)
        {
            SortProxies(axis);
            FindPairsSweep();
        }
        else
        {
            FindPairsGrid(2f * sizeSum / finite);
        }
    }

    private static float Axis(Vec3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Sorts the proxies by their bounds' low end along <paramref name="axis"/>. Along the same axis
    /// as last step the order barely changes, so insertion is close to one pass; when it would cost
    /// much more (a new axis, a shuffle), a full sort takes over.
    /// </summary>
    private void SortProxies(int axis)
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        if (_lo.Length < n)
        {
            int size = Math.Max(n, _lo.Length * 2);
            _lo = new float[size];
            _hi = new float[size];
            _order = new int[size];
            _proxyScratch = new ColliderProxy[size];
        }
        float[] lo = _lo, hi = _hi;
        for (int i = 0; i < n; i++)
        {
            lo[i] = Axis(a[i].Min, axis);
            hi[i] = Axis(a[i].Max, axis);
        }
        bool sameAxis = axis == _sweepAxis;
        _sweepAxis = axis;
        if (sameAxis && InsertionSort(n, budget: 4 * n)) return;

        int[] order = _order;
        for (int i = 0; i < n; i++) order[i] = i;
        // Ties keep their order (the index breaks them), so the result does not depend on the sort.
        order.AsSpan(0, n).Sort(new ByLowEnd(lo));
        for (int i = 0; i < n; i++) _proxyScratch[i] = a[order[i]];
        Array.Copy(_proxyScratch, a, n);
        Array.Clear(_proxyScratch, 0, n);
        for (int i = 0; i < n; i++)
        {
            lo[i] = Axis(a[i].Min, axis);
            hi[i] = Axis(a[i].Max, axis);
        }
    }

    private readonly struct ByLowEnd(float[] lo) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            int c = lo[x].CompareTo(lo[y]);
            return c != 0 ? c : x.CompareTo(y);
        }
    }

    /// <summary>Insertion sort of the proxies with their bounds; false (the order left valid, unsorted) when it runs out of moves.</summary>
    private bool InsertionSort(int n, int budget)
    {
        ColliderProxy[] a = _proxies;
        float[] lo = _lo, hi = _hi;
        for (int i = 1; i < n; i++)
        {
            float key = lo[i];
            if (!(key < lo[i - 1])) continue;
            ColliderProxy moving = a[i];
            float movingHi = hi[i];
            int j = i - 1;
            while (j >= 0 && lo[j] > key)
            {
                a[j + 1] = a[j];
                lo[j + 1] = lo[j];
                hi[j + 1] = hi[j];
                j--;
                budget--;
            }
            a[j + 1] = moving;
            lo[j + 1] = key;
            hi[j + 1] = movingHi;
            if (budget < 0) return false;
        }
        return true;
    }

    private void FindPairsSweep()
    {
        ColliderProxy[] a = _proxies;
        float[] lo = _lo, hi = _hi;
        int n = _proxyCount;
        for (int i = 0; i < n; i++)
        {
            ref ColliderProxy p = ref a[i];
            float end = hi[i];
            for (int j = i + 1; j < n; j++)
            {
                if (lo[j] > end) break;
                ref ColliderProxy q = ref a[j];
                if (p.Max.X < q.Min.X || q.Max.X < p.Min.X) continue;
                TestPair(ref p, ref q, i, j);
            }
        }
    }

    // ---------------------------------------------------------------- uniform grid

    // A collider that would cover more cells than this is tested against every other collider instead.
    private const int MaxCellsPerCollider = 64;

    // A cell entry is its proxy's index with what the pair test asks first folded into the top bits.
    private const int TriggerFlag = 1 << 30;
    private const int BodyFlag = 1 << 29;
    private const int IndexMask = BodyFlag - 1;

    // Per step: one entry per (cell, collider) pair, bucketed by a hash of the cell (a counting sort,
    // so proxies keep their order within a bucket), plus the colliders too big for the grid.
    private ulong[] _cellKeys = new ulong[256];
    private int[] _cellProxies = new int[256];
    private ulong[] _sortedKeys = new ulong[256];
    private int[] _sortedProxies = new int[256];
    // The proxies' bounds packed tight, so the cell tests read 32 bytes a collider, not a whole proxy.
    private Vector128<float>[] _gridMin = new Vector128<float>[64];
    private Vector128<float>[] _gridMax = new Vector128<float>[64];
    private int[] _bucketStarts = new int[513];
    private int[] _bigProxies = new int[16];

    /// <summary>
    /// Pairs from a uniform grid of cells <paramref name="cell"/> wide: each collider goes into every
    /// cell its bounds touch, and colliders that share a cell are tested. A pair is tested only in
    /// the cell that holds the low corner of the overlap of their bounds, so it is found once however
    /// many cells they share. The pairs are sorted by key afterwards, so the order they are found in
    /// changes no message order.
    /// </summary>
    private void FindPairsGrid(float cell)
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        if (!(cell > 1e-3f) || !float.IsFinite(cell)) cell = 1f;
        float inv = 1f / cell;

        if (_gridMin.Length < n)
        {
            _gridMin = new Vector128<float>[Math.Max(n, _gridMin.Length * 2)];
            _gridMax = new Vector128<float>[_gridMin.Length];
        }
        int entries = 0, bigCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref ColliderProxy p = ref a[i];
            _gridMin[i] = p.Min.AsVector128();
            _gridMax[i] = p.Max.AsVector128();
            CellRange(p.Min, p.Max, inv, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) * ((long)z1 - z0 + 1);
            p.Big = !(cells > 0 && cells <= MaxCellsPerCollider);
            if (p.Big)
            {
                if (bigCount == _bigProxies.Length) Array.Resize(ref _bigProxies, _bigProxies.Length * 2);
                _bigProxies[bigCount++] = i;
                continue;
            }
            if (entries + (int)cells > _cellKeys.Length)
            {
                int grown = Math.Max(_cellKeys.Length * 2, entries + (int)cells);
                Array.Resize(ref _cellKeys, grown);
                Array.Resize(ref _cellProxies, grown);
            }
            int tagged = i | (p.Trigger ? TriggerFlag : 0) | (p.Body is not null ? BodyFlag : 0);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        _cellKeys[entries] = CellKey(x, y, z);
                        _cellProxies[entries++] = tagged;
                    }
        }

        BucketEntries(entries, out int bits);
        int buckets = 1 << bits;
        ulong[] keys = _sortedKeys;
        int[] items = _sortedProxies;
        Vector128<float>[] mins = _gridMin, maxs = _gridMax;
        int[] starts = _bucketStarts;
        // Every pair needs a trigger, so each trigger entry meets the other entries of its cell: the
        // later ones, and the earlier ones that are not triggers (those met it from their side).
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            int start = starts[bucket], end = starts[bucket + 1];
            for (int i = start; i < end; i++)
            {
                int pTagged = items[i];
                if ((pTagged & TriggerFlag) == 0) continue;
                ulong key = keys[i];
                int pi = pTagged & IndexMask;
                Vector128<float> pMin = mins[pi], pMax = maxs[pi];
                for (int j = start; j < end; j++)
                {
                    int qTagged = items[j];
                    if (j <= i && (j == i || (qTagged & TriggerFlag) != 0)) continue;
                    if (keys[j] != key) continue; // another cell that hashed alike
                    if (((pTagged | qTagged) & BodyFlag) == 0) continue; // and a body
                    int qi = qTagged & IndexMask;
                    Vector128<float> qMin = mins[qi], qMax = maxs[qi];
                    // All three axes in one test (the fourth lanes are zero on both sides).
                    if (Vector128.LessThanAny(pMax, qMin) || Vector128.LessThanAny(qMax, pMin)) continue;
                    Vec3 low = Vector128.Max(pMin, qMin).AsVector3();
                    if (CellKey(CellOf(low.X, inv), CellOf(low.Y, inv), CellOf(low.Z, inv)) != key) continue;
                    TestPair(ref a[pi], ref a[qi], pi, qi);
                }
            }
        }

        // The few colliders too big for the grid meet every other collider by their bounds.
        for (int b = 0; b < bigCount; b++)
        {
            int pi = _bigProxies[b];
            ref ColliderProxy p = ref a[pi];
            for (int qi = 0; qi < n; qi++)
            {
                if (qi == pi) continue;
                ref ColliderProxy q = ref a[qi];
                if (p.Max.X < q.Min.X || q.Max.X < p.Min.X) continue;
                // Two big ones meet once: when the later of them is in hand.
                if (q.Big && qi > pi) continue;
                TestPair(ref p, ref q, pi, qi);
            }
        }
    }

    /// <summary>A stable counting sort of the step's cell entries into 2^bits hash buckets.</summary>
    private void BucketEntries(int entries, out int bits)
    {
        // A cell holds a few entries, so a quarter as many buckets as entries leaves most cells a bucket to themselves.
        bits = 4;
        while ((1 << bits) < entries / 4 && bits < 24) bits++;
        int buckets = 1 << bits;
        if (_bucketStarts.Length < buckets + 1) _bucketStarts = new int[buckets + 1];
        if (_sortedKeys.Length < entries)
        {
            _sortedKeys = new ulong[_cellKeys.Length];
            _sortedProxies = new int[_cellKeys.Length];

        }
        int[] starts = _bucketStarts;
        Array.Clear(starts, 0, buckets + 1);
        int shift = 64 - bits;
        for (int i = 0; i < entries; i++) starts[(int)((_cellKeys[i] * 0x9E3779B97F4A7C15UL) >> shift) + 1]++;
        for (int b = 0; b < buckets; b++) starts[b + 1] += starts[b];
        // starts[b] runs ahead while placing; afterwards starts[b] is where bucket b ends, so shift back.
        for (int i = 0; i < entries; i++)
        {
            int b = (int)((_cellKeys[i] * 0x9E3779B97F4A7C15UL) >> shift);
            int to = starts[b]++;
            _sortedKeys[to] = _cellKeys[i];
            _sortedProxies[to] = _cellProxies[i];
        }
        for (int b = buckets; b > 0; b--) starts[b] = starts[b - 1];
        starts[0] = 0;
    }

    private static int CellOf(float v, float inv)
    {
        // Cells are centred on the origin, so a collider about an axis (a row at y = 0) fits one cell.
        float c = MathF.Floor(v * inv + 0.5f);
        // Far-out or broken bounds land on the edge cells instead of overflowing.
        if (!(c > -1e9f)) return -1_000_000_000;
        if (!(c < 1e9f)) return 1_000_000_000;
        return (int)c;
    }

    private static void CellRange(Vec3 min, Vec3 max, float inv, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = CellOf(min.X, inv); y0 = CellOf(min.Y, inv); z0 = CellOf(min.Z, inv);
        x1 = CellOf(max.X, inv); y1 = CellOf(max.Y, inv); z1 = CellOf(max.Z, inv);
    }

    // 21 bits a coordinate: cells 2^21 apart share a key, which costs only a bounds test (no collider
    // spans that many cells, so none is in one bucket twice).
    private static ulong CellKey(int x, int y, int z) =>
        ((ulong)(uint)x & 0x1FFFFF) << 42 | ((ulong)(uint)y & 0x1FFFFF) << 21 | ((ulong)(uint)z & 0x1FFFFF);

    private void FindPairsBruteForce()
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        for (int i = 0; i < n; i++)
        {
            ref ColliderProxy p = ref a[i];
            for (int j = i + 1; j < n; j++)
            {
                ref ColliderProxy q = ref a[j];
                if (q.Min.X > p.Max.X || p.Min.X > q.Max.X) continue;
                TestPair(ref p, ref q, i, j);
            }
        }
    }

    /// <summary>A pair raises a trigger message when at least one is a trigger and at least one has a body; a body's own colliders never pair.</summary>
    private void TestPair(ref ColliderProxy p, ref ColliderProxy q, int pi, int qi)
    {
        if (p.Max.Y < q.Min.Y || q.Max.Y < p.Min.Y || p.Max.Z < q.Min.Z || q.Max.Z < p.Min.Z) return;
        if (!p.Trigger && !q.Trigger) return;
        if (p.Body is null)
        {
            if (q.Body is null) return;
        }
        else if (ReferenceEquals(p.Body, q.Body)) return;
        if (!ShapesOverlap(ref p, ref q)) return;

        // The key arrays trade places every step, so each grows on its own.
        if (_hitCount == _hitProxies.Length) Array.Resize(ref _hitProxies, _hitProxies.Length * 2);
        if (_hitCount == _hitKeys.Length) Array.Resize(ref _hitKeys, _hitKeys.Length * 2);
        bool pFirst = p.Serial < q.Serial;
        _hitKeys[_hitCount] = pFirst ? ((ulong)p.Serial << 32) | q.Serial : ((ulong)q.Serial << 32) | p.Serial;
        _hitProxies[_hitCount++] = pFirst ? ((long)pi << 32) | (uint)qi : ((long)qi << 32) | (uint)pi;
    }

    /// <summary>Boxes overlap when their world bounds do (already known); spheres are tested exactly.</summary>
    private static bool ShapesOverlap(ref ColliderProxy p, ref ColliderProxy q)
    {
        bool ps = p.Shape == ShapeKind.Sphere, qs = q.Shape == ShapeKind.Sphere;
        if (!ps && !qs) return true;
        if (ps && qs)
        {
            Vec3 d = (p.Min + p.Max) * 0.5f - (q.Min + q.Max) * 0.5f;
            float r = (p.Max.X - p.Min.X) * 0.5f + (q.Max.X - q.Min.X) * 0.5f;
            return d.LengthSquared() <= r * r;
        }
        ref ColliderProxy sphere = ref ps ? ref p : ref q;
        ref ColliderProxy box = ref ps ? ref q : ref p;
        Vec3 center = (sphere.Min + sphere.Max) * 0.5f;
        float radius = (sphere.Max.X - sphere.Min.X) * 0.5f;
        if (box.Shape == ShapeKind.AlignedBox)
            return (center - Vec3.Clamp(center, box.Min, box.Max)).LengthSquared() <= radius * radius;
        return SphereTouchesBox(center, radius, (BoxCollider)box.Collider);
    }

    private static bool SphereTouchesBox(Vec3 center, float radius, BoxCollider box)
    {
        box.GetOrientedBox(out Vec3 c, out Vec3 ax, out Vec3 ay, out Vec3 az, out Vec3 half);
        Vec3 d = center - c;
        // Closest point of the box to the sphere's centre, along the box's own axes.
        Vec3 closest = c
            + ax * Math.Clamp(Vec3.Dot(d, ax), -half.X, half.X)
            + ay * Math.Clamp(Vec3.Dot(d, ay), -half.Y, half.Y)
            + az * Math.Clamp(Vec3.Dot(d, az), -half.Z, half.Z);
        return (center - closest).LengthSquared() <= radius * radius;
    }

    /// <summary>Sorts this step's pairs and keeps those that did not overlap at the last step.</summary>
    private void CollectEntries()
    {
        int n = _hitCount;
        SortHits(_hitKeys.AsSpan(0, n), _hitProxies.AsSpan(0, n));
        _entryCount = 0;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            ulong key = _hitKeys[i];
            while (k < _previousCount && _previousKeys[k] < key) k++;
            if (k < _previousCount && _previousKeys[k] == key) continue;
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            ref ColliderProxy first = ref _proxies[(int)(_hitProxies[i] >> 32)];
            ref ColliderProxy second = ref _proxies[(int)(uint)_hitProxies[i]];
            _entries[_entryCount++] = new PairHit
            {
                A = first.Collider,
                B = second.Collider,
                BodyA = first.Body,
                BodyB = second.Body,
                SerialA = first.Serial,
                SerialB = second.Serial,
            };
        }
        (_previousKeys, _hitKeys) = (_hitKeys, _previousKeys);
        _previousCount = n;
        _hitCount = 0;
    }

    /// <summary>
    /// The grid meets pairs in much the same order every step, often the reverse of key order: turn
    /// a reversed run round, finish a nearly sorted one by insertion, and leave the rest to the library sort.
    /// </summary>
    internal static void SortHits(Span<ulong> keys, Span<long> items)
    {
        int n = keys.Length;
        if (n < 2) return;
        if (keys[0] > keys[n - 1])
        {
            keys.Reverse();
            items.Reverse();
        }
        int budget = 4 * n;
        for (int i = 1; i < n; i++)
        {
            ulong key = keys[i];
            if (key >= keys[i - 1]) continue;
            long item = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
                if (--budget < 0)
                {
                    // Put the one in hand back (the spans stay a permutation) and sort in full.
                    keys[j + 1] = key;
                    items[j + 1] = item;
                    keys.Sort(items);
                    return;
                }
            }
            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>
    /// Sends the step's entries in pair order. Receivers may switch colliders off, deactivate or move
    /// objects: a pair whose collider was switched off since the step is skipped (its pairs are gone),
    /// and inactive objects receive nothing.
    /// </summary>
    private void DeliverEntries()
    {
        try
        {
            for (int i = 0; i < _entryCount; i++)
            {
                PairHit e = _entries[i];
                if (e.A.Serial != e.SerialA || e.B.Serial != e.SerialB) continue;
                SendToSide(e.A, e.BodyA, e.B);
                SendToSide(e.B, e.BodyB, e.A);
            }
        }
        finally
        {
            Array.Clear(_entries, 0, _entryCount);
            _entryCount = 0;
        }
    }

    private void SendToSide(Collider self, Rigidbody? body, Collider other)
    {
        SceneObject own = self.SceneObject;
        bool bodyElsewhere = body is not null && !ReferenceEquals(body.SceneObject, own);
        if (!bodyElsewhere || self.IsTrigger || SolidChildReceives) SendToObject(own, other);
        if (bodyElsewhere) SendToObject(body!.SceneObject, other);
    }

    private static void SendToObject(SceneObject o, Collider other)
    {
        Runtime runtime = o.Scene?.Runtime ?? Runtime.Current;
        List<Component> comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) return;
            Component c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception e) when (runtime.ContinueAfterCallbackErrors)
            {
                runtime.ReportCallbackError(c, nameof(Component.OnTriggerEnter), e);
            }
        }
    }
}
