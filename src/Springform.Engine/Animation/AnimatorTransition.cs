namespace Springform.Engine;

/// <summary>
/// A move from one state (or from any state, when <see cref="From"/> is "") to <see cref="To"/>,
/// taken when <see cref="Trigger"/> is set, or, with no trigger, once the current state's normalized
/// time reaches <see cref="ExitTime"/>. A transition with neither never fires.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    [SerializeField] private string _from = "";
    [SerializeField] private string _to = "";
    [SerializeField] private string _trigger = "";
    [SerializeField] private float _exitTime = -1f;

    public string From { get => _from; set => _from = value ?? ""; }

    public string To { get => _to; set => _to = value ?? ""; }

    public string Trigger { get => _trigger; set => _trigger = value ?? ""; }

    /// <summary>Normalized time of the source state at which a trigger-less transition fires; below 0 for none.</summary>
    public float ExitTime { get => _exitTime; set => _exitTime = value; }

    public bool IsFromAnyState => _from.Length == 0;
}
