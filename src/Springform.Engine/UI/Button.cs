namespace Springform.Engine;

/// <summary>Invokes <see cref="onClick"/> when clicked while interactable. Bind the action in the scene file.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _isDefault;

    public SceneEvent onClick = new();

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The button that the keyboard's submit key presses while it shows (a screen's main action).</summary>
    public bool IsDefault
    {
        get => _isDefault;
        set => _isDefault = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }
}
