using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// Files under one assets folder: scenes, prefabs (built once into inactive templates) and assets
/// loaded for fields. No path ever resolves outside the folder.
/// </summary>
public sealed class AssetDatabase
{
    internal static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly Dictionary<string, SceneObject> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, string, Asset>> _loaders = [];
    private readonly HashSet<string> _prefabsBeingBuilt = new(StringComparer.Ordinal);
    private readonly List<(SceneObject Template, JsonDocument Doc)> _pendingPrefabs = [];
    private ScenePreload? _preload;

    public AssetDatabase(string root)
    {
        Root = Path.GetFullPath(root);
        RegisterLoader(typeof(TextAsset), static (full, rel) => TextAsset.Read(full));
    }

    public string Root { get; }

    /// <summary>The component types the files read here may name (the engine's only, unless a runtime gives its own).</summary>
    public TypeRegistry Types { get; init; } = TypeRegistry.For([]);

    /// <summary>Adds a loader for an asset type: (full path, path relative to the root) → asset.</summary>
    public void RegisterLoader(Type assetType, Func<string, string, Asset> loader) => _loaders[assetType] = loader;

    /// <summary>The assets folder next to the program, or the nearest "assets" folder above the working directory.</summary>
    public static string FindDefaultRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        // The "scenes" subfolder must exist too, so an unrelated folder that happens to be called
        // "assets" is passed over.
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        // Nothing matched, so the folder beside the program is returned even though it may not
        // exist; the failure then shows up when a file is read.
        return beside;
    }

    /// <summary>Files of a scene read ahead of its first load (see <see cref="ScenePreload"/>); used while <see cref="Root"/> is its folder.</summary>
    public ScenePreload? Preload
    {
        get => _preload;
        init => _preload = value is not null && value.Root == Root ? value : null;
    }

    /// <summary>Resolves a path relative to the root; rejects absolute paths and any that leave the folder.</summary>
    public string Resolve(string relativePath) => ResolveUnder(Root, relativePath);

    internal static string ResolveUnder(string root, string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\\', StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' is not a path inside the assets folder.", nameof(relativePath));
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' leads outside the assets folder.", nameof(relativePath));
        return full;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Asked of a runtime's asset database, beside its other paths.")]
    public string ScenePath(string sceneName) => "scenes/" + sceneName + ".scene.json";

    internal SceneDocument LoadSceneDocument(string sceneName)
    {
        // A scene name is one file name directly in scenes/, so "Main" gives
        // "scenes/Main.scene.json" while "sub/Main" is refused.
        if (sceneName.Contains('/', StringComparison.Ordinal) || sceneName.Contains('\\', StringComparison.Ordinal) || sceneName.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"'{sceneName}' is not a scene name.", nameof(sceneName));
        string rel = ScenePath(sceneName);
        return SceneDocument.Parse(rel, ReadJson(rel), sceneName);
    }

    internal JsonDocument ReadJson(string relativePath)
    {
        string full = Resolve(relativePath);
        if (!File.Exists(full)) throw new FileNotFoundException($"{relativePath}: the file does not exist (looked in '{Root}').", full);
        return _preload?.Take(relativePath) ?? JsonFile.Parse(File.ReadAllBytes(full), relativePath, JsonOptions);
    }

    /// <summary>Ends the read-ahead once the scene it was for has loaded.</summary>
    internal void EndPreload()
    {
        _preload?.Stop();
        _preload = null;
    }

    /// <summary>The inactive template tree of a prefab file, built on first use.</summary>
    public SceneObject LoadPrefab(string relativePath)
    {
        SceneObject template = LoadPrefabDeferred(relativePath);
        template.BuildBody();
        return template;
    }

    /// <summary>
    /// The template of a prefab file, its root read now and its components and children built the
    /// first time something asks for them, or by <see cref="CompletePendingPrefabs"/>. A scene names
    /// templates in its fields (the levels of a ladder) that its first frame never copies: building
    /// them can wait until the game is on screen. The file is read and parsed now, so a file that is
    /// missing or not JSON still fails the load.
    /// </summary>
    internal SceneObject LoadPrefabDeferred(string relativePath)
    {
        if (_prefabsBeingBuilt.Contains(relativePath))
            throw new SceneFormatException(relativePath, "", "a prefab that does not contain itself", "a prefab that includes itself");
        if (_prefabs.TryGetValue(relativePath, out SceneObject? cached)) return cached;
        _prefabsBeingBuilt.Add(relativePath);
        JsonDocument? doc = null;
        bool kept = false;
        try
        {
            doc = ReadJson(relativePath);
            SceneObject? template = SceneBuilder.BuildPrefabHead(relativePath, doc.RootElement, this);
            if (template is null)
            {
                template = SceneBuilder.BuildPrefab(relativePath, doc.RootElement, this);
            }
            else
            {
                JsonDocument parsed = doc;
                template.DeferBody(t => BuildDeferredBody(t, relativePath, parsed));
                _pendingPrefabs.Add((template, parsed));
                kept = true;
            }
            _prefabs[relativePath] = template;
            return template;
        }
        finally
        {
            if (!kept) doc?.Dispose();
            _prefabsBeingBuilt.Remove(relativePath);
        }
    }

    private void BuildDeferredBody(SceneObject template, string relativePath, JsonDocument doc)
    {
        // While it builds, a copy of itself inside it is the same fault as in a prefab built at once.
        _prefabsBeingBuilt.Add(relativePath);
        try
        {
            SceneBuilder.BuildPrefabBody(template, relativePath, doc.RootElement, this);
        }
        finally
        {
            _prefabsBeingBuilt.Remove(relativePath);
            doc.Dispose();
        }
    }

    /// <summary>Whether some template read by <see cref="LoadPrefabDeferred"/> is still unbuilt.</summary>
    internal bool HasPendingPrefabs => _pendingPrefabs.Count > 0;

    /// <summary>Builds every template still waiting; a faulty file throws its <see cref="SceneFormatException"/>, as at load.</summary>
    internal void CompletePendingPrefabs()
    {
        // A body may read further templates: they join the list and are built in the same pass.
        for (int i = 0; i < _pendingPrefabs.Count; i++) _pendingPrefabs[i].Template.BuildBody();
        _pendingPrefabs.Clear();
    }

    /// <summary>Lets go of the parsed files of templates never built (the runtime ends).</summary>
    internal void DiscardPendingPrefabs()
    {
        foreach ((SceneObject template, JsonDocument doc) in _pendingPrefabs)
        {
            if (template.BodyPending) template.DeferBody(static _ => throw new ObjectDisposedException(nameof(AssetDatabase), "The assets were released before this template was built."));
            doc.Dispose(); // a second time for a built one does nothing
        }
        _pendingPrefabs.Clear();
    }

    public T LoadAsset<T>(string relativePath) where T : Asset => (T)LoadAsset(typeof(T), relativePath);

    public Asset LoadAsset(Type type, string relativePath)
    {
        string key = type.FullName + "|" + relativePath;
        if (_assets.TryGetValue(key, out Asset? cached)) return cached;
        // The lookup is by exact type; a loader registered for a base type does not serve its
        // subclasses.
        if (!_loaders.TryGetValue(type, out Func<string, string, Asset>? loader))
            throw new NotSupportedException($"There is no loader for assets of type '{type.Name}'.");
        string full = Resolve(relativePath);
        if (!File.Exists(full)) throw new FileNotFoundException($"{relativePath}: the asset does not exist.", full);
        Asset asset = loader(full, relativePath);
        asset.AssetPath = relativePath;
        // A name set by the loader is kept.
        if (asset.Name.Length == 0) asset.Name = AssetBaseName(relativePath);
        _assets[key] = asset;
        return asset;
    }

    /// <summary>"languages/English.xml" → "English"; "prefabs/Piece.prefab.json" → "Piece".</summary>
    public static string AssetBaseName(string relativePath)
    {
        string file = Path.GetFileName(relativePath);
        int dot = file.IndexOf('.', StringComparison.Ordinal);
        // The cut is at the first dot, which drops double extensions; a leading dot does not
        // count, so ".config" stays whole.
        return dot > 0 ? file[..dot] : file;
    }
}
