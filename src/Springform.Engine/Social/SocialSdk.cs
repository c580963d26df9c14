namespace Springform.Engine;

/// <summary>
/// A stand-in for a social-network SDK: it can be initialised, says whether it is, and records app
/// activations. Nothing leaves the process; activations are kept here so tests and the debug
/// console can see them.
/// <para>
/// Initialisation completes at once: <see cref="Init"/> runs its completion callback before it
/// returns. Like a real SDK the state is process-wide and survives scene loads; a second
/// <see cref="Init"/> completes again and runs its callback again. <see cref="Reset"/> forgets everything.
/// </para>
/// </summary>
public static class SocialSdk
{
    private static readonly List<int> _activationFrames = [];

    public static bool IsInitialized { get; private set; }

    /// <summary>How many activations were recorded since the last <see cref="Reset"/>.</summary>
    public static int ActivationCount => _activationFrames.Count;

    /// <summary>The frame number of each recorded activation, oldest first (0 outside a runtime).</summary>
    public static IReadOnlyList<int> ActivationFrames => _activationFrames;

    /// <summary>When set, <see cref="Init"/> still runs its callback but the SDK stays uninitialised (a failed start).</summary>
    public static bool FailInitialization { get; set; }

    public static void Init(Action? onInitComplete = null)
    {
        if (!FailInitialization) IsInitialized = true;
        onInitComplete?.Invoke();
    }

    /// <summary>Records one app activation; ignored until the SDK is initialised.</summary>
    public static void ActivateApp()
    {
        if (!IsInitialized) return;
        _activationFrames.Add(Runtime.HasCurrent ? Runtime.Current.Clock.FrameCount : 0);
    }

    /// <summary>Back to the state of a fresh process.</summary>
    public static void Reset()
    {
        IsInitialized = false;
        FailInitialization = false;
        _activationFrames.Clear();
    }
}
