using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Springform.Engine;
using Springform.Game;

namespace Springform.Bench;

/// <summary>
/// Loading a scene file after warm-up (prefab templates and type look-ups cached), including the
/// unload of the previous copy. The level scene grows as content is added; the synthetic one (300
/// objects, written here) keeps a figure that stays comparable. The level's JSON parsed alone is the baseline.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks : IDisposable
{
    private Runtime _level = null!;
    private Runtime _synthetic = null!;
    private string _syntheticRoot = "";

    [GlobalSetup]
    public void Setup()
    {
        _level = new Runtime(GameAssembly.CreateOptions(FindAssetRoot()));
        _level.LoadSceneNow("Level");

        _syntheticRoot = Path.Combine(Path.GetTempPath(), "springform-bench-synthetic-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        WriteSyntheticAssets(_syntheticRoot);
        _synthetic = new Runtime(new RuntimeOptions
        {
            AssetRoot = _syntheticRoot,
            ComponentAssemblies = [typeof(SceneLoadBenchmarks).Assembly],
            Systems = [],
        });
        Scene s = _synthetic.LoadSceneNow("Synthetic");
        int objects = 0;
        foreach (SceneObject root in s.RootObjects) objects += Count(root);
        if (objects != 300) throw new InvalidOperationException($"The synthetic scene has {objects} objects, not 300.");
    }

    /// <summary>The baseline of the level load: reading and parsing its JSON file, nothing built.</summary>
    [Benchmark(Baseline = true)]
    public System.Text.Json.JsonValueKind LevelSceneJsonAlone()
    {
        using System.Text.Json.JsonDocument doc = _level.Assets.ReadJson(_level.Assets.ScenePath("Level"));
        return doc.RootElement.ValueKind;
    }

    [Benchmark]
    public Scene LevelScene() => _level.LoadSceneNow("Level");

    [Benchmark]
    public Scene Synthetic300Objects() => _synthetic.LoadSceneNow("Synthetic");

    [GlobalCleanup]
    public void Dispose()
    {
        GC.SuppressFinalize(this);
        _level.Dispose();
        _synthetic.Dispose();
        Directory.Delete(_syntheticRoot, recursive: true);
    }

    /// <summary>
    /// Counts the object itself and everything below it, so a leaf gives 1 and a crate with its lid
    /// and base gives 3.
    /// </summary>
    private static int Count(SceneObject o)
    {
        int n = 1;
        foreach (SceneObject c in o.Children) n += Count(c);
        return n;
    }

    /// <summary>The repository's assets folder: beside the program, else found above the working or program folder.</summary>
    internal static string FindAssetRoot()
    {
        string? env = Environment.GetEnvironmentVariable("SPRINGFORM_ASSET_ROOT");
        if (!string.IsNullOrEmpty(env)) return env;
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "assets", "scenes", "Level.scene.json"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("No assets/scenes/Level.scene.json found; set SPRINGFORM_ASSET_ROOT.");
    }

    /// <summary>
    /// 30 groups of a parent and 8 children (each with a component of ten fields, references forward
    /// to the next group and across to a sibling), plus 10 instances of a 3-object prefab with overrides.
    /// </summary>
    private static void WriteSyntheticAssets(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "prefabs", "Crate.prefab.json"), """
            { "root": { "name": "Crate", "components": [ { "type": "BenchFields", "fields": { "count": 1, "mode": "Run" } } ],
              "children": [
                { "name": "Lid", "position": [0, 1, 0], "components": [ { "type": "BenchFields", "fields": { "next": { "ref": "/Crate" } } } ] },
                { "name": "Base", "components": [ { "type": "BenchFields", "fields": { "peer": { "ref": "/Crate/Lid" } } } ] } ] } }
            """);

        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int g = 0; g < 30; g++)
        {
            // Groups 0 to 28 point at a group written later in the file, so the loader must
            // resolve references to objects it has not yet read; group 29 closes the ring back to
            // group 0.
            string next = g < 29 ? $"/Group{g + 1}" : "/Group0";
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"Group{g}\", \"position\": [{g}, 0, {g * 2}], \"rotation\": [0, {g * 12}, 0],")
              .Append(CultureInfo.InvariantCulture, $" \"components\": [ {Fields(g, next, null)} ], \"children\": [\n");
            for (int c = 0; c < 8; c++)
            {
                // The siblings form a ring too: C0 points at C1, and C7 wraps round to C0 because
                // (7 + 1) % 8 is 0.
                string sibling = $"/Group{g}/C{(c + 1) % 8}";
                sb.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"C{c}\", \"position\": [{c}, 1, 0], \"components\": [ {Fields(c, next, sibling)} ] }}")
                  .Append(c < 7 ? ",\n" : "\n");
            }
            sb.Append("] },\n");
        }
        // The override path is relative to the prefab's root, so crate 3 sets count to 3 on its
        // own Lid.
        for (int p = 0; p < 10; p++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"prefab\": \"prefabs/Crate.prefab.json\", \"name\": \"Crate{p}\", \"position\": [{p}, 0, 50],")
              .Append(CultureInfo.InvariantCulture, $" \"overrides\": [ {{ \"path\": \"Lid\", \"component\": \"BenchFields\", \"fields\": {{ \"count\": {p} }} }} ] }}")
              .Append(p < 9 ? ",\n" : "\n");
        }
        sb.Append("] }\n");
        File.WriteAllText(Path.Combine(root, "scenes", "Synthetic.scene.json"), sb.ToString());
    }

    /// <summary>
    /// In a string opened with two dollar signs, only doubled braces insert a value; single ones
    /// are JSON text. The invariant culture keeps the decimal point, so i = 3 writes a speed of 1.5
    /// and not 1,5, which would break the JSON. A null sibling, as the group parents pass, leaves
    /// the peer field out altogether.
    /// </summary>
    private static string Fields(int i, string next, string? sibling) =>
        string.Create(CultureInfo.InvariantCulture,
            $$"""{ "type": "BenchFields", "fields": { "count": {{i}}, "speed": {{i * 0.5}}, "offset": [{{i}}, 0.5, -1], "label": "item {{i}}", "mode": "Jump", "levels": [1, 2, 3, {{i}}], "next": { "ref": "{{next}}" }{{(sibling is null ? "" : $$""", "peer": { "ref": "{{sibling}}", "component": "BenchFields" }""")}} } }""");
}
