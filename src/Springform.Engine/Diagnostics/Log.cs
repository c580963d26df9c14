namespace Springform.Engine;

public enum LogSeverity
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogSeverity Severity, string Text, int Frame);

/// <summary>
/// One runtime's log: information, warnings and errors. Every line goes to the sink (the host
/// chooses it; none writes nothing) and into a ring of recent lines that the in-game debug console
/// shows. Rich-text colour tags in a message are part of its text; a sink may render them.
/// A host that logs before its runtime exists (the preferences store) makes the log first and
/// hands it over in <see cref="RuntimeOptions.Log"/>.
/// </summary>
public sealed class RuntimeLog
{
    private const int Capacity = 256;
    private readonly LogLine[] _ring = new LogLine[Capacity];
    private readonly Lock _gate = new();
    private Clock? _clock;
    private int _next;
    private int _count;
    private long _total;

    /// <summary>Where lines go besides the ring; null writes nothing.</summary>
    public Action<LogLine>? Sink { get; set; }

    /// <summary>Raised for every line (tests collect lines with it).</summary>
    public event Action<LogLine>? LineWritten;

    public long TotalLines => Interlocked.Read(ref _total);

    /// <summary>Lines carry the frame number of this clock (0 before a runtime takes the log).</summary>
    internal void Attach(Clock clock) => _clock = clock;

    public void Info(string message) => Write(LogSeverity.Info, message);
    public void Warning(string message) => Write(LogSeverity.Warning, message);
    public void Error(string message) => Write(LogSeverity.Error, message);

    public void Write(LogSeverity severity, string message)
    {
        var line = new LogLine(severity, message ?? string.Empty, _clock?.FrameCount ?? 0);
        lock (_gate)
        {
            _ring[_next] = line;
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
            _total++;
        }
        Sink?.Invoke(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>Copies the most recent lines, oldest first, into <paramref name="results"/>.</summary>
    public void GetRecent(List<LogLine> results, int max = Capacity)
    {
        lock (_gate)
        {
            int n = Math.Min(max, _count);
            int start = (_next - n + Capacity) % Capacity;
            for (int i = 0; i < n; i++) results.Add(_ring[(start + i) % Capacity]);
        }
    }

    public void ClearRecent()
    {
        lock (_gate)
        {
            Array.Clear(_ring);
            _next = 0;
            _count = 0;
        }
    }
}

/// <summary>
/// Writes to the log of the runtime current on this thread. Outside a runtime a line has no log to
/// go to and is dropped: code that runs before its runtime exists takes a <see cref="RuntimeLog"/>.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogSeverity.Info, message);
    public static void Warning(string message) => Write(LogSeverity.Warning, message);
    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message) => Runtime.CurrentOrNull?.Log.Write(severity, message);

    /// <summary>
    /// The text without its "&lt;color=...&gt;" and "&lt;/color&gt;" tags, for a terminal or a file,
    /// which would show them as they stand. Other text in angle brackets is kept.
    /// </summary>
    public static string PlainText(string text)
    {
        if (!text.Contains("<color", StringComparison.OrdinalIgnoreCase) && !text.Contains("</color>", StringComparison.OrdinalIgnoreCase)) return text;
        var plain = new System.Text.StringBuilder(text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf('<', at);
            if (open < 0) break;
            ReadOnlySpan<char> rest = text.AsSpan(open);
            int tagLength = 0;
            if (rest.StartsWith("</color>", StringComparison.OrdinalIgnoreCase)) tagLength = 8;
            else if (rest.StartsWith("<color=", StringComparison.OrdinalIgnoreCase) && rest.IndexOf('>') is > 6 and int close) tagLength = close + 1;
            plain.Append(text, at, open - at);
            if (tagLength == 0) plain.Append('<');
            at = open + Math.Max(1, tagLength);
        }
        plain.Append(text, at, text.Length - at);
        return plain.ToString();
    }
}
