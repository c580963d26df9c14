using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>A flavour lying on the track: it disappears once the mould has driven through it.</summary>
public sealed class MouldPickup : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Form")) SceneObject.SetActive(false);
    }
}
