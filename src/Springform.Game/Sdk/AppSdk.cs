using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Sdk;

/// <summary>
/// The game's one door to advertising and analytics. The providers behind it are not wired yet, so
/// every operation is accepted and does nothing, and no event is ever raised.
/// </summary>
public sealed class AppSdk : Singleton<AppSdk>
{
    [SerializeField] private bool showBannerAtStart;

    public static readonly AppAdsSdk ads = new();

    public static readonly AppAnalyticsSdk analytics = new();

    /// <summary>Announces that the providers are ready. Keeps no handlers until a provider exists.</summary>
    public static event Action onInitialized
    {
        add { }
        remove { }
    }

    protected override void Awake()
    {
        onInitialized += _onInitialized;
    }

    private void _onInitialized()
    {
        if (showBannerAtStart) ads.ShowBanner();
    }
}
