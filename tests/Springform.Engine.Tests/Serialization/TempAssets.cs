namespace Springform.Engine.Tests.Serialization;

/// <summary>
/// A throw-away assets folder (scenes/, prefabs/) inside its own temp folder, so a test can also
/// put files just outside it and check that nothing there is ever read.
/// </summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Outer = Path.Combine(Path.GetTempPath(), "springform-coretests-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Outer, "assets");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    /// <summary>The folder holding assets/.</summary>
    public string Outer { get; }

    public string Root { get; }

    /// <summary>Writes a file at a path relative to the assets folder ("../x" lands beside it).</summary>
    public void Write(string relativePath, string text)
    {
        string full = Path.GetFullPath(Path.Combine(Root, relativePath));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WriteBytes(string relativePath, byte[] bytes)
    {
        string full = Path.GetFullPath(Path.Combine(Root, relativePath));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Scene(string name, string json) => Write($"scenes/{name}.scene.json", json);

    /// <summary>A host on this folder that knows the test assembly's components and records, with the default subsystems.</summary>
    public HeadlessHost CreateHost() => new(new RuntimeOptions
    {
        AssetRoot = Root,
        ComponentAssemblies = [typeof(TempAssets).Assembly],
    });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Outer, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
