using System.Globalization;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>
/// Records a run for <c>--record</c>: every frame's input as the runtime receives it (through
/// <see cref="Runtime.FrameInputTap"/>, so mouse, keys and window events alike) and the demo's clicks.
/// </summary>
internal sealed class ReplayRecorder
{
    private readonly Runtime _runtime;
    private readonly List<ReplayStep> _steps = [];
    private readonly int? _seed;

    public ReplayRecorder(Runtime runtime, int? seed)
    {
        _runtime = runtime;
        _seed = seed;
        runtime.FrameInputTap = frame => _steps.Add(new ReplayStep(frame, null));
    }

    private int _level;
    private int? _language;

    /// <summary>Notes the level and language the run starts with, once its scene is loaded.</summary>
    public void Started()
    {
        _level = AutoplaySession.CurrentLevel();
        _language = Game.Localization.LocalizationManager.Instance?.CurrentLanguageId ?? _runtime.Application.SystemLanguage;
    }

    public void Click(string path) => _steps.Add(new ReplayStep(default, path));

    /// <summary>Writes the replay; false (and an error line) when the file cannot be written.</summary>
    public bool Save(string path, TextWriter error)
    {
        _runtime.FrameInputTap = null;
        var file = new ReplayFile
        {
            Version = ReplayFile.CurrentVersion,
            Level = _level,
            Seed = _seed,
            Language = _language,
        };
        file.Steps.AddRange(_steps);
        try
        {
            file.Write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: the replay could not be written to '{path}' ({e.Message}).");
            return false;
        }
    }
}

/// <summary>A short fingerprint of where a run ended: two runs that end alike have the same one.</summary>
internal static class RunDigest
{
    public static string Of(Runtime runtime)
    {
        ulong hash = 14695981039346656037UL;
        void Add(ulong v)
        {
            for (int i = 0; i < 8; i++, v >>= 8)
            {
                hash ^= v & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        void Walk(SceneObject o)
        {
            Add(o.ActiveSelf ? 1UL : 0UL);
            Vec3 p = o.Transform.Position;
            Add(BitConverter.SingleToUInt32Bits(p.X));
            Add(BitConverter.SingleToUInt32Bits(p.Y));
            Add(BitConverter.SingleToUInt32Bits(p.Z));
            foreach (SceneObject child in o.Children) Walk(child);
        }
        Add((ulong)runtime.Clock.FrameCount);
        Add(BitConverter.DoubleToUInt64Bits(runtime.Clock.GameTime));
        Add((ulong)AutoplaySession.CurrentLevel());
        var scenes = new List<Scene>();
        runtime.GetLoadedScenes(scenes);
        foreach (Scene scene in scenes)
            foreach (SceneObject root in scene.RootObjects) Walk(root);
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>Watches a run level by level as the demo's observer does, for the <c>run:</c> line of a recorded or replayed run.</summary>
internal sealed class RunWatch
{
    private bool _sceneLoadedInFrame;
    private bool _completedEarlier;

    public RunWatch(Runtime runtime) => runtime.SceneLoaded += _ => _sceneLoadedInFrame = true;

    public Game.Gameplay.RunObserver Observer { get; private set; } = new();

    public int Frames { get; private set; }

    /// <summary>Whether any level of the run reached its completed screen.</summary>
    public bool Completed => _completedEarlier || Observer.IsCompleted;

    public void BeforeFrame() => _sceneLoadedInFrame = false;

    public void AfterFrame()
    {
        Frames++;
        // A frame that began with a scene load was the new level's first: watched from there on.
        if (_sceneLoadedInFrame)
        {
            _completedEarlier |= Observer.IsCompleted;
            Observer = new Game.Gameplay.RunObserver();
        }
        Observer.Observe();
    }

    public string RunLine(Runtime runtime, int level, TimeSpan wall) =>
        HeadlessRunner.RunLine(runtime, level, Completed, Observer.Milestone, Frames, wall, withState: true);
}

/// <summary>Plays a replay's steps into a runtime, frame by frame.</summary>
internal sealed class ReplayPlayback
{
    private readonly Runtime _runtime;
    private readonly List<ReplayStep> _steps;
    private int _next;

    public ReplayPlayback(Runtime runtime, ReplayFile replay)
    {
        _runtime = runtime;
        _steps = replay.Steps;
        Watch = new RunWatch(runtime);
    }

    public RunWatch Watch { get; }

    /// <summary>Plays the clicks up to the next frame and that frame; false once the replay is over.</summary>
    public bool PlayNext()
    {
        while (_next < _steps.Count)
        {
            ReplayStep step = _steps[_next++];
            if (step.Click is not null)
            {
                AutoplaySession.Click(step.Click);
                continue;
            }
            Watch.BeforeFrame();
            step.Frame.Play(_runtime);
            Watch.AfterFrame();
            return true;
        }
        return false;
    }
}
