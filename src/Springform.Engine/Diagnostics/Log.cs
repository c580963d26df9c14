namespace Springform.Engine;

public enum LogSeverity
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogSeverity Severity, string Text, int Frame);

/// <summary>
/// The console log: information, warnings and errors. Every line goes to the sinks (standard error
/// by default) and into a ring of recent lines that the in-game debug console shows. Rich-text colour
/// tags in a message are part of its text; a sink may render them.
/// </summary>
public static class Log
{
    private const int Capacity = 256;
    private static readonly LogLine[] Ring = new LogLine[Capacity];
    private static readonly object Gate = new();
    private static int _next;
    private static int _count;
    private static long _total;

    /// <summary>Where lines go besides the ring. Hosts replace it; null writes nothing.</summary>
    public static Action<LogLine>? Sink { get; set; } = StandardErrorSink;

    /// <summary>Raised for every line (tests collect lines with it).</summary>
    public static event Action<LogLine>? LineWritten;

    public static long TotalLines => Interlocked.Read(ref _total);

    public static void Info(string message) => Write(LogSeverity.Info, message);
    public static void Warning(string message) => Write(LogSeverity.Warning, message);
    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        int frame = Runtime.HasCurrent ? Runtime.Current.Clock.FrameCount : 0;
        var line = new LogLine(severity, message ?? string.Empty, frame);
        lock (Gate)
        {
            Ring[_next] = line;
            _next = (_next + 1) % Capacity;
            if (_count < Capacity) _count++;
            _total++;
        }
        Sink?.Invoke(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>Copies the most recent lines, oldest first, into <paramref name="results"/>.</summary>
    public static void GetRecent(List<LogLine> results, int max = Capacity)
    {
        lock (Gate)
        {
            int n = Math.Min(max, _count);
            int start = (_next - n + Capacity) % Capacity;
            for (int i = 0; i < n; i++) results.Add(Ring[(start + i) % Capacity]);
        }
    }

    public static void ClearRecent()
    {
        lock (Gate)
        {
            Array.Clear(Ring);
            _next = 0;
            _count = 0;
        }
    }

    public static void StandardErrorSink(LogLine line)
    {
        string prefix = line.Severity switch
        {
            LogSeverity.Warning => "warning: ",
            LogSeverity.Error => "error: ",
            _ => "",
        };
        Console.Error.WriteLine(prefix + PlainText(line.Text));
    }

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
