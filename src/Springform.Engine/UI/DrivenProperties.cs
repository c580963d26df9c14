/*
 * Bit flags that DrivenRectTracker.Add merges with OR while the same driver keeps claiming a rect,
 * and that its Clear sets back to None.
 */
namespace Springform.Engine;

/// <summary>The properties of a <see cref="UIRect"/> a layout can claim.</summary>
[Flags]
public enum DrivenProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 3,
    AnchorMinY = 1 << 4,
    AnchorMaxX = 1 << 5,
    AnchorMaxY = 1 << 6,
    PivotX = 1 << 7,
    PivotY = 1 << 8,
    SizeDeltaX = 1 << 9,
    SizeDeltaY = 1 << 10,

    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    /// <summary>
    /// All four anchor bits: 8 | 16 | 32 | 64 = 120.
    /// </summary>
    Anchors = AnchorMin | AnchorMax,
    Pivot = PivotX | PivotY,
    SizeDelta = SizeDeltaX | SizeDeltaY,
}
