namespace Springform.Engine;

/// <summary>A pointer went down on this object or a descendant that does not handle it itself.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
