namespace Springform.Engine;

/// <summary>Invokes <see cref="onClick"/> when clicked while interactable. Bind the action in the scene file.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    [SerializeField] private bool _interactable = true;

    public SceneEvent onClick = new();

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }
}
