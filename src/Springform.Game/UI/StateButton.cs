using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>A button with an on/off state, shown by an overlay that is hidden while on and shown while off.</summary>
public class StateButton : Component
{
    [SerializeField] private SceneObject? ForegroundOpacity;
    private bool state = true;

    /// <summary>The state; writing it shows or hides the overlay (untouched until first written).</summary>
    public virtual bool State
    {
        get => state;
        set
        {
            state = value;
            ForegroundOpacity!.SetActive(!value);
        }
    }
}
