using Springform.Engine;
using Springform.Game.Localization;
using Springform.Game.Sdk;

namespace Springform.Game.UI;

/// <summary>The level label of the start screen: shows the current level number and reports that the start screen was shown.</summary>
public sealed class StartLevel : Component
{
    [SerializeField] private LocalizedText? LevelNumber;

    protected override void OnEnable()
    {
        LevelNumberText.Apply(LevelNumber!);
        AppSdk.analytics.MainMenuLoaded();
    }
}
