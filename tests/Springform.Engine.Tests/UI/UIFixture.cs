/*
 * Builds a headless host, a scene and a root canvas for UI tests, with helpers that add more
 * canvases and rects. The constructor must set Host before Scene and Scene before calling
 * AddCanvas, which creates its object in that scene. Disposing the fixture disposes the host.
 */
namespace Springform.Engine.Tests.UI;

/// <summary>A headless runtime (540 × 960 screen) with one 1080 × 1920 canvas: canvas units are two screen pixels.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int screenWidth = 540, int screenHeight = 960)
    {
        Host = new HeadlessHost(new RuntimeOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight });
        Scene = Host.Runtime.CreateScene("UI");
        Canvas = AddCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public Canvas AddCanvas(string name, int sortOrder)
    {
        SceneObject o = Scene.CreateObject(name);
        o.AddComponent<UIRect>();
        Canvas c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static UIRect AddRect(SceneObject parent, string name, Vec2 anchoredPosition, Vec2 size)
    {
        var o = new SceneObject(name);
        // Parenting without keeping the world position leaves placement to the anchored position
        // and size set below.
        o.SetParent(parent, worldPositionStays: false);
        UIRect r = o.AddComponent<UIRect>();
        r.AnchoredPosition = anchoredPosition;
        r.SizeDelta = size;
        return r;
    }

    public void Dispose() => Host.Dispose();
}
