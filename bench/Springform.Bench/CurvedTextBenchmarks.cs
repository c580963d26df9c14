using BenchmarkDotNet.Attributes;
using Springform.Engine;
using Springform.Game.UI;

namespace Springform.Bench;

/// <summary>
/// A curved title that has been bent and has not changed since: the per-frame check alone, and a
/// whole frame of a runtime whose only per-frame work is that title (its routine and the UI pass).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CurvedTextBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private CurvedText _curved = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Systems = [static _ => new UISystem()] });
        Scene scene = _host.Runtime.CreateScene("Bench");
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = new SceneObject("Title");
        title.SetParent(canvas, worldPositionStays: false);
        title.AddComponent<UIRect>().SizeDelta = new Vec2(1000, 200);
        TextLabel label = title.AddComponent<TextLabel>();
        label.Text = "LEVEL COMPLETED!";
        label.FontSize = 60f;
        label.Wrapping = false;
        _curved = title.AddComponent<CurvedText>();
        _host.Step(10);
        if (!_curved.IsUnchanged() || _curved.BendCount != 1) throw new InvalidOperationException("The title did not settle.");
    }

    [Benchmark(OperationsPerInvoke = 1000)]
    public bool UnchangedCheck()
    {
        bool unchanged = true;
        for (int i = 0; i < 1000; i++) unchanged &= _curved.IsUnchanged();
        return unchanged;
    }

    [Benchmark]
    public void UnchangedFrame() => _host.Runtime.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _host.Dispose();
    }
}
