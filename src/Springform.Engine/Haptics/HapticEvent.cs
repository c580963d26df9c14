namespace Springform.Engine;

/// <summary>
/// One haptic effect asked of the library: a preset, or a clip by name, with its strength and length.
/// <see cref="Felt"/> is false when the global switch was off, so nothing was felt.
/// </summary>
public readonly record struct HapticEvent(HapticEventKind Kind, HapticPreset Preset, string ClipName, float Intensity, float Duration, bool Felt, int Frame)
{
    public override string ToString() => Kind == HapticEventKind.Preset ? "preset " + Preset : "clip " + ClipName;
}

public enum HapticEventKind
{
    Preset,
    Clip,
}
