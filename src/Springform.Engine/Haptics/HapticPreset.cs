namespace Springform.Engine;

/// <summary>The haptics library's preset patterns, with the numbers it identifies them by.</summary>
public enum HapticPreset
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
}
