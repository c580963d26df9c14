namespace Springform.Engine;

/// <summary>The properties of a <see cref="UIRect"/> a layout can claim.</summary>
[Flags]
public enum DrivenProperties
{
    // In ascending order of value, the groups among their parts: otherwise the runtime sorts the
    // names by value on their first use, with code it compiles at start.
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMinX = 1 << 3,
    AnchorMinY = 1 << 4,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMaxX = 1 << 5,
    AnchorMaxY = 1 << 6,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    PivotX = 1 << 7,
    PivotY = 1 << 8,
    Pivot = PivotX | PivotY,
    SizeDeltaX = 1 << 9,
    SizeDeltaY = 1 << 10,
    SizeDelta = SizeDeltaX | SizeDeltaY,
}
