using Springform.Engine;

namespace Springform.Game.Core;

/// <summary>Edge insets of a rect from its anchors: positive values move the edge inwards.</summary>
public static class AppRectExtensions
{
    public static void SetLeft(this UIRect rt, float left) => rt.OffsetMin = new Vec2(left, rt.OffsetMin.Y);

    public static void SetRight(this UIRect rt, float right) => rt.OffsetMax = new Vec2(-right, rt.OffsetMax.Y);

    public static void SetTop(this UIRect rt, float top) => rt.OffsetMax = new Vec2(rt.OffsetMax.X, -top);

    public static void SetBottom(this UIRect rt, float bottom) => rt.OffsetMin = new Vec2(rt.OffsetMin.X, bottom);
}
