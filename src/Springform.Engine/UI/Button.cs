namespace Springform.Engine;

/// <summary>Invokes <see cref="onClick"/> when clicked while interactable. Bind the action in the scene file.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _isDefault;
    [SerializeField] private bool _isCancel;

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

    /// <summary>The button that the keyboard's back key presses while it shows (a panel's close), in place of pausing.</summary>
    public bool IsCancel
    {
        get => _isCancel;
        set => _isCancel = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        onClick.Invoke();
    }
}
