namespace Springform.Engine;

/// <summary>How a runtime is set up by its host.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The folder holding scenes/, prefabs/ and languages/; found next to the program when null.</summary>
    public string? AssetRoot { get; init; }

    /// <summary>The preferences store; an in-memory store when null.</summary>
    public PrefsStoreBackend? Prefs { get; init; }

    /// <summary>The runtime's log; a new one (writing to no sink) when null. A host that logs before the runtime exists makes it first.</summary>
    public RuntimeLog? Log { get; init; }

    /// <summary>System language as a number of the game's language table; null leaves the choice to the game.</summary>
    public int? SystemLanguage { get; init; }

    public bool IsDebugBuild { get; init; } = true;

    public bool IsPlaying { get; init; } = true;

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>Screen size in pixels (the headless host has no window but a fixed size).</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    /// <summary>Subsystems to create with the runtime, in order.</summary>
    public List<Func<Runtime, EngineSystem>> Systems { get; init; } = EngineSystems.CreateDefault();

    /// <summary>The first scene's files, read ahead while the host starts; used by the first scene load from the same folder.</summary>
    public ScenePreload? Preload { get; init; }

    /// <summary>Assemblies whose components and records scene files may name.</summary>
    public List<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];
}

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
    Editor,
}

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
