namespace Springform.Engine;

/// <summary>The pointer that pressed this object came up, wherever it is now. Only press targets get it, so handle pointer-down too.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
