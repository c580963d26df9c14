using Springform.Engine;

namespace Springform.Game.Sdk;

/// <summary>Starts the social-network SDK and tells it each time the app is activated: once after the start, then at every return to the foreground.</summary>
public sealed class Analytics : Component
{
    protected override void Awake()
    {
        if (Engine.Application.Platform == RuntimePlatform.IPhonePlayer) Engine.Application.TargetFrameRate = 60;
        SocialSdk.Init(_initCallback);
    }

    private void _initCallback()
    {
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) return;
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
    }
}
