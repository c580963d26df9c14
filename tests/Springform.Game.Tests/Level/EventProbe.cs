using Springform.Engine;
using Springform.Game.Level;

namespace Springform.Game.Tests.Level;

/// <summary>A scene-file target for bindings: writes down what was raised and whether the level was playing then.</summary>
public sealed class EventProbe : Component
{
    // One per thread, as the runtimes are: tests run in parallel.
    [ThreadStatic]
    private static List<string>? _calls;

    public static List<string> Calls => _calls ??= [];

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scene events bind instance methods.")]
    public void Record(string name) => Calls.Add(name + (GameManager.Instance?.IsPlaying == true ? " (playing)" : ""));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Scene events bind instance methods.")]
    public void RecordLevel(int level) => Calls.Add("OnBuildLevel " + level);
}
