namespace Springform.Game.Sdk;

/// <summary>The ad formats the game knows. No provider is behind them yet: calls do nothing, events never fire.</summary>
public sealed class AppAdsSdk
{
    public event Action onRewardedVideoAdRewardedEvent
    {
        add { }
        remove { }
    }

    public event Action onInterstitialAdOpenedEvent
    {
        add { }
        remove { }
    }

    public event Action onBannerAdLoadedEvent
    {
        add { }
        remove { }
    }

    public void ShowInterstitial(string placement) { }

    public void ShowReward(string placement) { }

    public void ShowBanner() { }

    public void LoadBanner() { }

    public void HideBanner() { }
}
