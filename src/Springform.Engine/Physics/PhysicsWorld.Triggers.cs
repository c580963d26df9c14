using System.Numerics;

namespace Springform.Engine;

public sealed partial class PhysicsWorld
{
    // Colliders in the order of their bounds' min x (after the step's sort). A collider that leaves
    // leaves a stale proxy (its serial no longer matches), dropped at the start of the next step.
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

    /// <summary>Tests every pair of colliders instead of sorting and sweeping (for comparison; same results).</summary>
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
        else
        {
            SortProxies();
            FindPairsSweep();
        }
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

    /// <summary>Insertion sort: the order barely changes from one step to the next, so this is close to one pass.</summary>
    private void SortProxies()
    {
        ColliderProxy[] a = _proxies;
        for (int i = 1; i < _proxyCount; i++)
        {
            float key = a[i].Min.X;
            if (!(key < a[i - 1].Min.X)) continue;
            ColliderProxy moving = a[i];
            int j = i - 1;
            while (j >= 0 && a[j].Min.X > key)
            {
                a[j + 1] = a[j];
                j--;
            }
            a[j + 1] = moving;
        }
    }

    private void FindPairsSweep()
    {
        ColliderProxy[] a = _proxies;
        int n = _proxyCount;
        for (int i = 0; i < n; i++)
        {
            ref ColliderProxy p = ref a[i];
            float maxX = p.Max.X;
            for (int j = i + 1; j < n; j++)
            {
                ref ColliderProxy q = ref a[j];
                if (q.Min.X > maxX) break;
                TestPair(ref p, ref q, i, j);
            }
        }
    }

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
    /// The sweep meets pairs in much the same order every step, often the reverse of key order: turn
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
        Runtime runtime = Runtime.Current;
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
