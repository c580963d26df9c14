using Springform.Engine;
using Springform.Game.Core;
using Springform.Game.Data;

namespace Springform.Game.Audio;

/// <summary>
/// The game's named haptic effects. Each names an authored clip for iOS, one for Android and a
/// preset for Android; the player's vibration setting is read on every effect, so a change applies
/// at the next one. Clips are looked up by name among those assigned in the scene.
/// </summary>
public sealed class VibrationManager : Singleton<VibrationManager>
{
    [SerializeField] private HapticClip?[] hapticClips = [];

    public void Tap()
    {
    }

    public void PickItem() => _vibrate("Body1", "Kick1", HapticPreset.Selection);

    public void PickItem2() => _vibrate("Button2", "Button2", HapticPreset.Selection);

    public void PickItem3() => _vibrate("Wood1", "Beep2", HapticPreset.MediumImpact);

    public void BoostOfSpeed() => _vibrate("Boost1", "Hover2", HapticPreset.Success);

    public void TouchTheGround() => _vibrate("FootstepGrass1", "CombatPunch1", HapticPreset.Warning);

    public void Shot() => _vibrate("PistolFire1", "Keyboard2", HapticPreset.MediumImpact);

    public void SomethingWrong() => _vibrate("CameraShutter1", "CameraShutter1", HapticPreset.Failure);

    private void _vibrate(string ios, string androidH, HapticPreset android)
    {
        if (!AppData.Settings.WithVibration.Value) return;
        string clipName = ios;
        // Android plays its own clip when the library's switch is on, and falls back to the preset
        // otherwise; every other platform (iOS, the desktop) plays the iOS clip.
        if (Engine.Application.Platform == RuntimePlatform.Android)
        {
            if (Haptics.HapticsEnabled) clipName = androidH;
            else Haptics.PlayPreset(android);
        }
        HapticClip? clip = _getHapticClip(clipName);
        if (clip is not null) Haptics.PlayClip(clip);
    }

    private HapticClip? _getHapticClip(string name)
    {
        for (int i = 0; i < hapticClips.Length; i++)
        {
            HapticClip? clip = hapticClips[i];
            if (clip is not null && string.Equals(clip.Name, name, StringComparison.Ordinal)) return clip;
        }
        AppLogs.Warning("Haptic clip \"" + name + "\" not found.");
        return null;
    }
}
