using Springform.Engine;
using Springform.Game.Core;
using Springform.Game.Data;
using Springform.Game.Sdk;

namespace Springform.Game.Level;

/// <summary>
/// The spine of a level: builds the level for the saved level number before the first frame, holds
/// whether the level is running, and moves it through its life (resume, pause, complete, fail, and
/// create, which advances the level number and reloads the scene). Each operation is allowed in one
/// state only and is ignored silently in the other; the state changes before its event is raised.
/// Nothing in code calls it: its operations and events are bound in the level scene.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    [SerializeField] private bool _withPreGeneratedLevels;
    [SerializeField] private bool _isFromTemplate = true;
    [SerializeField] private List<SceneObject?> levels = [];

    [SerializeField] private SceneEvent _onCompleteLevel = new();
    [SerializeField] private SceneEvent _onFailLevel = new();
    [SerializeField] private SceneEvent<int> _onBuildLevel = new();
    [SerializeField] private SceneEvent _onStartLevel = new();
    [SerializeField] private SceneEvent _onPauseLevel = new();
    [SerializeField] private SceneEvent _onResumeLevel = new();
    [SerializeField] private SceneEvent _onCreateLevel = new();

    // Written by the lifecycle only, so it is not read from files or copied.
    private bool _isPlaying;

    public SceneEvent OnCompleteLevel => _onCompleteLevel;
    public SceneEvent OnFailLevel => _onFailLevel;
    public SceneEvent<int> OnBuildLevel => _onBuildLevel;
    public SceneEvent OnStartLevel => _onStartLevel;
    public SceneEvent OnPauseLevel => _onPauseLevel;
    public SceneEvent OnResumeLevel => _onResumeLevel;
    public SceneEvent OnCreateLevel => _onCreateLevel;

    public bool IsPlaying => _isPlaying;

    private static bool _applicationIsPlaying => Engine.Application.IsPlaying;

    protected override void Start() => BuildLevel();

    public void ResumeLevel() => _callIfPlayingIs(false, _resumeLevel, true);

    public void PauseLevel() => _callIfPlayingIs(true, _pauseLevel, false);

    public void CompleteLevel() => _callIfPlayingIs(true, _completeLevel, false);

    public void FailLevel() => _callIfPlayingIs(true, _failLevel, false);

    public void CreateLevel() => _callIfPlayingIs(false, _createLevel);

    private void BuildLevel() => _callIfPlayingIs(false, _buildLevel);

    private void _resumeLevel()
    {
        AppSdk.analytics.GameplayStarted();
        _checkIfCallbackIsSet("OnResumeLevel", _onResumeLevel);
    }

    private void _pauseLevel() => _checkIfCallbackIsSet("OnPauseLevel", _onPauseLevel);

    private void _completeLevel()
    {
        AppSdk.analytics.LevelCompleted();
        _checkIfCallbackIsSet("OnCompleteLevel", _onCompleteLevel);
    }

    private void _failLevel()
    {
        AppSdk.analytics.LevelFailed();
        _checkIfCallbackIsSet("OnFailLevel", _onFailLevel);
    }

    private void _buildLevel()
    {
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].IsAlive()) levels[i]!.SetActive(false);

        int level = AppData.User.Level.Value;
        AppSdk.analytics.LevelStarted(level);
        _checkIfCallbackIsSet("OnBuildLevel", _onBuildLevel, level);

        if (!_withPreGeneratedLevels) return;
        if (levels.Count == 0)
        {
            AppLogs.Error($"Level {level} has nothing to build from: add at least one level to the levels of the GameManager on '{SceneObject.Path}'");
            return;
        }

        // Levels cycle through the list. The remainder is taken non-negative, so a level below 1
        // (a hand-edited save, say) still picks an entry instead of failing the build.
        int index = (int)(((long)level - 1) % levels.Count);
        if (index < 0) index += levels.Count;

        SceneObject? entry = levels[index];
        if (!entry.IsAlive())
        {
            AppLogs.Error($"Level {level} has no level object: levels[{index}] of the GameManager on '{SceneObject.Path}' is empty");
            return;
        }
        if (_isFromTemplate)
        {
            SceneObject copy = SceneManager.Instantiate(entry!, entry!.Transform.Position, entry.Transform.Rotation);
            copy.SetActive(true);
            copy.SetParent(SceneObject, worldPositionStays: true);
        }
        else
        {
            entry!.SetActive(true);
        }
    }

    private void _createLevel()
    {
        // The last level number stays the last: past it the count would wrap to a negative level.
        int level = AppData.User.Level.Value;
        AppData.User.Level.Value = level == int.MaxValue ? level : level + 1;
        _checkIfCallbackIsSet("OnCreateLevel", _onCreateLevel);
        Scene? scene = SceneManager.ActiveScene ?? SceneObject.Scene;
        if (scene is not null) SceneManager.LoadScene(scene.Name);
    }

    /// <summary>Runs <paramref name="callback"/> only while the playing state is <paramref name="state"/>, after switching to <paramref name="newState"/> if given.</summary>
    private void _callIfPlayingIs(bool state, Action? callback, bool? newState = null)
    {
        if (_isPlaying != state) return;
        if (newState.HasValue) _isPlaying = newState.Value;
        callback?.Invoke();
    }

    /// <summary>Raises the event only when the scene bound something to it; code listeners alone do not count.</summary>
    private static void _checkIfCallbackIsSet(string name, SceneEvent? callback)
    {
        if (callback is not null && callback.PersistentBindingCount != 0) callback.Invoke();
        else AppLogs.Warning(name + "Callback is not set");
    }

    private static void _checkIfCallbackIsSet(string name, SceneEvent<int>? callback, int value)
    {
        if (callback is not null && callback.PersistentBindingCount != 0) callback.Invoke(value);
        else AppLogs.Warning(name + "Callback is not set");
    }

    private static bool _isNotEmpty(List<SceneObject?> list) => list.Count > 0;
}
