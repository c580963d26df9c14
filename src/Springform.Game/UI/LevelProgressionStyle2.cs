using Springform.Engine;

namespace Springform.Game.UI;

/// <summary>
/// A level-progress line with a player marker and a record marker, each slid along x by a fraction
/// (0 at the line's start; at 1 a marker sits half its own width short of the line's end).
/// </summary>
public sealed class LevelProgressionStyle2 : Component
{
    [SerializeField] private UIRect? _line;
    [SerializeField] private UIRect? _player;
    [SerializeField] private UIRect? _record;

    private float _playerValue;
    private float _recordValue;

    protected override void OnEnable()
    {
        float line = _line!.Rect.Width;
        _playerValue = line - 0.5f * _player!.Rect.Width;
        _recordValue = line - 0.5f * _record!.Rect.Width;
    }

    public void ChangeProgression(float percent) => _player!.AnchoredPosition = _getPosition(percent, _player, _playerValue);

    public void ChangeRecord(float percent) => _record!.AnchoredPosition = _getPosition(percent, _record, _recordValue);

    /// <summary>The player marker at the fraction of the way from <paramref name="startPosition"/> to <paramref name="endPosition"/>.</summary>
    public void ChangeProgression(float playerPosition, float endPosition, float startPosition) =>
        ChangeProgression(_fraction(playerPosition, endPosition, startPosition));

    public void ChangeRecord(float recordPosition, float endPosition, float startPosition) =>
        ChangeRecord(_fraction(recordPosition, endPosition, startPosition));

    private static float _fraction(float position, float endPosition, float startPosition)
    {
        float length = endPosition - startPosition;
        // A course of no length has no progress to show.
        return length == 0f ? 0f : (position - startPosition) / length;
    }

    private static Vec2 _getPosition(float percent, UIRect item, float value) =>
        new(Math.Clamp(percent, 0f, 1f) * value, item.AnchoredPosition.Y);
}
