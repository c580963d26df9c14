using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.UI;

/// <summary>Marks a UI object as part of one or more screens; the manager registers it once, at its creation.</summary>
public sealed class CanvasPanel : Component
{
    [SerializeField] private List<CanvasItem> _activeCanvas = [];

    /// <summary>Adds this object to the screen of each listed member, in list order (twice if listed twice).</summary>
    public void Register()
    {
        CanvasManager? manager = CanvasManager.Instance;
        if (manager is null)
        {
            AppLogs.Error($"The panel '{SceneObject.Path}' found no CanvasManager to register with");
            return;
        }
        for (int i = 0; i < _activeCanvas.Count; i++)
        {
            CanvasScreen? screen = manager.GetCanvas(_activeCanvas[i]);
            if (screen is null)
            {
                AppLogs.Error($"The panel '{SceneObject.Path}' names CanvasItem.{_activeCanvas[i]}, which has no screen in the CanvasManager");
                continue;
            }
            screen.AddScreen(SceneObject);
        }
    }
}
