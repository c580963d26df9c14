using Springform.Engine;
using Springform.Game.Data;

namespace Springform.Desktop;

/// <summary>
/// A desktop has no vibration motor, so a haptic effect that is felt shakes the camera a little
/// instead: stronger effects shake harder, all of them briefly. It follows the vibration setting
/// as the haptics do.
/// </summary>
internal sealed class HapticShake : IDisposable
{
    public const float MinAmplitude = 0.04f;
    public const float MaxAmplitude = 0.16f;
    public const float MinDuration = 0.12f;
    public const float MaxDuration = 0.3f;

    private readonly Runtime _runtime;
    private readonly Action<HapticEvent> _handler;

    public HapticShake(Runtime runtime)
    {
        _runtime = runtime;
        _handler = OnEffect;
        if (runtime.GetSystem<HapticsSystem>() is { } haptics) haptics.EffectPlayed += _handler;
    }

    private void OnEffect(HapticEvent e)
    {
        if (AppData.IsCreated && !AppData.Settings.WithVibration.Value) return;
        CameraRig? rig = _runtime.GetSystem<CameraRig>();
        if (rig is null) return;
        (float amplitude, float duration) = ShakeFor(e);
        rig.Shake(amplitude, duration);
    }

    /// <summary>The shake for an effect: its intensity (0..1) scales the amplitude, its length is kept within a short range.</summary>
    internal static (float Amplitude, float Duration) ShakeFor(HapticEvent e)
    {
        float intensity = Math.Clamp(e.Intensity, 0f, 1f);
        float amplitude = MinAmplitude + (MaxAmplitude - MinAmplitude) * intensity;
        float duration = Math.Clamp(e.Duration * 2f, MinDuration, MaxDuration);
        return (amplitude, duration);
    }

    public void Dispose()
    {
        if (_runtime.GetSystem<HapticsSystem>() is { } haptics) haptics.EffectPlayed -= _handler;
    }
}
