namespace Springform.Engine;

/// <summary>
/// Runs the frame loop without a window: a fixed time per frame, scripted touches, the log kept in
/// memory. Tests and benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogLine> _log = [];
    private readonly Action<LogLine> _collector;

    public HeadlessHost(RuntimeOptions? options = null, double frameSeconds = 1.0 / 60.0)
    {
        FrameSeconds = frameSeconds;
        _collector = line => { lock (_log) _log.Add(line); };
        // Collect from the first line: systems may already warn while the runtime starts.
        RuntimeLog log = options?.Log ?? new RuntimeLog();
        log.LineWritten += _collector;
        Runtime = new Runtime(options, log);
    }

    public Runtime Runtime { get; }

    public double FrameSeconds { get; set; }

    public IReadOnlyList<LogLine> LogLines
    {
        get { lock (_log) return _log.ToArray(); }
    }

    public Scene LoadScene(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Runs one frame with the pointer as given (up, unless pressed).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FrameSeconds);
    }

    /// <summary>Puts a finger down (or moves it) at a pixel position, from the frame after this call on.</summary>
    public void PointerDown(Vec2 position) => Runtime.Input.SetPointer(true, position);

    public void PointerUp() => Runtime.Input.SetPointer(false, Runtime.Input.PointerPosition);

    /// <summary>Presses, drags by <paramref name="delta"/> spread over <paramref name="frames"/> frames, and keeps holding.</summary>
    public void Drag(Vec2 from, Vec2 delta, int frames)
    {
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerDown(from + delta * (i / (float)frames));
            Step();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still does not after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool LogContains(string text)
    {
        lock (_log) return _log.Any(l => l.Text.Contains(text, StringComparison.Ordinal));
    }

    public int LogCount(string exactText)
    {
        lock (_log) return _log.Count(l => l.Text == exactText);
    }

    public void ClearLog()
    {
        lock (_log) _log.Clear();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Runtime.Log.LineWritten -= _collector;
    }
}
