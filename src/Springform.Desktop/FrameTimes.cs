using System.Diagnostics;

namespace Springform.Desktop;

/// <summary>
/// Frame times of a scripted window run, in buffers sized up front so the loop allocates nothing:
/// the whole frame (what the player sees, the wait for the frame cap included) and the work of it
/// (input, the frame loop and the drawing until the driver has finished it, without the wait).
/// </summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly float[] _frames = new float[Math.Max(capacity, 1)];
    private readonly float[] _work = new float[Math.Max(capacity, 1)];
    private int _frameCount;
    private int _workCount;
    private long _workStart;

    public void Frame(float seconds)
    {
        if (_frameCount < _frames.Length) _frames[_frameCount++] = seconds;
    }

    public void BeginWork() => _workStart = Stopwatch.GetTimestamp();

    public void EndWork()
    {
        if (_workCount < _work.Length) _work[_workCount++] = (float)Stopwatch.GetElapsedTime(_workStart).TotalSeconds;
    }

    /// <summary>Mean, 95th percentile and slowest of both, and the share of frames that kept to the frame rate's interval.</summary>
    public string Summary(int frameRate)
    {
        if (_frameCount == 0 || _workCount == 0) return "Frame times: no frames.";
        // A frame "keeps to the cap" within a millisecond of its interval (the timer's own jitter).
        float limit = 1f / frameRate + 0.001f;
        int kept = _frames.AsSpan(0, _frameCount).ToArray().Count(s => s <= limit);
        return $"Frame times over {_frameCount} frames: {Describe(_frames, _frameCount)}; {100.0 * kept / _frameCount:0.#}% within "
            + $"{1000f / frameRate:0.0} ms (+1 ms). Work per frame: {Describe(_work, _workCount)}.";
    }

    private static string Describe(float[] values, int count)
    {
        float[] sorted = values[..count];
        Array.Sort(sorted);
        float p95 = sorted[Math.Min(count - 1, (int)(count * 0.95))];
        return $"mean {sorted.Average() * 1000:0.0} ms, 95th percentile {p95 * 1000:0.0} ms, slowest {sorted[^1] * 1000:0.0} ms";
    }
}
