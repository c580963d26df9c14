using System.Numerics;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// Turns what the window reports each frame (size, focus, the left mouse button) into the
/// runtime's terms: screen size, application pause, and one touch whose position has its origin
/// at the bottom left. A press held while the window loses focus is cancelled, not released: the
/// button's release happens where the game cannot see it.
/// </summary>
internal sealed class WindowInput
{
    private readonly Runtime _runtime;
    private bool _focused;
    private bool _pointerHeld;

    public WindowInput(Runtime runtime, bool focused)
    {
        _runtime = runtime;
        _focused = focused;
    }

    public void Update(int width, int height, bool focused, bool leftButtonDown, Vector2 mouseFromTopLeft)
    {
        ApplicationSettings app = _runtime.Application;
        if (width != app.ScreenWidth) app.ScreenWidth = width;
        if (height != app.ScreenHeight) app.ScreenHeight = height;

        if (focused != _focused)
        {
            _focused = focused;
            if (!focused && _pointerHeld)
            {
                _runtime.Input.CancelPointer();
                _pointerHeld = false;
            }
            _runtime.SetApplicationPaused(!focused);
        }

        bool down = focused && leftButtonDown;
        _pointerHeld = down;
        _runtime.Input.SetPointer(down, new Vec2(mouseFromTopLeft.X, height - mouseFromTopLeft.Y));
    }
}
