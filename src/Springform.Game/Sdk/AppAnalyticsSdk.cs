namespace Springform.Game.Sdk;

/// <summary>The analytics events the game reports. No provider is behind them yet: calls do nothing.</summary>
public sealed class AppAnalyticsSdk
{
    public void MainMenuLoaded() { }

    public void GameplayStarted() { }

    public void LevelStarted(int levelNumber) { }

    public void LevelCompleted() { }

    public void LevelFailed() { }

    public void TrackDesignerEvent(string eventName) { }

    public void SuggestedRewardedAd(string placementName) { }

    public void SuggestedRewardedAdTriggered(string placementName) { }
}
