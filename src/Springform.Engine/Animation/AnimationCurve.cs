namespace Springform.Engine;

/// <summary>
/// A float function of time made of keys joined by cubic Hermite segments. Keys are kept sorted by
/// time, at most one per time. In files: <c>{"keys": [...], "preWrapMode": "Clamp", "postWrapMode": "Loop"}</c>.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    [SerializeField] private List<Keyframe> _keys = [];
    [SerializeField] private WrapMode _preWrapMode = WrapMode.ClampForever;
    [SerializeField] private WrapMode _postWrapMode = WrapMode.ClampForever;

    // A file assigns the key list without going through AddKey; the first evaluation sorts it.
    [NonSerialized] private List<Keyframe>? _sortedList;
    [NonSerialized] private int _sortedCount = -1;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        // The array itself, not as a sequence: a sequence of this struct is compiled at run time,
        // and components make their curves in field initializers, while the first level loads.
        foreach (Keyframe k in keys) AddKey(k);
    }

    public AnimationCurve(IEnumerable<Keyframe> keys)
    {
        foreach (Keyframe k in keys) AddKey(k);
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease from (timeStart, valueStart) to (timeEnd, valueEnd), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public WrapMode PreWrapMode { get => _preWrapMode; set => _preWrapMode = value; }

    public WrapMode PostWrapMode { get => _postWrapMode; set => _postWrapMode = value; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys
    {
        get
        {
            EnsureSorted();
            return _keys;
        }
    }

    public int Length => _keys.Count;

    public Keyframe this[int index]
    {
        get
        {
            EnsureSorted();
            return _keys[index];
        }
    }

    /// <summary>Adds a key with smooth tangents (the slope between its neighbours); -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        if (index < 0) return index;
        float slope = SmoothSlope(index);
        Keyframe k = _keys[index];
        k.InTangent = slope;
        k.OutTangent = slope;
        _keys[index] = k;
        return index;
    }

    /// <summary>Adds a key keeping its tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        EnsureSorted();
        int index = LowerBound(key.Time);
        if (index < _keys.Count && _keys[index].Time == key.Time) return -1;
        _keys.Insert(index, key);
        MarkSorted();
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index, or -1 (nothing changed) when another key sits at the new time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        EnsureSorted();
        if ((uint)index >= (uint)_keys.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "No key has that index.");
        for (int i = 0; i < _keys.Count; i++)
            if (i != index && _keys[i].Time == key.Time) return -1;
        _keys.RemoveAt(index);
        int at = LowerBound(key.Time);
        _keys.Insert(at, key);
        MarkSorted();
        return at;
    }

    public void RemoveKey(int index)
    {
        EnsureSorted();
        _keys.RemoveAt(index);
        MarkSorted();
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        EnsureSorted();
        int n = _keys.Count;
        if (n == 0) return 0f;
        Keyframe first = _keys[0];
        if (n == 1) return first.Value;
        Keyframe last = _keys[n - 1];
        float len = last.Time - first.Time;

        if (time < first.Time || time > last.Time)
        {
            WrapMode mode = time < first.Time ? _preWrapMode : _postWrapMode;
            // A zero-length range cannot repeat: clamp.
            if (mode == WrapMode.Loop && len > 0f) time = first.Time + Repeat(time - first.Time, len);
            else if (mode == WrapMode.PingPong && len > 0f) time = first.Time + PingPong(time - first.Time, len);
            else return time < first.Time ? first.Value : last.Value;
        }

        // Last key with Time <= time.
        int i = LowerBound(time);
        if (i < n && _keys[i].Time == time) return _keys[i].Value;
        i--;
        if (i < 0) return first.Value;
        if (i >= n - 1) return last.Value;
        return Segment(_keys[i], _keys[i + 1], time);
    }

    private static float Segment(Keyframe k0, Keyframe k1, float time)
    {
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;
        float dt = k1.Time - k0.Time;
        float u = (time - k0.Time) / dt;
        // Tangents are slopes per unit time; Hermite wants derivatives per unit of u.
        float m0 = k0.OutTangent * dt;
        float m1 = k1.InTangent * dt;
        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * k0.Value + h10 * m0 + h01 * k1.Value + h11 * m1;
    }

    private static float Repeat(float x, float length) => x - MathF.Floor(x / length) * length;

    private static float PingPong(float x, float length) => length - MathF.Abs(Repeat(x, 2f * length) - length);

    private float SmoothSlope(int index)
    {
        bool hasPrev = index > 0, hasNext = index < _keys.Count - 1;
        if (!hasPrev && !hasNext) return 0f;
        Keyframe a = hasPrev ? _keys[index - 1] : _keys[index];
        Keyframe b = hasNext ? _keys[index + 1] : _keys[index];
        return (b.Value - a.Value) / (b.Time - a.Time);
    }

    /// <summary>Index of the first key whose time is not below <paramref name="time"/>.</summary>
    private int LowerBound(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void EnsureSorted()
    {
        _keys ??= [];
        if (ReferenceEquals(_sortedList, _keys) && _sortedCount == _keys.Count) return;
        // Insertion sort: stable, so of several keys at one time the first in the file is kept, as AddKey would.
        for (int i = 1; i < _keys.Count; i++)
        {
            Keyframe k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].Time > k.Time)
            {
                _keys[j + 1] = _keys[j];
                j--;
            }
            _keys[j + 1] = k;
        }
        for (int i = _keys.Count - 1; i > 0; i--)
            if (_keys[i].Time == _keys[i - 1].Time) _keys.RemoveAt(i);
        MarkSorted();
    }

    private void MarkSorted()
    {
        _sortedList = _keys;
        _sortedCount = _keys.Count;
    }
}
