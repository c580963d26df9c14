using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// One screen of the <see cref="CanvasManager"/>: a name that matches a <see cref="UI.CanvasItem"/>
/// member, a layer, and the UI objects that registered with it at run time.
/// </summary>
[Serializable]
public class CanvasScreen
{
    private static readonly CanvasItem[] Items = Enum.GetValues<CanvasItem>();
    private static readonly string[] ItemNames = Enum.GetNames<CanvasItem>();

    public string name = "";

    /// <summary>Screens on one layer replace each other; only equality matters.</summary>
    public int layer;

    // Filled by registration; references only, never saved.
    private readonly List<SceneObject> _screens = [];

    public List<SceneObject> Screens => _screens;

    /// <summary>The member named like this screen (exact match); the first member when none is.</summary>
    public CanvasItem CanvasItem
    {
        get
        {
            for (int i = 0; i < Items.Length; i++)
                if (string.Equals(ItemNames[i], name, StringComparison.Ordinal)) return Items[i];
            return Items[0];
        }
    }

    public void AddScreen(SceneObject screen) => _screens.Add(screen);

    public string GenerateMethod()
    {
        string m = _getMethodName();
        return "\n    public void Active" + m + "()\n" +
               "    {\n" +
               "        _activeCanvas(CanvasItem." + name + ");\n" +
               "    }\n\n" +
               "    public void Deactive" + m + "()\n" +
               "    {\n" +
               "        _deactiveCanvas(CanvasItem." + name + ");\n" +
               "    }\n";
    }

    public string GenerateEnum() => "    " + name + ",";

    private string _getMethodName() => name.Replace(" ", "", StringComparison.Ordinal);
}
