namespace Springform.Engine;

/// <summary>
/// The haptics state of one runtime behind the static <see cref="Haptics"/>: the enabled switch and
/// the record of effects played. Also teaches the asset database to load haptic clips.
/// </summary>
public sealed class HapticsSystem : EngineSystem
{
    private readonly Runtime _runtime;

    public HapticsSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Assets.RegisterLoader(typeof(HapticClip), HapticClip.LoadJson);
    }

    public bool HapticsEnabled { get; set; } = true;

    /// <summary>Every effect played so far, oldest first.</summary>
    public List<HapticEvent> Played { get; } = [];

    internal void Record(HapticEvent e)
    {
        Played.Add(e with { Frame = _runtime.Clock.FrameCount });
    }
}
