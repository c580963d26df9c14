using BenchmarkDotNet.Attributes;
using Springform.Engine;
using Springform.Game;

namespace Springform.Bench;

/// <summary>
/// The UI pass of a frame in which nothing on screen changed: the shipped level's start screen
/// once it has settled, and a synthetic canvas of 200 labels and images. Only the UI system's
/// refresh is measured, as the frame loop runs it after LateUpdate.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiRefreshBenchmarks : IDisposable
{
    private Runtime _level = null!;
    private UISystem _levelUi = null!;
    private Runtime _synthetic = null!;
    private UISystem _syntheticUi = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new Runtime(GameAssembly.CreateOptions(SceneLoadBenchmarks.FindAssetRoot()));
        _level.LoadSceneNow("Level");
        for (int i = 0; i < 30; i++) _level.Step(1.0 / 60.0);
        _levelUi = _level.GetSystem<UISystem>()!;

        _synthetic = new Runtime(new RuntimeOptions { Systems = [static _ => new UISystem()] });
        Scene scene = _synthetic.CreateScene("Bench");
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 100; i++)
        {
            var panel = new SceneObject("Panel" + i);
            panel.SetParent(canvas, worldPositionStays: false);
            panel.AddComponent<UIRect>().SizeDelta = new Vec2(300, 60);
            panel.AddComponent<Image>();
            var text = new SceneObject("Text");
            text.SetParent(panel, worldPositionStays: false);
            text.AddComponent<UIRect>().SizeDelta = new Vec2(280, 50);
            text.AddComponent<TextLabel>().Text = "Item " + i;
        }
        for (int i = 0; i < 3; i++) _synthetic.Step(1.0 / 60.0);
        _syntheticUi = _synthetic.GetSystem<UISystem>()!;
    }

    [Benchmark]
    public void UnchangedLevelScreens() => _levelUi.Refresh();

    [Benchmark]
    public void Unchanged200Graphics() => _syntheticUi.Refresh();

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _level.Dispose();
        _synthetic.Dispose();
    }
}
