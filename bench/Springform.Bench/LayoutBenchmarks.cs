using BenchmarkDotNet.Attributes;
using Springform.Engine;
using Springform.Game.UI.Layout;

namespace Springform.Bench;

/// <summary>
/// One frame of a headless runtime whose only per-frame work is a row's flex layout pass over 100
/// children (no other systems), so the figure is the pass plus the frame loop's small fixed cost.
/// </summary>
[MemoryDiagnoser]
public class LayoutBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private Row _row = null!;

    [Params(MainAxisAlignment.Start, MainAxisAlignment.SpaceEvenly)]
    public MainAxisAlignment Alignment { get; set; }

    [Params(false, true)]
    public bool Flex { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { Systems = [] });
        Scene scene = _host.Runtime.CreateScene("Bench");
        SceneObject root = scene.CreateObject("Root");
        UIRect rootRect = root.AddComponent<UIRect>();
        rootRect.SizeDelta = new Vec2(1080, 1920);
        var box = new SceneObject("Row");
        box.SetParent(root, worldPositionStays: false);
        box.AddComponent<UIRect>().SizeDelta = new Vec2(1000, 80);
        _row = box.AddComponent<Row>();
        _row.mainAxisAlignment = Alignment;
        _row.crossAxisAlignment = CrossAxisAlignment.Stretch;
        for (int i = 0; i < 100; i++)
        {
            var c = new SceneObject("C" + i);
            c.SetParent(box, worldPositionStays: false);
            c.AddComponent<UIRect>().SizeDelta = new Vec2(6 + i % 5, 40);
            if (Flex && i % 10 == 0) c.AddComponent<Expanded>();
        }
        _host.Step(3);
    }

    [Benchmark]
    public void RowOf100Children() => _host.Runtime.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _host.Dispose();
    }
}
