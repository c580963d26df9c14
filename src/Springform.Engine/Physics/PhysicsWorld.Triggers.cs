using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>Tests every pair of colliders instead of searching (for comparison; same results).</summary>
    internal bool BruteForcePairs { get; set; }

    internal enum PairSearch : byte
    {
        None,
        AllPairs,
        Sweep,
        Columns,
    }

    /// <summary>How the last step found its pairs, so tests can tell their layouts take the search they mean to.</summary>
    internal PairSearch LastPairSearch { get; private set; }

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
        // The grid's kept order follows the proxies to their new places.
        bool renumber = _sortedBy >= 3 && _gridCount > 0;
        if (renumber) EnsureSortBuffers(_proxyCount);
        int[] newIndex = _order;
        int w = 0;
        for (int r = 0; r < _proxyCount; r++)
        {
            bool stays = _proxies[r].Serial == _proxies[r].Collider.Serial;
            if (renumber) newIndex[r] = stays ? w : -1;
            if (!stays) continue;
            if (w != r) _proxies[w] = _proxies[r];
            w++;
        }
        Array.Clear(_proxies, w, _proxyCount - w);
        _proxyCount = w;
        if (renumber) RenumberGridOrder(newIndex);
    }

    // ---------------------------------------------------------------- overlap search

    private void FindOverlaps()
    {
        RefreshBounds();
        _hitCount = 0;
        LastPairSearch = PairSearch.None;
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

    // What the last search left sorted, so that the next sort along the same lines is mostly one
    // pass: 0-2 the proxies themselves for a sweep along that axis, 3-5 the grid's order of them
    // for columns along it, -1 nothing.
    private int _sortedBy;
    private float[] _lo = new float[64];
    private float[] _hi = new float[64];
    private ulong[] _column = new ulong[64];
    private int[] _order = new int[64];
    private ColliderProxy[] _proxyScratch = new ColliderProxy[64];

    // Colliders a sweep would meet on average before it can stop; beyond this the columns are
    // cheaper. A single row (under one) sweeps about a tenth faster than it goes through columns;
    // a band four wide costs the same either way, and wider bands favour the columns.
    private const float MaxSweepWindow = 2f;

    /// <summary>
    /// Picks the search for this step's layout. Colliders spread out along one axis (a row, a track)
    /// are sorted and swept along that axis, the axis of largest spread, chosen again every step. When
    /// even that axis is crowded (a cluster, a patch), a sweep would meet every collider of a slice,
    /// so each sweep is kept to a column of the other two axes instead. Both find the same pairs.
    /// </summary>
    private void FindPairsSorted()
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        if (n < 2) return;
        Vec3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity), extent = Vec3.Zero, widest = Vec3.Zero;
        int finite = 0;
        for (int i = 0; i < n; i++)
        {
            Vec3 e = a[i].Max - a[i].Min;
            if (!float.IsFinite(MathF.Max(e.X, MathF.Max(e.Y, e.Z)))) continue;
            Vec3 c = (a[i].Min + a[i].Max) * 0.5f;
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
            extent += e;
            widest = Vector3.Max(widest, e);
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
            LastPairSearch = PairSearch.Sweep;
            return;
        }
        // Any axis will do for the columns; keeping last step's while it is not far from the widest
        // spares a full sort each time two close spreads trade places.
        if (_sortedBy >= 3 && Axis(spread, _sortedBy - 3) * 1.5f >= along) axis = _sortedBy - 3;
        // Columns as wide as the widest collider across them, so a collider's neighbours are in its
        // own column or the next ones; a few far wider than the rest are left out and met by bounds.
        // The width is kept while it still fits, so the columns stay put as sizes change a little.
        int u = axis == 0 ? 1 : 0, v = axis == 2 ? 1 : 2;
        float mean = (Axis(extent, u) + Axis(extent, v)) / (2 * finite);
        float width = MathF.Min(MathF.Max(Axis(widest, u), Axis(widest, v)), 4f * mean);
        if (!(_columnWidth >= width && _columnWidth <= 1.5f * width)) _columnWidth = width;
        FindPairsColumns(axis, _columnWidth);
        LastPairSearch = PairSearch.Columns;
    }

    private static float Axis(Vec3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private void EnsureSortBuffers(int n)
    {
        if (_lo.Length >= n) return;
        int size = Math.Max(n, _lo.Length * 2);
        _lo = new float[size];
        _hi = new float[size];
        _column = new ulong[size];
        _order = new int[size];
        _proxyScratch = new ColliderProxy[size];
    }

    /// <summary>
    /// Sorts the proxies by their bounds' low end along <paramref name="axis"/>. Along the same axis
    /// as last step the order barely changes, so insertion is close to one pass; when it would cost
    /// much more (a new axis, a shuffle), a full sort takes over.
    /// </summary>
    private void SortProxies(int axis)
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        EnsureSortBuffers(n);
        float[] lo = _lo, hi = _hi;
        for (int i = 0; i < n; i++)
        {
            lo[i] = Axis(a[i].Min, axis);
            hi[i] = Axis(a[i].Max, axis);
        }
        bool same = axis == _sortedBy;
        _sortedBy = axis;
        if (same && InsertionSort(n, budget: 4 * n)) return;

        int[] order = _order;
        for (int i = 0; i < n; i++) order[i] = i;
        // Ties keep their order (the index breaks them), so the result does not depend on the sort.
        order.AsSpan(0, n).Sort(new ByLowEnd(lo));
        Permute(order, n);
        for (int i = 0; i < n; i++)
        {
            lo[i] = Axis(a[i].Min, axis);
            hi[i] = Axis(a[i].Max, axis);
        }
    }

    private void Permute(int[] order, int n)
    {
        ColliderProxy[] a = _proxies;
        for (int i = 0; i < n; i++) _proxyScratch[i] = a[order[i]];
        Array.Copy(_proxyScratch, a, n);
        Array.Clear(_proxyScratch, 0, n);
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

    // ---------------------------------------------------------------- columns

    // What the pair test asks first, packed beside the bounds.
    private const byte TriggerFlag = 1;
    private const byte BodyFlag = 2;
    private const byte BothFlags = TriggerFlag | BodyFlag;

    // An entry's key: its column along the second axis, then along the first (each biased to
    // unsigned in 31 bits), then a bit that puts a column's triggers before its other colliders.
    // A column is the key less that bit: the next one along the first axis is column + 1, the next
    // row column + RowStep.
    private const int ColumnBits = 31;
    private const ulong RowStep = 1UL << ColumnBits;
    private const ulong WideKey = ulong.MaxValue;
    private const int MaxColumnIndex = 1 << 29;
    private const int ColumnBias = 1 << 30;

    // The proxies in column order (a permutation of the first _gridCount), kept from step to step
    // while the columns keep their axis; the proxies themselves stay in join order, which keeps
    // the bounds refresh walking their transforms and bodies in memory order.
    private int[] _gridOrder = new int[64];
    private int _gridCount;
    private float _columnWidth;
    // The longest extent along the sweep of a collider in the columns.
    private float _alongReach;
    // This step's entries, first in proxy order (read from the proxies in one pass through memory),
    // then gathered into column order (_column, _lo, _hi, _flags): key, extent along the sweep and
    // flags. The bounds stay in proxy order, packed tight: the pair tests read 32 bytes a collider,
    // not a whole proxy.
    private ulong[] _proxyKeys = new ulong[64];
    private float[] _proxyLo = new float[64];
    private float[] _proxyHi = new float[64];
    private byte[] _proxyFlags = new byte[64];
    private Vector128<float>[] _packedMin = new Vector128<float>[64];
    private Vector128<float>[] _packedMax = new Vector128<float>[64];
    private byte[] _flags = new byte[64];
    // Each column: its key, where it starts and where its colliders that are not triggers start.
    private ulong[] _columnKeys = new ulong[64];
    private int[] _columnStarts = new int[65];
    private int[] _columnSplits = new int[64];

    /// <summary>
    /// Pairs from columns <paramref name="width"/> wide on the two axes other than <paramref name="axis"/>,
    /// swept along it. Each collider sits in the column of its low corner, and none in the columns is
    /// wider than one, so its neighbours are in its own column or the eight around it: each column
    /// meets itself and the four after it (the next one in its row and three in the next row), so
    /// every pair is met once. Colliders wider than a column are left out: they meet the block of
    /// columns their bounds reach, and each other.
    /// </summary>
    private void FindPairsColumns(int axis, float width)
    {
        int n = _proxyCount;
        EnsureSortBuffers(n);
        if (_packedMin.Length < n)
        {
            int size = Math.Max(n, _packedMin.Length * 2);
            _gridOrder = new int[size];
            _proxyKeys = new ulong[size];
            _proxyLo = new float[size];
            _proxyHi = new float[size];
            _proxyFlags = new byte[size];
            _packedMin = new Vector128<float>[size];
            _packedMax = new Vector128<float>[size];
            _flags = new byte[size];
            _columnKeys = new ulong[size];
            _columnStarts = new int[size + 1];
            _columnSplits = new int[size];
            // The kept order did not survive the move.
            _sortedBy = -1;
        }
        // Slightly wider than the widest collider, so rounding never puts neighbours two columns apart.
        double inv = width > 0f && float.IsFinite(width) ? 1.0 / (width * (1.0 + 1e-5)) : 1.0;
        FillEntries(axis, width, inv);
        int[] order = _gridOrder;
        bool sorted = false;
        if (_sortedBy == 3 + axis)
        {
            // Colliders that joined since the last step come in at the end.
            for (int i = _gridCount; i < n; i++) order[i] = i;
            GatherEntries(n);
            sorted = InsertionSortEntries(n, budget: 4 * n);
        }
        if (!sorted)
        {
            for (int i = 0; i < n; i++) order[i] = i;
            // Ties keep their order (the index breaks them), so the result does not depend on the sort.
            order.AsSpan(0, n).Sort(new ByKey(_proxyKeys, _proxyLo));
            GatherEntries(n);
        }
        _sortedBy = 3 + axis;
        _gridCount = n;

        ulong[] entryKeys = _column;
        int inGrid = n;
        while (inGrid > 0 && entryKeys[inGrid - 1] == WideKey) inGrid--;
        ulong[] keys = _columnKeys;
        int[] starts = _columnStarts, splits = _columnSplits;
        int columns = 0;
        for (int i = 0; i < inGrid; i++)
        {
            ulong column = entryKeys[i] >> 1;
            if (columns == 0 || column != keys[columns - 1])
            {
                keys[columns] = column;
                starts[columns] = i;
                splits[columns++] = -1;
            }
            if ((entryKeys[i] & 1) != 0 && splits[columns - 1] < 0) splits[columns - 1] = i;
        }
        starts[columns] = inGrid;
        for (int c = 0; c < columns; c++)
            if (splits[c] < 0) splits[c] = starts[c + 1];

        // Every pair needs a trigger, so a column's other colliders only ever meet triggers.
        int nextRow = 0;
        for (int c = 0; c < columns; c++)
        {
            ulong column = keys[c];
            int start = starts[c], split = splits[c], end = starts[c + 1];
            SweepColumn(start, split);
            MergeColumns(start, split, split, end);
            if (c + 1 < columns && keys[c + 1] == column + 1) MeetColumn(start, split, end, c + 1);
            // The next row's columns from one before to one after this one lie together in key order.
            ulong first = column + RowStep - 1, last = column + RowStep + 1;
            while (nextRow < columns && keys[nextRow] < first) nextRow++;
            for (int r = nextRow; r < columns && keys[r] <= last; r++) MeetColumn(start, split, end, r);
        }

        // The ones left out sort last, and each meets those before it: the columns its bounds reach
        // (a collider in the grid reaches one column back), or every collider when it reaches too
        // many rows for a search per row to pay, or has broken bounds; then the others left out.
        int u = axis == 0 ? 1 : 0, v = axis == 2 ? 1 : 2;
        for (int i = inGrid; i < n; i++)
        {
            int pi = order[i];
            Vec3 min = _packedMin[pi].AsVector3(), max = _packedMax[pi].AsVector3();
            int from = 0;
            if (columns > 0 && float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            {
                int cv0 = ColumnOf(min[v], inv) - 1, cv1 = ColumnOf(max[v], inv);
                if ((cv1 - cv0 + 1L) * 8 <= inGrid)
                {
                    // Reaching back a little further than the longest, for rounding's sake.
                    double low = min[axis] - _alongReach * (1.0 + 1e-5) - Math.Abs(min[axis]) * 1e-12;
                    MeetColumnsInRange(i, ColumnOf(min[u], inv) - 1, ColumnOf(max[u], inv), cv0, cv1, low, max[axis], columns);
                    from = inGrid;
                }
            }
            for (int j = from; j < i; j++) TestEntries(i, j);
        }
    }

    /// <summary>Meets the entry at <paramref name="i"/> with the grid's entries in a block of columns whose low ends along the sweep lie from <paramref name="low"/> to <paramref name="high"/>.</summary>
    private void MeetColumnsInRange(int i, int cu0, int cu1, int cv0, int cv1, double low, float high, int columns)
    {
        ulong[] keys = _columnKeys;
        int[] starts = _columnStarts, splits = _columnSplits;
        float[] lo = _lo;
        for (long cv = cv0; cv <= cv1; cv++)
        {
            ulong row = (ulong)(cv + ColumnBias) << ColumnBits;
            ulong first = row | (uint)(cu0 + ColumnBias), last = row | (uint)(cu1 + ColumnBias);
            int lowC = 0, highC = columns;
            while (lowC < highC)
            {
                int mid = (lowC + highC) >>> 1;
                if (keys[mid] < first) lowC = mid + 1;
                else highC = mid;
            }
            for (int c = lowC; c < columns && keys[c] <= last; c++)
            {
                // Triggers and the others each run by low end.
                for (int run = 0; run < 2; run++)
                {
                    int k = run == 0 ? starts[c] : splits[c], end = run == 0 ? splits[c] : starts[c + 1];
                    int lowK = k, highK = end;
                    while (lowK < highK)
                    {
                        int mid = (lowK + highK) >>> 1;
                        if (lo[mid] < low) lowK = mid + 1;
                        else highK = mid;
                    }
                    for (k = lowK; k < end && lo[k] <= high; k++) TestEntries(i, k);
                }
            }
        }
    }

    /// <summary>This step's entries of the proxies, in proxy order.</summary>
    private void FillEntries(int axis, float width, double inv)
    {
        if (axis == 0) FillEntries<SweepX>(width, inv);
        else if (axis == 1) FillEntries<SweepY>(width, inv);
        else FillEntries<SweepZ>(width, inv);
    }

    private void FillEntries<TAxes>(float width, double inv) where TAxes : struct, ISweepAxes
    {
        ColliderProxy[] a = _proxies;
        ulong[] keys = _proxyKeys;
        float[] lo = _proxyLo, hi = _proxyHi;
        Vector128<float>[] mins = _packedMin, maxs = _packedMax;
        byte[] flags = _proxyFlags;
        float reach = 0f;
        for (int i = 0; i < _proxyCount; i++)
        {
            ref ColliderProxy p = ref a[i];
            Vec3 min = p.Min, max = p.Max, e = max - min;
            mins[i] = min.AsVector128();
            maxs[i] = max.AsVector128();
            flags[i] = (byte)((p.Trigger ? TriggerFlag : 0) | (p.Body is not null ? BodyFlag : 0));
            // Also false for broken bounds: a NaN or infinite extent anywhere.
            if (!(TAxes.U(e) <= width && TAxes.V(e) <= width && float.IsFinite(e.X + e.Y + e.Z)))
            {
                keys[i] = WideKey;
                lo[i] = 0f;
                hi[i] = 0f;
                continue;
            }
            ulong cu = (ulong)(ColumnOf(TAxes.U(min), inv) + ColumnBias), cv = (ulong)(ColumnOf(TAxes.V(min), inv) + ColumnBias);
            keys[i] = cv << (ColumnBits + 1) | cu << 1 | (p.Trigger ? 0UL : 1UL);
            lo[i] = TAxes.Along(min);
            hi[i] = TAxes.Along(max);
            reach = MathF.Max(reach, hi[i] - lo[i]);
        }
        _alongReach = reach;
    }

    /// <summary>The axis swept along and the two the columns lie across, picked at compile time for the fill's loop.</summary>
    private interface ISweepAxes
    {
        static abstract float Along(Vec3 v);
        static abstract float U(Vec3 v);
        static abstract float V(Vec3 v);
    }

    private readonly struct SweepX : ISweepAxes
    {
        public static float Along(Vec3 v) => v.X;
        public static float U(Vec3 v) => v.Y;
        public static float V(Vec3 v) => v.Z;
    }

    private readonly struct SweepY : ISweepAxes
    {
        public static float Along(Vec3 v) => v.Y;
        public static float U(Vec3 v) => v.X;
        public static float V(Vec3 v) => v.Z;
    }

    private readonly struct SweepZ : ISweepAxes
    {
        public static float Along(Vec3 v) => v.Z;
        public static float U(Vec3 v) => v.X;
        public static float V(Vec3 v) => v.Y;
    }

    /// <summary>The entries in the kept order, for sorting and sweeping.</summary>
    private void GatherEntries(int n)
    {
        int[] order = _gridOrder;
        ulong[] keys = _column, proxyKeys = _proxyKeys;
        float[] lo = _lo, hi = _hi, proxyLo = _proxyLo, proxyHi = _proxyHi;
        byte[] flags = _flags, proxyFlags = _proxyFlags;
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            keys[k] = proxyKeys[i];
            lo[k] = proxyLo[i];
            hi[k] = proxyHi[i];
            flags[k] = proxyFlags[i];
        }
    }

    private static int ColumnOf(float value, double inv)
    {
        // In double, so a float's rounding never moves a collider two columns from its neighbour.
        double c = Math.Floor(value * inv);
        // Far out: the edge columns, which are still next to their neighbours.
        return c > MaxColumnIndex ? MaxColumnIndex : c < -MaxColumnIndex ? -MaxColumnIndex : (int)c;
    }

    /// <summary>Orders proxies by their entries (key, then low end, then index).</summary>
    private readonly struct ByKey(ulong[] keys, float[] lo) : IComparer<int>
    {
        public int Compare(int x, int y)
        {
            int c = keys[x].CompareTo(keys[y]);
            if (c == 0) c = lo[x].CompareTo(lo[y]);
            return c != 0 ? c : x.CompareTo(y);
        }
    }

    /// <summary>Insertion sort of the entries by key, then low end; false (the order left valid, unsorted) when it runs out of moves.</summary>
    private bool InsertionSortEntries(int n, int budget)
    {
        int[] order = _gridOrder;
        ulong[] keys = _column;
        float[] lo = _lo, hi = _hi;
        byte[] flags = _flags;
        for (int i = 1; i < n; i++)
        {
            ulong key = keys[i];
            float low = lo[i];
            if (key > keys[i - 1] || (key == keys[i - 1] && !(low < lo[i - 1]))) continue;
            int proxy = order[i];
            float high = hi[i];
            byte flag = flags[i];
            int j = i - 1;
            for (; j >= 0 && (keys[j] > key || (keys[j] == key && lo[j] > low)); j--, budget--)
            {
                order[j + 1] = order[j];
                keys[j + 1] = keys[j];
                lo[j + 1] = lo[j];
                hi[j + 1] = hi[j];
                flags[j + 1] = flags[j];
            }
            order[j + 1] = proxy;
            keys[j + 1] = key;
            lo[j + 1] = low;
            hi[j + 1] = high;
            flags[j + 1] = flag;
            if (budget < 0) return false;
        }
        return true;
    }

    /// <summary>Drops the grid order's proxies that left and renumbers the rest, keeping their order.</summary>
    private void RenumberGridOrder(int[] newIndex)
    {
        int[] order = _gridOrder;
        int w = 0;
        for (int k = 0; k < _gridCount; k++)
        {
            int to = newIndex[order[k]];
            if (to >= 0) order[w++] = to;
        }
        _gridCount = w;
    }

    /// <summary>Meets a column (triggers from start to split, the others to end) with column <paramref name="c"/>.</summary>
    private void MeetColumn(int start, int split, int end, int c)
    {
        int otherStart = _columnStarts[c], otherSplit = _columnSplits[c], otherEnd = _columnStarts[c + 1];
        MergeColumns(start, split, otherStart, otherSplit);
        MergeColumns(start, split, otherSplit, otherEnd);
        MergeColumns(split, end, otherStart, otherSplit);
    }

    // The loops below stay inside ranges the column list was built from, so they read the arrays
    // without bounds checks.
    private void SweepColumn(int start, int end)
    {
        ref float lo = ref MemoryMarshal.GetArrayDataReference(_lo);
        ref float hi = ref MemoryMarshal.GetArrayDataReference(_hi);
        for (int i = start; i < end; i++)
        {
            float reach = Unsafe.Add(ref hi, i);
            for (int j = i + 1; j < end && Unsafe.Add(ref lo, j) <= reach; j++) TestEntries(i, j);
        }
    }

    /// <summary>Meets two runs of entries whose extents along the sweep overlap, walking both in order.</summary>
    private void MergeColumns(int i, int iEnd, int j, int jEnd)
    {
        ref float lo = ref MemoryMarshal.GetArrayDataReference(_lo);
        ref float hi = ref MemoryMarshal.GetArrayDataReference(_hi);
        while (i < iEnd && j < jEnd)
        {
            float loI = Unsafe.Add(ref lo, i), loJ = Unsafe.Add(ref lo, j);
            if (loI <= loJ)
            {
                float reach = Unsafe.Add(ref hi, i);
                for (int k = j; k < jEnd && Unsafe.Add(ref lo, k) <= reach; k++) TestEntries(i, k);
                i++;
            }
            else
            {
                float reach = Unsafe.Add(ref hi, j);
                for (int k = i; k < iEnd && Unsafe.Add(ref lo, k) <= reach; k++) TestEntries(k, j);
                j++;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestEntries(int i, int j)
    {
        ref byte flags = ref MemoryMarshal.GetArrayDataReference(_flags);
        if (((Unsafe.Add(ref flags, i) | Unsafe.Add(ref flags, j)) & BothFlags) != BothFlags) return;
        ref int order = ref MemoryMarshal.GetArrayDataReference(_gridOrder);
        int pi = Unsafe.Add(ref order, i), qi = Unsafe.Add(ref order, j);
        ref Vector128<float> mins = ref MemoryMarshal.GetArrayDataReference(_packedMin);
        ref Vector128<float> maxs = ref MemoryMarshal.GetArrayDataReference(_packedMax);
        // All three axes in one test (the fourth lanes are zero on both sides).
        if (Vector128.LessThanAny(Unsafe.Add(ref maxs, pi), Unsafe.Add(ref mins, qi))
            || Vector128.LessThanAny(Unsafe.Add(ref maxs, qi), Unsafe.Add(ref mins, pi))) return;
        TestPair(ref _proxies[pi], ref _proxies[qi], pi, qi);
    }

    private void FindPairsBruteForce()
    {
        LastPairSearch = PairSearch.AllPairs;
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
            catch (Exception e) when (runtime.ContinuesAfter(e))
            {
                runtime.ReportCallbackError(c, nameof(Component.OnTriggerEnter), e);
            }
        }
    }
}
