namespace Springform.Engine;

/// <summary>
/// A stand-in for a social-network SDK: it can be initialised, says whether it is, and records app
/// activations. Nothing leaves the process; activations are kept so tests and the debug console can
/// see them.
/// <para>
/// Initialisation completes at once: <see cref="Init"/> runs its completion callback before it
/// returns. The state belongs to the current runtime and survives its scene loads; a second
/// <see cref="Init"/> completes again and runs its callback again. <see cref="Reset"/> forgets everything.
/// </para>
/// </summary>
public static class SocialSdk
{
    private static SocialSdkState S => Runtime.Current.Service<SocialSdkState>();

    public static bool IsInitialized => S.IsInitialized;

    /// <summary>How many activations were recorded since the last <see cref="Reset"/>.</summary>
    public static int ActivationCount => S.ActivationFrames.Count;

    /// <summary>The frame number of each recorded activation, oldest first.</summary>
    public static IReadOnlyList<int> ActivationFrames => S.ActivationFrames;

    /// <summary>When set, <see cref="Init"/> still runs its callback but the SDK stays uninitialised (a failed start).</summary>
    public static bool FailInitialization
    {
        get => S.FailInitialization;
        set => S.FailInitialization = value;
    }

    public static void Init(Action? onInitComplete = null)
    {
        SocialSdkState s = S;
        if (!s.FailInitialization) s.IsInitialized = true;
        onInitComplete?.Invoke();
    }

    /// <summary>Records one app activation; ignored until the SDK is initialised.</summary>
    public static void ActivateApp()
    {
        SocialSdkState s = S;
        if (!s.IsInitialized) return;
        s.ActivationFrames.Add(Runtime.Current.Clock.FrameCount);
    }

    /// <summary>Back to the state of a fresh runtime.</summary>
    public static void Reset()
    {
        SocialSdkState s = S;
        s.IsInitialized = false;
        s.FailInitialization = false;
        s.ActivationFrames.Clear();
    }

    private sealed class SocialSdkState
    {
        public bool IsInitialized;
        public bool FailInitialization;
        public readonly List<int> ActivationFrames = [];
    }
}
