namespace Springform.Engine;

/// <summary>
/// A smooth open curve through points given in this object's local space (Catmull-Rom, the end
/// points repeated). Distances are measured along the curve through an arc-length table that is
/// rebuilt only after the points change. In files: <c>{"points": [[0,0,0], [0,0,10], [5,0,20]]}</c>.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Samples per span between two points in the arc-length table.</summary>
    private const int SamplesPerSpan = 64;

    [SerializeField] private List<Vec3> _points = [];

    private float[] _cumulative = [];
    private List<Vec3>? _builtFor;
    private int _builtCount = -1;
    private int _version;
    private int _builtVersion = -1;

    public IReadOnlyList<Vec3> Points => _points ??= [];

    public int PointCount => Points.Count;

    public void SetPoints(IEnumerable<Vec3> points)
    {
        _points = [.. points];
        _version++;
    }

    public void SetPoint(int index, Vec3 localPoint)
    {
        _points[index] = localPoint;
        _version++;
    }

    public void AddPoint(Vec3 localPoint)
    {
        (_points ??= []).Add(localPoint);
        _version++;
    }

    /// <summary>Length of the curve in local units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return _cumulative.Length == 0 ? 0f : _cumulative[^1];
        }
    }

    /// <summary>World position and unit tangent at <paramref name="distance"/> along the curve (clamped to 0..Length).</summary>
    public void Evaluate(float distance, out Vec3 position, out Vec3 tangent)
    {
        EvaluateLocal(distance, out Vec3 p, out Vec3 t);
        position = Transform.TransformPoint(p);
        Vec3 wt = Transform.TransformDirection(t);
        float len = wt.Length();
        tangent = len > 1e-8f ? wt / len : Vectors.Forward;
    }

    public Vec3 Evaluate(float distance)
    {
        Evaluate(distance, out Vec3 p, out _);
        return p;
    }

    /// <summary>Local position and unit tangent at <paramref name="distance"/> along the curve.</summary>
    public void EvaluateLocal(float distance, out Vec3 position, out Vec3 tangent)
    {
        EnsureTable();
        IReadOnlyList<Vec3> pts = Points;
        tangent = Vectors.Forward;
        if (pts.Count == 0)
        {
            position = Vec3.Zero;
            return;
        }
        if (pts.Count == 1)
        {
            position = pts[0];
            return;
        }

        float total = _cumulative[^1];
        float d = Math.Clamp(distance, 0f, total);
        // Binary search the table for the sample interval holding d.
        int lo = 0, hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= d) lo = mid;
            else hi = mid;
        }
        float segLen = _cumulative[hi] - _cumulative[lo];
        float frac = segLen > 0f ? (d - _cumulative[lo]) / segLen : 0f;
        float s = (lo + frac) / SamplesPerSpan; // spline parameter, 0..spans
        int span = Math.Min((int)s, pts.Count - 2);
        float u = s - span;
        position = Point(span, u);
        Vec3 tan = Derivative(span, u);
        float tl = tan.Length();
        if (tl > 1e-8f) tangent = tan / tl;
        else
        {
            Vec3 chord = pts[span + 1] - pts[span];
            float cl = chord.Length();
            if (cl > 1e-8f) tangent = chord / cl;
        }
    }

    private Vec3 P(int i)
    {
        IReadOnlyList<Vec3> pts = Points;
        return pts[Math.Clamp(i, 0, pts.Count - 1)];
    }

    private Vec3 Point(int span, float u)
    {
        Vec3 p0 = P(span - 1), p1 = P(span), p2 = P(span + 1), p3 = P(span + 2);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private Vec3 Derivative(int span, float u)
    {
        Vec3 p0 = P(span - 1), p1 = P(span), p2 = P(span + 1), p3 = P(span + 2);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
    }

    private void EnsureTable()
    {
        // A file or a copy assigns the list directly; a new list or count counts as a change too.
        if (_builtVersion == _version && ReferenceEquals(_builtFor, _points) && _builtCount == (_points?.Count ?? 0)) return;
        IReadOnlyList<Vec3> pts = Points;
        int spans = pts.Count - 1;
        if (spans < 1)
        {
            _cumulative = pts.Count == 1 ? [0f] : [];
        }
        else
        {
            int n = spans * SamplesPerSpan + 1;
            if (_cumulative.Length != n) _cumulative = new float[n];
            _cumulative[0] = 0f;
            Vec3 prev = pts[0];
            for (int i = 1; i < n; i++)
            {
                float s = (float)i / SamplesPerSpan;
                int span = Math.Min((int)s, spans - 1);
                Vec3 p = Point(span, s - span);
                _cumulative[i] = _cumulative[i - 1] + Vec3.Distance(prev, p);
                prev = p;
            }
        }
        _builtFor = _points;
        _builtCount = pts.Count;
        _builtVersion = _version;
    }
}
