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

    /// <summary>How many effects <see cref="Played"/> keeps; the oldest go first.</summary>
    public const int RecordCapacity = 256;

    public bool HapticsEnabled { get; set; } = true;

    /// <summary>The latest effects asked for (at most <see cref="RecordCapacity"/>), oldest first.</summary>
    public List<HapticEvent> Played { get; } = [];

    /// <summary>Raised for every effect that is felt (the switch is on).</summary>
    public event Action<HapticEvent>? EffectPlayed;

    internal void Record(HapticEvent e)
    {
        // A long session must not grow the record without bound.
        if (Played.Count >= RecordCapacity) Played.RemoveAt(0);
        Played.Add(e with { Frame = _runtime.Clock.FrameCount });
        if (e.Felt) EffectPlayed?.Invoke(Played[^1]);
    }
}
