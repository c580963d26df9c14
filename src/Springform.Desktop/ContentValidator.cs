/*
 * Gathers faults as lines of text in one list that a Checker keeps for a single run. It first
 * expands the JSON files into trees of Node and Comp, copying prefab instances from cached
 * templates and remembering for each field the file that wrote it. Run then walks these trees for
 * references, end blocks and level content, goes through the language files, and last builds the
 * files with the engine itself. The order matters: references resolve only once the trees exist,
 * CheckLanguages needs the keys that CheckReferences collected, and the engine build skips files
 * that already have a fault.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Desktop;

/// <summary>
/// The <c>validate</c> command: reads every scene, prefab and language file of an assets folder and
/// reports what would only show up as a broken level: references to objects that are not there,
/// lists that must not be empty, model cakes without pieces, end blocks without plates, level
/// templates that cannot build the recipe their levels ask for, language files missing a key a
/// scene uses, and two language files with one ID. Each fault is one line naming the file and the
/// place in it (a JSON path, or the level numbers).
/// </summary>
internal static class ContentValidator
{
    /// <summary>
    /// Also quoted in the help text of the validate command, so both change together.
    /// </summary>
    public const string Valid = "assets are valid";

    /// <summary>
    /// Faults go to the normal output, as they are the result of the command and not an error in
    /// running it. The exit code alone tells a script whether there were faults.
    /// </summary>
    public static int Run(string? assetRoot, TextWriter output)
    {
        string root = assetRoot ?? AssetDatabase.FindDefaultRoot();
        List<string> faults = Check(root);
        foreach (string fault in faults) output.WriteLine(fault);
        if (faults.Count == 0) output.WriteLine(Valid);
        return faults.Count == 0 ? CommandLineApp.ExitOk : CommandLineApp.ExitFailure;
    }

    /// <summary>The faults of the assets under <paramref name="root"/>, in file order; empty when they are sound.</summary>
    public static List<string> Check(string root) => new Checker(Path.GetFullPath(root)).Run();

    /// <summary>One object as the files describe it, prefab instances expanded.</summary>
    private sealed class Node
    {
        /// <summary>
        /// File and Path say where to report this object. For a prefab instance that is the place
        /// of the instance, while the children copied with it keep their places in the prefab file.
        /// </summary>
        public required string File;
        public required string Path;
        public string Name = "Object";
        public string Tag = "Untagged";
        public bool Active = true;
        /// <summary>
        /// The local x only, the one coordinate the checks need: it orders the flavours along the
        /// level.
        /// </summary>
        public float X;
        /// <summary>
        /// Null for a root, and for a template or fresh copy until Build attaches it.
        /// </summary>
        public Node? Parent;
        public readonly List<Comp> Components = [];
        public readonly List<Node> Children = [];

        /// <summary>
        /// The first component of that type in listed order, or null; a second one of the same type
        /// is not looked at.
        /// </summary>
        public Comp? Get(string type) => Components.Find(c => c.Type == type);

        /// <summary>
        /// Adds up the local x of the object and its ancestors, positions only: a child at 2 under
        /// a parent at 10 lies at 12.
        /// </summary>
        public float WorldX => X + (Parent?.WorldX ?? 0f);
    }

    /// <summary>A field's value with where it was written (an override may come from another file).</summary>
    private readonly record struct Field(JsonElement Value, string File, string Path);

    /// <summary>
    /// File and Path tell where the component was declared. A field has its own pair, since an
    /// override may have written it elsewhere.
    /// </summary>
    private sealed class Comp
    {
        public required string Type;
        public required string File;
        public required string Path;
        public readonly Dictionary<string, Field> Fields = new(StringComparer.Ordinal);

        /// <summary>
        /// The place the field was written or, if it is not set, the place where it would stand, so
        /// that a missing field can still be reported with a usable path.
        /// </summary>
        public string FieldPath(string name) => Fields.TryGetValue(name, out Field f) ? f.Path : Join(Path, "fields." + name);
    }

    /// <summary>
    /// Holds the caches and the fault list of one check, so a new one is made for each. Files are
    /// keyed by their path relative to root, with forward slashes.
    /// </summary>
    private sealed class Checker(string root)
    {
        private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        /// <summary>
        /// In the order found, which is the order printed. BuildWithTheEngine also reads it back to
        /// learn which files are at fault.
        /// </summary>
        private readonly List<string> _faults = [];
        /// <summary>
        /// A null entry is a file that could not be read, kept so that its fault is reported once.
        /// The documents must not be disposed during the run: the JsonElements in the fields read
        /// from them.
        /// </summary>
        private readonly Dictionary<string, JsonDocument?> _docs = new(StringComparer.Ordinal);
        // Each prefab file as its own tree, for its own references and as a template.
        private readonly Dictionary<string, Node?> _prefabs = new(StringComparer.Ordinal);
        /// <summary>
        /// The prefabs being expanded at this moment, from the outermost inwards. Meeting one of
        /// them again means that it includes itself.
        /// </summary>
        private readonly HashSet<string> _building = new(StringComparer.Ordinal);
        // The roots that paths of each file name.
        private readonly Dictionary<string, List<Node>> _rootsOf = new(StringComparer.Ordinal);
        // Language keys used by scenes and prefabs: key → first place of use.
        private readonly Dictionary<string, string> _keysUsed = new(StringComparer.Ordinal);

        /// <summary>
        /// All trees are built before a reference is checked, because a path may name an object
        /// that stands later in the file.
        /// </summary>
        public List<string> Run()
        {
            var scenes = Files("scenes", "*.scene.json");
            var prefabs = Files("prefabs", "*.prefab.json");
            var sceneRoots = new List<(string File, List<Node> Roots)>();
            foreach (string file in scenes)
            {
                JsonDocument? doc = Doc(file);
                if (doc is null) continue;
                // Without the array there is nothing to build, so the scene is left out of the
                // later checks; the fault also keeps it out of the engine build.
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
                {
                    Fault(file, "objects", "a scene needs an array of objects");
                    continue;
                }
                var roots = new List<Node>();
                int i = 0;
                foreach (JsonElement o in objects.EnumerateArray()) roots.Add(Build(o, file, $"objects[{i++}]", null));
                _rootsOf[file] = roots;
                sceneRoots.Add((file, roots));
            }
            // Prefabs that no scene uses are expanded here as well; those already met through an
            // instance come from the cache.
            foreach (string file in prefabs) Prefab(file);

            foreach ((string file, List<Node> roots) in sceneRoots)
                foreach (Node n in roots) CheckReferences(n);
            foreach (string file in prefabs)
                if (_prefabs.GetValueOrDefault(file) is { } p) CheckReferences(p);

            // A prefab tagged as an end block is checked on its own, whether or not a level's end
            // row points to it.
            foreach (string file in prefabs)
                if (_prefabs.GetValueOrDefault(file) is { Tag: "EndLevelBlock" } block) CheckEndBlock(block, block.File, Join(block.Path, "children"));
            foreach ((string file, List<Node> roots) in sceneRoots)
                foreach (Node n in roots) CheckScene(n, roots);

            CheckLanguages();
            BuildWithTheEngine(scenes, prefabs);
            return _faults;
        }

        /// <summary>
        /// Builds each file as the game would, for what only the engine knows (component types, field
        /// types and values). A file already at fault is skipped: its first fault is the one to mend.
        /// </summary>
        private void BuildWithTheEngine(List<string> scenes, List<string> prefabs)
        {
            var faulty = new HashSet<string>(StringComparer.Ordinal);
            // Every fault starts with its file name and a colon, so "scenes/Level.scene.json: at
            // objects[0]: ..." yields "scenes/Level.scene.json". Max guards the slice when there
            // is no colon and IndexOf gives -1.
            foreach (string f in _faults) faulty.Add(f[..Math.Max(0, f.IndexOf(':'))]);
            var assets = new AssetDatabase(root) { Types = TypeRegistry.For([Springform.Game.GameAssembly.Assembly]) };
            // The loaders the runtime's systems add, so sound and haptic files are read as in the game.
            assets.RegisterLoader(typeof(AudioClip), AudioClip.LoadWave);
            assets.RegisterLoader(typeof(HapticClip), HapticClip.LoadJson);
            foreach (string file in prefabs)
                if (!faulty.Contains(file)) Try(file, () => assets.LoadPrefab(file));
            foreach (string file in scenes)
            {
                if (faulty.Contains(file)) continue;
                // Cuts folder and suffix: "scenes/Level.scene.json" becomes "Level", the name the
                // engine loads by. A file in a subfolder yields a name whose ScenePath is a
                // different file, and the next line passes over it.
                string name = System.IO.Path.GetFileName(file)[..^".scene.json".Length];
                if (!file.Equals(assets.ScenePath(name), StringComparison.Ordinal)) continue; // scenes load from scenes/ only
                Try(file, () =>
                {
                    SceneBuilder.BuildRoots(assets.LoadSceneDocument(name), assets);
                    assets.CompletePendingPrefabs(); // the templates its fields name, built later in the game
                });
            }
        }

        /// <summary>
        /// Turns the exceptions expected from bad content into faults, so that one broken file does
        /// not stop the check of the rest. Other exception types are not caught.
        /// </summary>
        private void Try(string file, Action build)
        {
            try
            {
                build();
            }
            catch (SceneFormatException e)
            {
                // The engine names the file it was reading, which may be a prefab the file uses.
                if (!_faults.Contains(e.Message)) _faults.Add(e.Message);
            }
            catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or ArgumentException)
            {
                _faults.Add($"{file}: {e.Message}");
            }
        }

        // ------------------------------------------------------------------ reading

        private List<string> Files(string folder, string pattern)
        {
            // A missing folder counts as one without files and is not a fault.
            string dir = System.IO.Path.Combine(root, folder);
            if (!Directory.Exists(dir)) return [];
            var list = new List<string>();
            // Relative paths with forward slashes have the same form on every platform and match
            // the way prefab paths are written in the JSON, which lets both serve as one cache
            // key.
            foreach (string full in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
                list.Add(System.IO.Path.GetRelativePath(root, full).Replace('\\', '/'));
            // The file system gives no fixed order; sorting keeps the report the same from one
            // machine to the next.
            list.Sort(StringComparer.Ordinal);
            return list;
        }

        /// <summary>
        /// Null means the file could not be read or parsed, and the fault has then been added.
        /// Callers skip the file without a message of their own.
        /// </summary>
        private JsonDocument? Doc(string file)
        {
            if (_docs.TryGetValue(file, out JsonDocument? cached)) return cached;
            JsonDocument? doc = null;
            try
            {
                // The game's own parse: a byte that is not UTF-8 or half a character inside a string is a fault here too.
                doc = JsonFile.Parse(File.ReadAllBytes(System.IO.Path.Combine(root, file)), file, JsonOptions);
            }
            catch (SceneFormatException e) when (e.InnerException is JsonException json)
            {
                _faults.Add($"{file}: not valid JSON: {JsonFile.Describe(json)}");
            }
            catch (SceneFormatException e)
            {
                _faults.Add(e.Message);
            }
            catch (IOException e)
            {
                _faults.Add($"{file}: cannot be read: {e.Message}");
            }
            // Stored even when null, so that a second request neither reads the file again nor
            // repeats the fault.
            _docs[file] = doc;
            return doc;
        }

        /// <summary>
        /// The template tree of a prefab file, built on first use. The node is shared by everyone
        /// who asks, so whoever wants to change it must take a Copy. Null stands for a missing or
        /// unreadable file, or one that is still being expanded.
        /// </summary>
        private Node? Prefab(string file)
        {
            if (_prefabs.TryGetValue(file, out Node? cached)) return cached;
            // Add gives false when the file is already being expanded further up the call chain;
            // returning null here ends what would be an endless recursion.
            if (!_building.Add(file)) return null;
            Node? node = null;
            // The existence test comes first because a missing prefab is reported where it is
            // named, not as a file that cannot be read.
            if (File.Exists(System.IO.Path.Combine(root, file)) && Doc(file) is { } doc)
            {
                // Two layouts are accepted: the object under a "root" member, or the object as the
                // whole document. The path starts at "root" or is empty to match, so reported
                // places fit the file.
                bool wrapped = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("root", out _);
                JsonElement e = wrapped ? doc.RootElement.GetProperty("root") : doc.RootElement;
                node = Build(e, file, wrapped ? "root" : "", null);
                _rootsOf[file] = [node];
            }
            _building.Remove(file);
            _prefabs[file] = node;
            return node;
        }

        /// <summary>
        /// Expands one JSON object. A "prefab" member starts from a copy of that template,
        /// otherwise from an empty node; then the object's own values are laid over it, its
        /// components added, its overrides merged and its children appended.
        /// </summary>
        private Node Build(JsonElement e, string file, string path, Node? parent)
        {
            Node node;
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("prefab", out JsonElement prefab) && prefab.ValueKind == JsonValueKind.String)
            {
                string rel = prefab.GetString()!;
                // After either fault the object goes on as an empty node, so its own components
                // and children are still checked.
                if (!File.Exists(System.IO.Path.Combine(root, rel))) Fault(file, Join(path, "prefab"), $"no prefab file '{rel}'");
                else if (_building.Contains(rel)) Fault(file, Join(path, "prefab"), $"'{rel}' includes itself");
                Node? template = File.Exists(System.IO.Path.Combine(root, rel)) && !_building.Contains(rel) ? Prefab(rel) : null;
                // An instance is a fresh copy: what it changes must not reach the template or its other copies.
                node = template is null ? new Node { File = file, Path = path } : Copy(template, file, path);
            }
            else
            {
                node = new Node { File = file, Path = path };
            }
            node.Parent = parent;
            // Anything but an object yields a bare node named "Object" without a fault here; the
            // property lookups below would throw on it.
            if (e.ValueKind != JsonValueKind.Object) return node;
            if (e.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String) node.Name = name.GetString()!;
            if (e.TryGetProperty("tag", out JsonElement tag) && tag.ValueKind == JsonValueKind.String) node.Tag = tag.GetString()!;
            if (e.TryGetProperty("active", out JsonElement active) && active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = active.GetBoolean();
            // A position that is absent or does not start with a number leaves the template's x in
            // place.
            if (e.TryGetProperty("position", out JsonElement pos) && pos.ValueKind == JsonValueKind.Array && pos.GetArrayLength() > 0 && pos[0].ValueKind == JsonValueKind.Number)
                node.X = pos[0].GetSingle();
            int i = 0;
            foreach (JsonElement c in Array(e, "components"))
            {
                // The index counts skipped entries too, so that the path still points at the right
                // element of the file.
                string at = $"{Join(path, "components")}[{i++}]";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String) continue;
                var comp = new Comp { Type = type.GetString()!, File = file, Path = at };
                MergeFields(comp, c, file, at);
                node.Components.Add(comp);
            }
            i = 0;
            // Overrides run before this object's own children are added, so their paths reach the
            // template's children. They do see the components added just above.
            foreach (JsonElement ov in Array(e, "overrides"))
            {
                string at = $"{Join(path, "overrides")}[{i++}]";
                if (ov.ValueKind != JsonValueKind.Object) continue;
                // Without a path the override applies to the object itself. "Body/Wheel" goes to
                // the child Body and then to its child Wheel; an unknown step makes target null,
                // and the override then has no effect.
                Node? target = node;
                if (ov.TryGetProperty("path", out JsonElement p) && p.ValueKind == JsonValueKind.String)
                    foreach (string part in p.GetString()!.Split('/', StringSplitOptions.RemoveEmptyEntries))
                        target = target?.Children.Find(ch => ch.Name == part);
                string? type = ov.TryGetProperty("component", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                Comp? comp = type is null ? null : target?.Get(type);
                // The fields are recorded with this file and place, not the template's, so a
                // reference written in an override is resolved in the file that contains it.
                if (comp is not null) MergeFields(comp, ov, file, at);
            }
            i = 0;
            foreach (JsonElement ch in Array(e, "children")) node.Children.Add(Build(ch, file, $"{Join(path, "children")}[{i++}]", node));
            return node;
        }

        /// <summary>
        /// Copies deep enough for an instance to be changed alone: nodes, components and field
        /// tables are new, while the JSON values are read-only and shared. Only the top node takes
        /// the place of the instance; whatever is below keeps the place where it was written. The
        /// caller sets the top node's Parent.
        /// </summary>
        private static Node Copy(Node n, string file, string path)
        {
            var copy = new Node { File = file, Path = path, Name = n.Name, Tag = n.Tag, Active = n.Active, X = n.X };
            foreach (Comp c in n.Components)
            {
                var cc = new Comp { Type = c.Type, File = c.File, Path = c.Path };
                foreach (KeyValuePair<string, Field> f in c.Fields) cc.Fields[f.Key] = f.Value;
                copy.Components.Add(cc);
            }
            foreach (Node ch in n.Children)
            {
                Node c = Copy(ch, ch.File, ch.Path);
                c.Parent = copy;
                copy.Children.Add(c);
            }
            return copy;
        }

        /// <summary>
        /// Lays the "fields" of a component or an override over what is there: a field of the same
        /// name is replaced along with its origin, the others stay. The owner must be a JSON
        /// object.
        /// </summary>
        private static void MergeFields(Comp comp, JsonElement owner, string file, string path)
        {
            if (!owner.TryGetProperty("fields", out JsonElement fields) || fields.ValueKind != JsonValueKind.Object) return;
            foreach (JsonProperty f in fields.EnumerateObject())
                comp.Fields[f.Name] = new Field(f.Value, file, Join(path, "fields." + f.Name));
        }

        /// <summary>
        /// For a missing member, or one that is no array, the default enumerator yields nothing, so
        /// callers can loop without a test. The element itself must be an object.
        /// </summary>
        private static JsonElement.ArrayEnumerator Array(JsonElement e, string key) =>
            e.TryGetProperty(key, out JsonElement a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : default;

        // ------------------------------------------------------------------ references

        private void CheckReferences(Node n)
        {
            // Each value is checked against the file that wrote the field, which for an instance
            // may be the prefab or the file that overrides it.
            foreach (Comp c in n.Components)
                foreach (Field f in c.Fields.Values) CheckValue(f.Value, f.File, f.Path, c.Type);
            foreach (Node ch in n.Children) CheckReferences(ch);
        }

        private void CheckValue(JsonElement v, string file, string path, string componentType)
        {
            switch (v.ValueKind)
            {
                // Lists are followed to any depth, with the index added to the path, so a fault
                // names the single bad entry.
                case JsonValueKind.Array:
                    int i = 0;
                    foreach (JsonElement item in v.EnumerateArray()) CheckValue(item, file, $"{path}[{i++}]", componentType);
                    break;
                case JsonValueKind.Object:
                    if (v.TryGetProperty("ref", out JsonElement r) && r.ValueKind == JsonValueKind.String && Resolve(file, r.GetString()!) is null)
                        Fault(file, Join(path, "ref"), $"no object '{r.GetString()}' in this file");
                    if (v.TryGetProperty("target", out JsonElement t) && t.ValueKind == JsonValueKind.String && Resolve(file, t.GetString()!) is null)
                        Fault(file, Join(path, "target"), $"no object '{t.GetString()}' in this file");
                    if (v.TryGetProperty("prefab", out JsonElement p) && p.ValueKind == JsonValueKind.String && !File.Exists(System.IO.Path.Combine(root, p.GetString()!)))
                        Fault(file, Join(path, "prefab"), $"no prefab file '{p.GetString()}'");
                    break;
                // Collects instead of checking: the languages are read later. An empty key asks
                // for no text, and TryAdd keeps the first place of use, which the report then
                // names.
                case JsonValueKind.String when componentType == "LocalizedText" && path.EndsWith(".localeKey", StringComparison.Ordinal):
                    string key = v.GetString()!;
                    if (key.Length > 0) _keysUsed.TryAdd(key, $"{file} at {path}");
                    break;
            }
        }

        /// <summary>The object a path of <paramref name="file"/> names ("/Root/Child"), or null.</summary>
        private Node? Resolve(string file, string objectPath)
        {
            // No roots are recorded for a file that failed to build, so a path in it names
            // nothing.
            if (!_rootsOf.TryGetValue(file, out List<Node>? roots)) return null;
            string[] parts = objectPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            // The first part must be the name of a root, the rest are direct children:
            // "/Canvas/Panel" finds the root Canvas and then its child Panel. Among siblings of
            // one name the first is taken.
            Node? n = roots.Find(r => r.Name == parts[0]);
            for (int i = 1; i < parts.Length && n is not null; i++) n = n.Children.Find(ch => ch.Name == parts[i]);
            return n;
        }

        /// <summary>
        /// Follows a field's value to an object of the same file or to the root of a prefab. Null
        /// is not reported here, as CheckReferences has already listed paths and prefab files that
        /// do not exist; callers just skip it.
        /// </summary>
        private Node? Target(JsonElement v, string file)
        {
            if (v.ValueKind != JsonValueKind.Object) return null;
            if (v.TryGetProperty("ref", out JsonElement r) && r.ValueKind == JsonValueKind.String) return Resolve(file, r.GetString()!);
            if (v.TryGetProperty("prefab", out JsonElement p) && p.ValueKind == JsonValueKind.String && File.Exists(System.IO.Path.Combine(root, p.GetString()!)))
                return Prefab(p.GetString()!);
            return null;
        }

        // ------------------------------------------------------------------ the level's content

        private void CheckScene(Node n, List<Node> roots)
        {
            foreach (Comp c in n.Components)
            {
                switch (c.Type)
                {
                    case "GameController":
                        CheckController(c, roots);
                        break;
                    case "CakeCollector":
                        RequireCount(c, "IngredientCake", 3, "the mould's three flavour kinds");
                        break;
                }
            }
            foreach (Node ch in n.Children) CheckScene(ch, roots);
            // The scene's roots come along because the recipes belong to a GameController that may
            // sit anywhere in the scene.
            Comp? manager = n.Get("GameManager");
            if (manager is not null) CheckLevels(manager, roots);
        }

        private void CheckController(Comp c, List<Node> roots)
        {
            // Only a field that is missing or null is a fault here; one that names an object that
            // is not there was found by CheckReferences.
            foreach (string name in new[] { "Player", "MoveController", "MovementController", "HorizontalSpeedController" })
                if (!c.Fields.TryGetValue(name, out Field f) || f.Value.ValueKind == JsonValueKind.Null)
                    Fault(c.File, c.FieldPath(name), "a reference the run needs is not set");
            RequireCount(c, "HudOfCakes", 3, "a HUD picture for each model cake");
            // Success guarantees that the field exists and is an array, which the lookup on the
            // next line relies on.
            if (!RequireCount(c, "CakeToConstruct", 3, "the model cakes")) return;
            Field models = c.Fields["CakeToConstruct"];
            int i = 0;
            foreach (JsonElement m in models.Value.EnumerateArray())
            {
                string at = $"{models.Path}[{i++}]";
                Node? model = Target(m, models.File);
                if (model is null) continue; // reported as a missing reference
                if (model.Children.Count == 0) Fault(models.File, at, $"the model cake '{model.Name}' has no pieces");
                // The recipe is read from the CakeID of each direct child, so a piece without one
                // would leave a gap in what a level is checked against.
                for (int k = 0; k < model.Children.Count; k++)
                    if (model.Children[k].Get("CakeID") is null)
                        Fault(models.File, at, $"piece '{model.Children[k].Name}' of the model cake '{model.Name}' has no CakeID");
            }
        }

        /// <summary>
        /// True only if the field is an array of at least the given length, so callers may then
        /// read it without tests. Two entries where three are needed give "2 entries: ... need at
        /// least 3". A missing list is reported at the component, a short one at the place that
        /// wrote it.
        /// </summary>
        private bool RequireCount(Comp c, string field, int atLeast, string what)
        {
            if (!c.Fields.TryGetValue(field, out Field f) || f.Value.ValueKind != JsonValueKind.Array)
            {
                Fault(c.File, c.FieldPath(field), $"an empty list: {what} must be listed");
                return false;
            }
            int count = f.Value.GetArrayLength();
            if (count >= atLeast) return true;
            Fault(f.File, f.Path, count == 0 ? $"an empty list: {what} must be listed" : $"{count} entries: {what} need at least {atLeast}");
            return false;
        }

        private void CheckLevels(Comp manager, List<Node> roots)
        {
            // The list is only checked when the flag is literally true; an absent flag counts as
            // off.
            bool pre = manager.Fields.TryGetValue("withPreGeneratedLevels", out Field w) && w.Value.ValueKind == JsonValueKind.True;
            if (!pre) return;
            if (!RequireCount(manager, "levels", 1, "the levels")) return;
            Field levels = manager.Fields["levels"];
            // Entry index → template; a template listed twice is checked for each of its places.
            var templates = new List<(int Index, Node Node, string File)>();
            // Compares nodes by identity. Prefab returns the same template for each mention, so a
            // prefab listed twice has its end row checked once.
            var rowsChecked = new HashSet<Node>(ReferenceEqualityComparer.Instance);
            int i = 0;
            foreach (JsonElement entry in levels.Value.EnumerateArray())
            {
                string at = $"{levels.Path}[{i}]";
                Node? t = Target(entry, levels.File);
                if (t is null)
                {
                    // A null entry is a fault only this method sees; a dangling one has been
                    // reported with the references.
                    if (entry.ValueKind == JsonValueKind.Null) Fault(levels.File, at, "an empty entry in the levels");
                }
                else
                {
                    templates.Add((i, t, t.File));
                    if (rowsChecked.Add(t)) CheckEndRow(t);
                }
                // Counts empty entries as well, since the levels a template is played in follow
                // from its place in the list.
                i++;
            }

            // The recipes by the level's parity: the controller's model cakes 1 (odd levels) and 2 (even).
            Comp? controller = FindComp(roots, "GameController");
            // Stops without a fault: CheckController reports a list of models that is missing or
            // too short.
            if (controller is null || !controller.Fields.TryGetValue("CakeToConstruct", out Field models) || models.Value.ValueKind != JsonValueKind.Array || models.Value.GetArrayLength() < 3) return;
            int n = levels.Value.GetArrayLength();
            for (int t = 0; t < templates.Count; t++)
            {
                foreach (bool even in new[] { false, true })
                {
                    List<int> played = LevelsOf(templates[t].Index, n, even);
                    if (played.Count == 0) continue;
                    // Index 2 for even levels and 1 for odd ones, which is why three entries were
                    // required above.
                    Node? model = Target(models.Value[even ? 2 : 1], models.File);
                    if (model is null) continue;
                    List<string> recipe = model.Children.Select(ch => Id(ch.Get("CakeID"))).ToList();
                    string? missing = WhatCannotBeBuilt(templates[t].Node, recipe);
                    // Added directly and not through Fault, because the place is a set of level
                    // numbers and not a JSON path.
                    if (missing is not null)
                        _faults.Add($"{templates[t].File}: levels {string.Join(", ", played)}, …: cannot build the recipe of '{model.Name}' ({string.Join(", ", recipe)}): {missing}");
                }
            }
        }

        /// <summary>The first three levels (1-based) played from template <paramref name="index"/> of <paramref name="count"/> that have the given parity.</summary>
        private static List<int> LevelsOf(int index, int count, bool even)
        {
            var list = new List<int>();
            // Levels go round the list, so entry 0 of 3 is played in 1, 4, 7, 10 and so on: odd
            // gives 1, 7, 13 and even gives 4, 10, 16. With an even count the parity does not
            // change from round to round, so one of the two lists stays empty and only the upper
            // limit ends the loop. The count must be at least 1, which CheckLevels has made sure
            // of.
            for (int level = index + 1; list.Count < 3 && level <= index + 1 + 2 * count * 3; level += count)
                if ((level % 2 == 0) == even) list.Add(level);
            return list;
        }

        /// <summary>Why the template cannot make the recipe (base, top, crown from factories; the flavours in order for the mould), or null.</summary>
        private string? WhatCannotBeBuilt(Node template, List<string> recipe)
        {
            var factories = new List<(string Kind, string? Made)>();
            var flavours = new List<(float X, string Id)>();
            Collect(template, factories, flavours);
            string[] kinds = ["Ingredient", "CakeTop", "CakeUltimateTop"];
            string[] words = ["no ingredient factory of", "no top factory of", "no crown factory of"];
            // Piece 0 of the recipe must come from an ingredient factory, piece 1 from a top
            // factory and piece 2 from a crown factory. Where the factory stands does not matter
            // here.
            for (int layer = 0; layer < recipe.Count && layer < kinds.Length; layer++)
                if (!factories.Exists(f => f.Kind == kinds[layer] && f.Made == recipe[layer])) return $"{words[layer]} {recipe[layer]}";
            flavours.Sort((a, b) => a.X.CompareTo(b.X));
            int next = 0;
            // Looks for the recipe as a subsequence in order of x, with other flavours allowed
            // between. For PieceOne, PieceTwo, PieceThree the row One, Three, Two, Three succeeds;
            // One, Three, Two stops with next at 2 and reports PieceThree.
            foreach ((float _, string id) in flavours)
                if (next < recipe.Count && id == recipe[next]) next++;
            return next < recipe.Count ? $"no {recipe[next]} flavour for the mould after the ones before it" : null;
        }

        private void Collect(Node n, List<(string Kind, string? Made)> factories, List<(float X, string Id)> flavours)
        {
            // An inactive object is passed over with everything below it, so its factories and
            // flavours do not count towards a recipe.
            if (!n.Active) return;
            if (n.Get("FactoryBehavior") is { } f)
            {
                // A factory without a type counts as "Ingredient". An unknown type keeps its own
                // name and so matches no layer of a recipe.
                string kind = f.Fields.TryGetValue("factoryType", out Field k) && k.Value.ValueKind == JsonValueKind.String ? k.Value.GetString()! : "Ingredient";
                string templateField = kind switch { "CakeTop" => "CakeTop", "CakeUltimateTop" => "CakeUltimateTop", _ => "Ingredient" };
                Node? made = f.Fields.TryGetValue(templateField, out Field t) ? Target(t.Value, t.File) : null;
                // A null product stays in the list but equals no recipe entry, so such a factory
                // satisfies nothing.
                factories.Add((kind, made is null ? null : Id(made.Get("CakeID"))));
            }
            if (n.Get("MouldPickup") is not null)
            {
                // The tag decides the flavour, not a CakeID; pickups with other tags are left out.
                string? id = n.Tag switch { "IngredientOne" => "PieceOne", "IngredientTwo" => "PieceTwo", "IngredientThree" => "PieceThree", _ => null };
                if (id is not null) flavours.Add((n.WorldX, id));
            }
            foreach (Node ch in n.Children) Collect(ch, factories, flavours);
        }

        /// <summary>
        /// Falls back to "PieceOne" when the component or its field is absent. Recipes and
        /// factories both go through here, so the two sides compare under the same default.
        /// </summary>
        private static string Id(Comp? cakeId) =>
            cakeId is not null && cakeId.Fields.TryGetValue("cakeIdentifier", out Field f) && f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString()! : "PieceOne";

        private void CheckEndRow(Node template)
        {
            Visit(template, n =>
            {
                if (!n.Active || n.Get("CreateEndLevel") is not { } row) return;
                if (!row.Fields.TryGetValue("endLevel", out Field end) || Target(end.Value, end.File) is not { } block)
                {
                    // Only an absent field is reported; one that is set but leads nowhere belongs
                    // to the reference check. Either way there is no block to look at.
                    if (!row.Fields.ContainsKey("endLevel")) Fault(row.File, row.FieldPath("endLevel"), "the end row has no end block");
                    return;
                }
                // A missing amount, one that is no number and anything below 1 are treated alike.
                if (!row.Fields.TryGetValue("AmountOfBlocks", out Field amount) || amount.Value.ValueKind != JsonValueKind.Number || amount.Value.GetDouble() < 1)
                    Fault(row.File, row.FieldPath("AmountOfBlocks"), "the end row builds no block");
                CheckEndBlock(block, end.File, end.Path);
            });
        }

        /// <summary>
        /// The two tests are independent, so one block can give two faults. File and path are the
        /// caller's: the field that points to the block, or the prefab itself.
        /// </summary>
        private void CheckEndBlock(Node block, string file, string path)
        {
            if (block.Get("Multiplier") is null) Fault(file, path, $"the end block '{block.Name}' has no Multiplier");
            if (!block.Children.Exists(ch => ch.Tag == "Plates")) Fault(file, path, $"the end block '{block.Name}' has no plates (children tagged \"Plates\")");
        }

        /// <summary>
        /// Parent before children, in file order. Inactive objects are visited too, so an action
        /// that cares must test Active itself.
        /// </summary>
        private static void Visit(Node n, Action<Node> action)
        {
            action(n);
            foreach (Node ch in n.Children) Visit(ch, action);
        }

        private static Comp? FindComp(List<Node> roots, string type)
        {
            Comp? found = null;
            // The assignment keeps the first match in that order, though the walk itself goes on
            // to the end.
            foreach (Node r in roots) Visit(r, n => found ??= n.Get(type));
            return found;
        }

        // ------------------------------------------------------------------ languages

        private void CheckLanguages()
        {
            var byId = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string file in Files("languages", "*.xml"))
            {
                XDocument doc;
                // As the game reads it: decoded as a text asset, then parsed by the game's reader.
                TextAsset asset = TextAsset.Read(System.IO.Path.Combine(root, file));
                // A file that cannot be decoded or parsed gets this one fault and no list of
                // missing keys on top.
                if (asset.DecodingFault is not null)
                {
                    _faults.Add($"{file}: {asset.DecodingFault}; the game skips the file");
                    continue;
                }
                try
                {
                    doc = LocalizationManager.Parse(asset.Text);
                }
                catch (XmlException e) when (e.LineNumber == 0 && LocalizationManager.DocumentTypeLine(asset.Text) is int line)
                {
                    _faults.Add($"{file}: line {line}: a document type (<!DOCTYPE …>) is not allowed; the game skips the file");
                    continue;
                }
                catch (XmlException e)
                {
                    _faults.Add($"{file}: not valid XML: {e.Message}");
                    continue;
                }
                string id = doc.Root?.Attribute("ID")?.Value ?? "";
                // The first file in sorted order owns an ID, and each later one with the same ID
                // is reported against it.
                if (id.Length == 0) _faults.Add($"{file}: the Language element has no ID");
                else if (byId.TryGetValue(id, out string? other)) _faults.Add($"{file}: Language ID {id} is also the ID of {other}");
                else byId[id] = file;
                var keys = new HashSet<string>(StringComparer.Ordinal);
                foreach (XElement text in doc.Root?.Elements("Text") ?? [])
                    if (text.Attribute("key")?.Value is { } key) keys.Add(key);
                // Each readable language must hold every key in use. Sorting by key fixes the
                // order of the report, since a dictionary promises none.
                foreach (KeyValuePair<string, string> used in _keysUsed.OrderBy(k => k.Key, StringComparer.Ordinal))
                    if (!keys.Contains(used.Key)) _faults.Add($"{file}: no text for the key \"{used.Key}\" (used by {used.Value})");
            }
        }

        /// <summary>
        /// The file name and a colon must stay in front: BuildWithTheEngine cuts the name out again
        /// to find the files at fault.
        /// </summary>
        private void Fault(string file, string path, string message) =>
            _faults.Add($"{file}: at {(path.Length == 0 ? "(top level)" : path)}: {message}");
    }

    /// <summary>
    /// An empty path is the top of a document and takes no dot: "" and "prefab" give "prefab",
    /// "objects[0]" and "prefab" give "objects[0].prefab".
    /// </summary>
    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;
}
