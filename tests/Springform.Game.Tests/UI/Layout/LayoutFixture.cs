using Springform.Engine;
using Springform.Game.UI.Layout;

namespace Springform.Game.Tests.UI.Layout;

/// <summary>
/// A container in the middle of a 1080 × 1920 canvas: a row 300 × 100 or a column 100 × 300, with
/// children 40 across the line. Positions are read back as distances from the container's start
/// edge (left of a row, top of a column) and cross start edge (top of a row, left of a column).
/// </summary>
internal sealed class LayoutFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RenderBox Box;
    public readonly UIRect Container;
    public readonly List<UIRect> Children = [];
    private readonly bool _row;

    public LayoutFixture(bool row, bool playing = true)
    {
        _row = row;
        Host = new HeadlessHost(new RuntimeOptions { IsPlaying = playing });
        Scene scene = Host.Runtime.CreateScene("Layout");
        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Box");
        o.SetParent(canvas, worldPositionStays: false);
        Container = o.AddComponent<UIRect>();
        Container.SizeDelta = row ? new Vec2(300, 100) : new Vec2(100, 300);
        Box = row ? o.AddComponent<Row>() : o.AddComponent<Column>();
    }

    public UIRect Add(float mainSize, int flex = -1, bool active = true)
    {
        var o = new SceneObject("C" + Children.Count);
        if (!active) o.SetActive(false);
        o.SetParent(Container.SceneObject, worldPositionStays: false);
        UIRect r = o.AddComponent<UIRect>();
        r.SizeDelta = _row ? new Vec2(mainSize, 40) : new Vec2(40, mainSize);
        if (flex >= 0) o.AddComponent<Expanded>().SetFlex(flex);
        Children.Add(r);
        return r;
    }

    public float MainStart(UIRect child) => _row
        ? child.LocalPosition.X + child.Rect.XMin - Container.Rect.XMin
        : Container.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax);

    public float CrossStart(UIRect child) => _row
        ? Container.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax)
        : child.LocalPosition.X + child.Rect.XMin - Container.Rect.XMin;

    public float MainSize(UIRect child) => _row ? child.Rect.Width : child.Rect.Height;

    public float CrossSize(UIRect child) => _row ? child.Rect.Height : child.Rect.Width;

    public float[] MainStarts()
    {
        var result = new float[Children.Count];
        for (int i = 0; i < result.Length; i++) result[i] = MainStart(Children[i]);
        return result;
    }

    public void Dispose() => Host.Dispose();
}
