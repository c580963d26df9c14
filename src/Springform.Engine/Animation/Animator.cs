namespace Springform.Engine;

/// <summary>
/// Plays states made of curves over properties of its object and descendants (one layer).
/// Triggers start transitions; <see cref="Play"/> jumps to a state. The <see cref="AnimatorSystem"/>
/// evaluates it after Update and routines: each evaluation advances the current state, applies a
/// pending <see cref="Play"/>, takes at most one transition, then writes every track's value.
/// Disabling it (or deactivating its object) returns it to the default state with no trigger set.
/// <para>
/// In files: <c>{"type": "Animator", "fields": {"defaultState": "Idle", "states": [{"name": "Idle",
/// "loop": true, "tracks": [{"path": "Body", "component": "Transform", "property": "localScale.y",
/// "curve": {...}}]}], "transitions": [{"from": "", "to": "Touched", "trigger": "Touched"}]}}</c>.
/// </para>
/// </summary>
public sealed class Animator : Component, IRuntimeRegistered
{
    /// <summary>The normalized time that <see cref="Play"/> takes to mean "keep the current time".</summary>
    public const float KeepTime = float.NegativeInfinity;

    [SerializeField] private List<AnimatorState> _states = [];
    [SerializeField] private List<AnimatorTransition> _transitions = [];
    [SerializeField] private string _defaultState = "";
    [SerializeField] private float _speed = 1f;
    [SerializeField] private AnimatorUpdateMode _updateMode = AnimatorUpdateMode.Normal;

    private readonly List<string> _triggers = [];
    private Action<float>?[][]? _setters;
    private int[] _transitionTargets = [];
    private AnimatorSystem? _system;
    private int _current = -1;
    private float _time;
    private int _pendingState = -1;
    private float _pendingTime;

    public List<AnimatorState> States => _states ??= [];

    public List<AnimatorTransition> Transitions => _transitions ??= [];

    /// <summary>The state entered on start and after every reset; "" for the first state.</summary>
    public string DefaultState { get => _defaultState; set => _defaultState = value ?? ""; }

    /// <summary>Multiplies the advance of time: 1 is normal, 0 freezes the animator.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    public AnimatorUpdateMode UpdateMode { get => _updateMode; set => _updateMode = value; }

    /// <summary>The name of the state playing now ("" when there are no states).</summary>
    public string CurrentStateName => _current >= 0 ? _states[_current].Name : "";

    /// <summary>Elapsed state time over its length; keeps growing past 1 (the integer part counts passes).</summary>
    public float NormalizedTime => _current >= 0 ? _time / _states[_current].Length : 0f;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        _ = layer;
        if (_current < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        AnimatorState s = _states[_current];
        return new AnimatorStateInfo(s.Name, _time / s.Length, s.Length, s.Loop);
    }

    /// <summary>
    /// Jumps to <paramref name="stateName"/> ("State" or "Layer.State") at the next evaluation, with
    /// no transition. <paramref name="normalizedTime"/> 0..1 is the starting point; the default
    /// <see cref="KeepTime"/> keeps the time when the state already plays (so replaying does not restart
    /// it) and starts from 0 otherwise. This animator has one layer: 0 and -1 both name it.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = KeepTime)
    {
        if (layer is not (0 or -1))
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has one layer; layer {layer} does not exist.");
            return;
        }
        int index = FindState(stateName);
        if (index < 0)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no state named '{stateName}'.");
            return;
        }
        _pendingState = index;
        _pendingTime = normalizedTime;
    }

    /// <summary>Sets a trigger; it stays set until a transition that uses it is taken.</summary>
    public void SetTrigger(string name)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' is not active; trigger '{name}' ignored.");
            return;
        }
        if (!IsTriggerSet(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        for (int i = _triggers.Count - 1; i >= 0; i--)
            if (string.Equals(_triggers[i], name, StringComparison.Ordinal)) _triggers.RemoveAt(i);
    }

    public bool IsTriggerSet(string name)
    {
        for (int i = 0; i < _triggers.Count; i++)
            if (string.Equals(_triggers[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> (already in the animator's time base) and applies the tracks.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (_setters is null) Bind();
        if (_current < 0) _current = DefaultIndex();
        if (_current < 0) return;

        _time += deltaSeconds * _speed * _states[_current].Speed;

        if (_pendingState >= 0)
        {
            int target = _pendingState;
            float nt = _pendingTime;
            _pendingState = -1;
            if (float.IsNegativeInfinity(nt)) nt = target == _current ? NormalizedTime : 0f;
            EnterState(target, nt);
        }

        TakeTransition();
        Apply();
    }

    internal float DeltaFor(Clock clock) => _updateMode == AnimatorUpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;

    protected internal override void Awake()
    {
        _current = DefaultIndex();
        _time = 0f;
    }

    protected internal override void OnDisable() => ResetToDefault();

    private void ResetToDefault()
    {
        _current = DefaultIndex();
        _time = 0f;
        _pendingState = -1;
        _triggers.Clear();
    }

    private void EnterState(int index, float normalizedTime)
    {
        _current = index;
        _time = normalizedTime * _states[index].Length;
    }

    private void TakeTransition()
    {
        List<AnimatorTransition> transitions = Transitions;
        // Transitions from any state come first, then those of the current state, each in list order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                AnimatorTransition t = transitions[i];
                int to = _transitionTargets[i];
                if (to < 0 || t.IsFromAnyState != (pass == 0)) continue;
                if (pass == 1 && !string.Equals(t.From, _states[_current].Name, StringComparison.Ordinal)) continue;
                if (t.Trigger.Length > 0)
                {
                    if (!IsTriggerSet(t.Trigger)) continue;
                    ResetTrigger(t.Trigger);
                }
                else if (t.ExitTime < 0f || NormalizedTime < t.ExitTime)
                {
                    continue;
                }
                EnterState(to, 0f);
                return;
            }
        }
    }

    private void Apply()
    {
        AnimatorState state = _states[_current];
        float length = state.Length;
        float t = state.Loop ? _time - MathF.Floor(_time / length) * length : Math.Clamp(_time, 0f, length);
        Action<float>?[] setters = _setters![_current];
        List<AnimatorTrack> tracks = state.Tracks;
        for (int i = 0; i < setters.Length; i++)
            setters[i]?.Invoke(tracks[i].Curve.Evaluate(t));
    }

    private void Bind()
    {
        List<AnimatorState> states = States;
        _setters = new Action<float>?[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            List<AnimatorTrack> tracks = states[s].Tracks;
            var setters = new Action<float>?[tracks.Count];
            for (int i = 0; i < tracks.Count; i++)
            {
                setters[i] = PropertyBinder.Bind(SceneObject, tracks[i], out string? error);
                if (error is not null)
                    Log.Warning($"Animator on '{SceneObject.Path}', state '{states[s].Name}': track {i} is not bound ({error}).");
            }
            _setters[s] = setters;
        }

        List<AnimatorTransition> transitions = Transitions;
        _transitionTargets = new int[transitions.Count];
        for (int i = 0; i < transitions.Count; i++)
        {
            AnimatorTransition t = transitions[i];
            int to = FindState(t.To);
            if (to < 0) Log.Warning($"Animator on '{SceneObject.Path}': transition {i} goes to an unknown state '{t.To}'.");
            else if (t.Trigger.Length == 0 && t.ExitTime < 0f) Log.Warning($"Animator on '{SceneObject.Path}': transition {i} has neither a trigger nor an exit time.");
            _transitionTargets[i] = to;
        }
    }

    private int DefaultIndex()
    {
        if (States.Count == 0) return -1;
        if (_defaultState.Length == 0) return 0;
        int i = FindState(_defaultState);
        return i < 0 ? 0 : i;
    }

    private int FindState(string name)
    {
        List<AnimatorState> states = States;
        for (int i = 0; i < states.Count; i++)
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal)) return i;
        // "Layer.State": the part after the layer name.
        int dot = name.LastIndexOf('.');
        if (dot >= 0)
        {
            string shortName = name[(dot + 1)..];
            for (int i = 0; i < states.Count; i++)
                if (string.Equals(states[i].Name, shortName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    void IRuntimeRegistered.OnRegistered(Runtime runtime)
    {
        _system = runtime.GetSystem<AnimatorSystem>();
        _system?.Add(this);
    }

    void IRuntimeRegistered.OnUnregistered(Runtime runtime)
    {
        _system?.Remove(this);
        _system = null;
    }
}
