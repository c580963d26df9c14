using System.Text;
using System.Text.Json;
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.UI;

/// <summary>
/// Shows and hides the screens of a level. Every screen sits on a layer, and showing one first hides
/// every screen on its layer. The UI objects declare their screens through <see cref="CanvasPanel"/>
/// and are collected once, when the manager is created.
/// <para>
/// The list <see cref="canvas"/> is the single source of the screen set: the generator rewrites the
/// two generated regions of this file (the <see cref="UI.CanvasItem"/> members and one show and one
/// hide method per screen) from the list saved in the level scene. Scenes store members as numbers,
/// so never reorder or remove entries once scenes refer to them.
/// </para>
/// </summary>
public sealed class CanvasManager : Singleton<CanvasManager>
{
    // Split so that the generator never takes these literals for the markers themselves.
    private const string MethodsMarker = "#region" + " Generated Methods";
    private const string EnumsMarker = "#region" + " Generated Enums";

    private static readonly CanvasItem[] Items = Enum.GetValues<CanvasItem>();

    public List<CanvasScreen> canvas = [];

    public List<CanvasItem> initialCanvas = [];

    /// <summary>The screens in list order, the first of each name only.</summary>
    public List<CanvasScreen> AllCanvas
    {
        get
        {
            var result = new List<CanvasScreen>(canvas.Count);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < canvas.Count; i++)
                if (seen.Add(canvas[i].name ?? "")) result.Add(canvas[i]);
            return result;
        }
    }

    protected override void Awake()
    {
        // Every panel of every loaded scene, inactive ones included, in hierarchy order.
        var panels = new List<CanvasPanel>();
        IReadOnlyList<Scene> scenes = SceneManager.Scenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<SceneObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(panels, includeInactive: true);
        }
        for (int i = 0; i < panels.Count; i++) panels[i].Register();
    }

    protected override void Start()
    {
        // Ascending member order: a later member wins over an earlier one on the same layer.
        for (int i = 0; i < Items.Length; i++)
        {
            if (initialCanvas.Contains(Items[i])) _activeCanvas(Items[i]);
            else _deactiveCanvas(Items[i]);
        }
    }

    /// <summary>The first screen of the list that stands for <paramref name="item"/>; null when none does.</summary>
    public CanvasScreen? GetCanvas(CanvasItem item)
    {
        for (int i = 0; i < canvas.Count; i++)
            if (canvas[i].CanvasItem == item) return canvas[i];
        return null;
    }

    #region Generated Methods
    public void ActiveStartLevel()
    {
        _activeCanvas(CanvasItem.StartLevel);
    }

    public void DeactiveStartLevel()
    {
        _deactiveCanvas(CanvasItem.StartLevel);
    }

    public void ActiveLevelProgression()
    {
        _activeCanvas(CanvasItem.LevelProgression);
    }

    public void DeactiveLevelProgression()
    {
        _deactiveCanvas(CanvasItem.LevelProgression);
    }

    public void ActiveCompletedLevel()
    {
        _activeCanvas(CanvasItem.CompletedLevel);
    }

    public void DeactiveCompletedLevel()
    {
        _deactiveCanvas(CanvasItem.CompletedLevel);
    }

    public void ActiveFailedLevel()
    {
        _activeCanvas(CanvasItem.FailedLevel);
    }

    public void DeactiveFailedLevel()
    {
        _deactiveCanvas(CanvasItem.FailedLevel);
    }

#endregion

    private void _activeCanvas(CanvasItem item)
    {
        CanvasScreen? screen = _getCanvasOrLog(item, "show");
        if (screen is null) return;
        int layer = screen.layer;
        for (int i = 0; i < canvas.Count; i++)
            if (canvas[i].layer == layer) _setActive(canvas[i].Screens, false);
        _setActive(screen.Screens, true);
    }

    private void _deactiveCanvas(CanvasItem item)
    {
        CanvasScreen? screen = _getCanvasOrLog(item, "hide");
        if (screen is not null) _setActive(screen.Screens, false);
    }

    private CanvasScreen? _getCanvasOrLog(CanvasItem item, string action)
    {
        CanvasScreen? screen = GetCanvas(item);
        if (screen is null) AppLogs.Error($"Cannot {action} CanvasItem.{item}: the CanvasManager has no screen for it");
        return screen;
    }

    private static void _setActive(List<SceneObject> objects, bool active)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            // Registered objects are never removed; one destroyed since is simply passed over.
            SceneObject o = objects[i];
            if (o.IsAlive()) o.SetActive(active);
        }
    }

    // ------------------------------------------------------------------ generator (tools only)

    /// <summary>
    /// Reads the screen list of the CanvasManager saved in <paramref name="sceneFilePath"/> and
    /// rewrites the two generated regions of <paramref name="sourceFilePath"/>. Returns the full path
    /// of the file. A missing marker or "#endregion" throws and leaves the file as it was.
    /// </summary>
    internal static string RunGenerator(string sceneFilePath, string sourceFilePath) => RunGenerator(sceneFilePath, sourceFilePath, out _);

    internal static string RunGenerator(string sceneFilePath, string sourceFilePath, out bool changed)
    {
        var manager = new CanvasManager { canvas = _readScreens(sceneFilePath) };
        return GeneratedSource.Rewrite(sourceFilePath, text => manager._generateCanvasEnums(manager._generateCanvasMethods(text)), out changed);
    }

    private static List<CanvasScreen> _readScreens(string sceneFilePath)
    {
        using JsonDocument doc = GeneratedSource.ReadScene(sceneFilePath, out string fullPath, out JsonElement objects);
        if (!GeneratedSource.FindComponent(objects, typeof(CanvasManager), out JsonElement? fields))
            throw new InvalidDataException($"{fullPath}: no CanvasManager component with a \"canvas\" field.");
        if (fields is null || !fields.Value.TryGetProperty("canvas", out JsonElement list))
            throw new InvalidDataException($"{fullPath}: the CanvasManager has no \"canvas\" field.");
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{fullPath}: the CanvasManager's \"canvas\" field is not a list.");

        var screens = new List<CanvasScreen>();
        int index = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{fullPath}: canvas[{index}] is not a screen object.");
            var screen = new CanvasScreen();
            if (e.TryGetProperty("name", out JsonElement n))
                screen.name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new InvalidDataException($"{fullPath}: canvas[{index}].name is not a string.");
            if (e.TryGetProperty("layer", out JsonElement l))
                screen.layer = l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out int layer) ? layer : throw new InvalidDataException($"{fullPath}: canvas[{index}].layer is not an integer.");
            screens.Add(screen);
            index++;
        }
        return screens;
    }

    private string _generateCanvasMethods(string file) => GeneratedSource.ReplaceRegion(file, MethodsMarker, _generateCanvasMethodsCode());

    private string _generateCanvasEnums(string file) => GeneratedSource.ReplaceRegion(file, EnumsMarker, _generateCanvasEnumsCode());

    private string _generateCanvasMethodsCode()
    {
        var sb = new StringBuilder();
        foreach (CanvasScreen screen in AllCanvas) sb.Append(screen.GenerateMethod());
        sb.Append('\n');
        return sb.ToString();
    }

    private string _generateCanvasEnumsCode()
    {
        var sb = new StringBuilder();
        sb.Append("\npublic enum CanvasItem\n").Append("{\n");
        foreach (CanvasScreen screen in AllCanvas) sb.Append('\n').Append(screen.GenerateEnum()).Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }
}

#region Generated Enums
public enum CanvasItem
{

    StartLevel,

    LevelProgression,

    CompletedLevel,

    FailedLevel,
}
#endregion
