namespace Springform.Engine;

/// <summary>The pointer as the UI event system saw it when it sent an event. One instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vec2 Position { get; internal set; }

    public Vec2 PressPosition { get; internal set; }

    /// <summary>The movement since the previous frame.</summary>
    public Vec2 Delta { get; internal set; }

    /// <summary>The top-most raycast target under the pointer when the event was sent.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object that received the press (or would receive the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drags of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>Cleared once the press turned into a drag: releasing it then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    public bool Dragging { get; internal set; }

    internal void Reset()
    {
        Position = default;
        PressPosition = default;
        Delta = default;
        PointerCurrentRaycast = null;
        PointerPress = null;
        PointerDrag = null;
        EligibleForClick = false;
        Dragging = false;
    }
}
