namespace Springform.Engine;

/// <summary>Pressed and released on this object, without turning into a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
