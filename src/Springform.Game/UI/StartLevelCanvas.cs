using Springform.Engine;
using Springform.Game.Localization;

namespace Springform.Game.UI;

/// <summary>The level label of a start screen: shows the current level number each time the screen is shown.</summary>
public sealed class StartLevelCanvas : Component
{
    [SerializeField] private LocalizedText? LevelNumber;

    protected override void OnEnable() => LevelNumberText.Apply(LevelNumber!);
}
