namespace Springform.Engine;

/// <summary>
/// The haptics library: preset patterns, authored clips and a global enabled switch. Every request is
/// recorded (<see cref="Played"/>, with whether it was felt); while the switch is on it is also raised
/// through <see cref="HapticsSystem.EffectPlayed"/>, which a host hooks to make it felt (the desktop shakes the camera).
/// The state belongs to the current runtime's <see cref="HapticsSystem"/>; without one nothing is recorded.
/// </summary>
public static class Haptics
{
    private static readonly IReadOnlyList<HapticEvent> Nothing = [];

    private static HapticsSystem? System => Runtime.HasCurrent ? Runtime.Current.GetSystem<HapticsSystem>() : null;

    /// <summary>The library's global switch (on by default).</summary>
    public static bool HapticsEnabled
    {
        get => System?.HapticsEnabled ?? false;
        set
        {
            if (System is { } s) s.HapticsEnabled = value;
        }
    }

    /// <summary>The effects asked for in the current runtime, oldest first.</summary>
    public static IReadOnlyList<HapticEvent> Played => System?.Played ?? Nothing;

    public static void PlayPreset(HapticPreset preset)
    {
        (float intensity, float duration) = preset switch
        {
            HapticPreset.Selection => (0.2f, 0.03f),
            HapticPreset.Success => (0.5f, 0.15f),
            HapticPreset.Warning => (0.6f, 0.2f),
            HapticPreset.Failure => (0.8f, 0.25f),
            HapticPreset.LightImpact => (0.3f, 0.05f),
            HapticPreset.MediumImpact => (0.5f, 0.08f),
            HapticPreset.HeavyImpact => (0.9f, 0.12f),
            _ => (0.5f, 0.1f),
        };
        Raise(new HapticEvent(HapticEventKind.Preset, preset, "", intensity, duration, true, 0));
    }

    public static void PlayClip(HapticClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Raise(new HapticEvent(HapticEventKind.Clip, default, clip.Name, clip.Intensity, clip.Duration, true, 0));
    }

    private static void Raise(HapticEvent e)
    {
        HapticsSystem? s = System;
        if (s is null) return;
        s.Record(e with { Felt = s.HapticsEnabled });
    }
}
