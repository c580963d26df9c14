namespace Springform.Engine.Tests.Core;

/// <summary>Calls recorded by the test components, each line "frame:Id.Callback". One per thread, as the runtimes are: tests run in parallel.</summary>
internal static class Journal
{
    [ThreadStatic]
    private static List<string>? _lines;

    public static List<string> Lines => _lines ??= [];

    public static void Clear() => Lines.Clear();

    public static void Add(string id, string what) => Lines.Add($"{Time.FrameCount}:{id}.{what}");

    /// <summary>A line written by the test or a hook, "frame:text".</summary>
    public static void Mark(string text) => Lines.Add($"{Time.FrameCount}:{text}");

    /// <summary>The lines of one component, in order.</summary>
    public static List<string> Of(string id) => Lines.Where(l => l.Contains($":{id}.", StringComparison.Ordinal)).ToList();

    /// <summary>The lines of one frame, in order.</summary>
    public static List<string> InFrame(int frame) => Lines.Where(l => l.StartsWith($"{frame}:", StringComparison.Ordinal)).ToList();
}
