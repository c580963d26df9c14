/*
 * Checks the game's SDK facades by loading the "Sdk" scene into a LevelHost and reading back
 * static state. AppSdk is expected to stay silent: its calls raise no event and log no line, and
 * its ads and analytics objects keep their identity. SocialSdk is expected to count activations,
 * which the tests drive through SetApplicationPaused. The last test reads the frame rate that
 * loading the scene leaves behind on a given platform.
 */
using Springform.Engine;
using Springform.Game.Sdk;
using Springform.Game.Tests.Level;

namespace Springform.Game.Tests.Sdk;

public sealed class SdkTests
{
    [Fact]
    public void Facade_calls_and_events_do_nothing()
    {
        using var game = new LevelHost();
        // One counter serves all four events, so a single raise of one of them, even while the
        // scene loads, fails the test.
        int raised = 0;
        void Handler() => raised++;
        AppSdk.onInitialized += Handler;
        AppSdk.ads.onBannerAdLoadedEvent += Handler;
        AppSdk.ads.onInterstitialAdOpenedEvent += Handler;
        AppSdk.ads.onRewardedVideoAdRewardedEvent += Handler;
        long linesBefore = game.Runtime.Log.TotalLines;
        AppAdsSdk ads = AppSdk.ads;
        AppAnalyticsSdk analytics = AppSdk.analytics;

        game.Load("Sdk");
        // Null really reaches the facade: the ! below only quiets the compiler.
        foreach (string? arg in new[] { "level_end", "", null })
        {
            AppSdk.ads.ShowInterstitial(arg!);
            AppSdk.ads.ShowReward(arg!);
            AppSdk.analytics.TrackDesignerEvent(arg!);
            AppSdk.analytics.SuggestedRewardedAd(arg!);
            AppSdk.analytics.SuggestedRewardedAdTriggered(arg!);
        }
        AppSdk.ads.ShowBanner();
        AppSdk.ads.LoadBanner();
        AppSdk.ads.HideBanner();
        AppSdk.analytics.MainMenuLoaded();
        AppSdk.analytics.GameplayStarted();
        AppSdk.analytics.LevelStarted(int.MinValue);
        AppSdk.analytics.LevelCompleted();
        AppSdk.analytics.LevelFailed();
        // Ten frames let work that was put off to a later frame show up in the counts.
        game.Host.Step(10);
        AppSdk.onInitialized -= Handler;

        Assert.Equal(0, raised);
        Assert.Equal(linesBefore, game.Runtime.Log.TotalLines);
        // The facade objects outlive the scene load: never replaced.
        Assert.Same(ads, AppSdk.ads);
        Assert.Same(analytics, AppSdk.analytics);
    }

    [Fact]
    public void Activations_are_recorded_after_the_start_and_on_each_resume_only()
    {
        using var game = new LevelHost();
        game.Load("Sdk");
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(1, SocialSdk.ActivationCount);

        game.Runtime.SetApplicationPaused(true);
        game.Host.Step();
        Assert.Equal(1, SocialSdk.ActivationCount);

        game.Runtime.SetApplicationPaused(false);
        game.Host.Step();
        // No frame runs after this second resume, so SetApplicationPaused(false) has to record the
        // activation before it returns: 1 from the start, 2 and 3 from the resumes.
        game.Runtime.SetApplicationPaused(true);
        game.Runtime.SetApplicationPaused(false);
        Assert.Equal(3, SocialSdk.ActivationCount);
    }

    [Fact]
    public void An_sdk_that_does_not_start_records_nothing()
    {
        using var game = new LevelHost();
        // Has to come before Load, since initialization is already over when Load returns.
        SocialSdk.FailInitialization = true;
        game.Load("Sdk");

        game.Runtime.SetApplicationPaused(true);
        game.Runtime.SetApplicationPaused(false);

        Assert.False(SocialSdk.IsInitialized);
        Assert.Equal(0, SocialSdk.ActivationCount);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, 60)]
    [InlineData(RuntimePlatform.Android, 30)]
    [InlineData(RuntimePlatform.Desktop, 30)]
    public void Only_ios_gets_sixty_frames_per_second(RuntimePlatform platform, int expected)
    {
        using var game = new LevelHost(platform: platform);
        game.Load("Sdk");

        Assert.Equal(expected, game.Runtime.Application.TargetFrameRate);
    }
}
