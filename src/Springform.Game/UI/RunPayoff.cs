using System.Globalization;
using Springform.Engine;
using Springform.Game.Data;
using Springform.Game.Gameplay;

namespace Springform.Game.UI;

/// <summary>
/// The completed screen's account of the run: cakes completed, the best factor reached and the
/// score, which counts up from 0 when the screen first shows. Whatever the run has scored by then is
/// added to the saved coins, and so is anything the last pieces still add while it shows.
/// </summary>
public sealed class RunPayoff : Component
{
    [SerializeField] private TextLabel? _cakes;
    [SerializeField] private TextLabel? _highest;
    [SerializeField] private TextLabel? _score;
    [SerializeField] private float _countUpSeconds = 1.2f;

    private float _elapsed;
    // What the labels show, so a label's text is only rebuilt when its number changes.
    private int _shownCakes = -1;
    private int _shownHighest = -1;
    private int _shownScore = -1;

    /// <summary>The score the label shows at this moment of the count-up.</summary>
    public int DisplayedScore { get; private set; }

    // Every end-block entry shows the screen again; the count-up runs once, from the first showing.
    protected override void OnEnable() => Refresh();

    // Unscaled: the count-up runs whatever the game's time scale does on this screen.
    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        RunResult? result = GameController.Instance?.Result;
        if (result is null) return;
        Bank(result);
        float t = _countUpSeconds > 0f ? Math.Clamp(_elapsed / _countUpSeconds, 0f, 1f) : 1f;
        // Fast first, slowing into the final number.
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        DisplayedScore = t >= 1f ? result.Score : (int)(result.Score * eased);
        Show(_cakes, result.CakesCompleted, ref _shownCakes, "");
        Show(_highest, result.HighestFactor, ref _shownHighest, "x");
        Show(_score, DisplayedScore, ref _shownScore, "");
    }

    private static void Bank(RunResult result)
    {
        if (!AppData.IsCreated) return;
        int due = result.TakeUnbanked();
        if (due == 0) return;
        DataItem<int> coins = AppData.User.Coins;
        coins.Value = (int)Math.Min(int.MaxValue, (long)coins.Value + due);
    }

    private static void Show(TextLabel? label, int value, ref int shown, string prefix)
    {
        if (label is null || value == shown) return;
        shown = value;
        label.Text = prefix.Length > 0 && value == 0 ? "-" : prefix + value.ToString(CultureInfo.InvariantCulture);
    }
}
