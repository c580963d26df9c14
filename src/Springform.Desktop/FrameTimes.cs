namespace Springform.Desktop;

/// <summary>Frame times of a scripted window run, kept in a buffer sized up front so the loop allocates nothing.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly float[] _seconds = new float[Math.Max(capacity, 1)];
    private int _count;

    public void Add(float seconds)
    {
        if (_count < _seconds.Length) _seconds[_count++] = seconds;
    }

    /// <summary>Mean, 95th percentile and slowest frame, and the share of frames that kept to the frame rate's interval.</summary>
    public string Summary(int frameRate)
    {
        if (_count == 0) return "Frame times: no frames.";
        float[] sorted = _seconds[.._count];
        Array.Sort(sorted);
        double mean = sorted.Average();
        float p95 = sorted[Math.Min(_count - 1, (int)(_count * 0.95))];
        // A frame "keeps to the cap" within a millisecond of its interval (the timer's own jitter).
        float limit = 1f / frameRate + 0.001f;
        int kept = sorted.Count(s => s <= limit);
        return $"Frame times over {_count} frames: mean {mean * 1000:0.0} ms, 95th percentile {p95 * 1000:0.0} ms, slowest {sorted[^1] * 1000:0.0} ms; {100.0 * kept / _count:0.#}% within {1000f / frameRate:0.0} ms (+1 ms).";
    }
}
