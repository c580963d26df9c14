using System.Collections;

namespace Springform.Engine.Tests.Core;

/// <summary>Writes every callback it gets to the <see cref="Journal"/>; hooks let a test act inside a pass.</summary>
internal sealed class LifecycleProbe : Component
{
    public string Id = "";

    /// <summary>Runs inside Update, after the journal line (delegates are neither loaded nor copied).</summary>
    public Action<LifecycleProbe>? OnUpdate;

    protected internal override void Awake() => Journal.Add(Id, "Awake");
    protected internal override void OnEnable() => Journal.Add(Id, "OnEnable");
    protected internal override void Start() => Journal.Add(Id, "Start");

    protected internal override void Update()
    {
        Journal.Add(Id, "Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add(Id, "LateUpdate");
    protected internal override void OnDisable() => Journal.Add(Id, "OnDisable");
    protected internal override void OnDestroy() => Journal.Add(Id, "OnDestroy");

    // Targets of delayed calls and routines started by name: private on purpose.
    private void F() => Journal.Add(Id, "F");
    private void G() => Journal.Add(Id, "G");

    private IEnumerator Wait()
    {
        Journal.Add(Id, "waiting");
        yield return new WaitForSeconds(0.1f);
        Journal.Add(Id, "resumed");
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            Journal.Add(Id, "tick");
            yield return null;
        }
    }
}
