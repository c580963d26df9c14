namespace Springform.Engine;

/// <summary>The pointer moved past the drag threshold while pressed on this object, and every frame it moves after that. A drag cancels the click.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
