using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// A <see cref="StateButton"/> whose foreground sinks by <c>DropHeight</c> while a pointer holds it
/// and rises back when it lifts, one fixed step per physics step (the whole drop in about 0.05 s).
/// </summary>
public class PressButton : StateButton, IPointerDownHandler, IPointerUpHandler
{
    private const float DropSeconds = 0.05f;

    [SerializeField] private SceneObject? Foreground;
    [SerializeField] private float DropHeight;

    private bool ButtonPressed;
    private float StartLocalY;
    private float EndLocalY;
    private float Force = 0.1f;

    public bool IsPressed => ButtonPressed;

    protected override void Awake()
    {
        Transform foreground = Foreground!.Transform;
        // A UI foreground gets its place from its rect: settle it before taking the resting height.
        Foreground.GetComponent<UIRect>()?.ForceUpdate();
        StartLocalY = foreground.LocalPosition.Y;
        EndLocalY = StartLocalY - DropHeight;
        Force = DropHeight / (DropSeconds / Time.FixedDeltaTime);
    }

    protected override void FixedUpdate()
    {
        Transform foreground = Foreground!.Transform;
        Vec3 p = foreground.LocalPosition;
        // One step per physics step. The sink may pass the floor by less than a step; the rise
        // stops at the resting height, because rounding in the repeated steps would otherwise
        // leave the foreground one whole step above where it started.
        if (ButtonPressed)
        {
            if (p.Y > EndLocalY) foreground.LocalPosition = new Vec3(p.X, p.Y - Force, p.Z);
        }
        else if (p.Y < StartLocalY)
        {
            foreground.LocalPosition = new Vec3(p.X, MathF.Min(p.Y + Force, StartLocalY), p.Z);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => ButtonPressed = true;

    public void OnPointerUp(PointerEventData eventData) => ButtonPressed = false;
}
