using Springform.Engine;

namespace Springform.Game.Level;

/// <summary>
/// Counts a player's lives within one level, optionally capped. Reaching 0 is final: from then on
/// lives can be neither lost nor added. Nothing is saved; a reloaded scene counts afresh.
/// </summary>
public sealed class Life : Component
{
    [SerializeField] private int _startLifes = 3;
    [SerializeField] private bool _withMaxLife;
    [SerializeField] private int _maxLife = 3;

    [SerializeField] private SceneEvent _onGameOver = new();
    [SerializeField] private SceneEvent _onAddLife = new();
    [SerializeField] private SceneEvent _onLostLife = new();

    // Mirrors for a property panel; the counter alone writes them.
    private int _currentLifesWithoutMaxLife;
    private int _currentLifesWithMaxLife;

    private int _lifes;

    private readonly List<Action<int, bool>> _onChangeValue = [];

    /// <summary>Change notification; a handler is held at most once. The counter does not raise it itself.</summary>
    public event Action<int, bool> onChangeValue
    {
        add
        {
            if (value is not null && !_onChangeValue.Contains(value)) _onChangeValue.Add(value);
        }
        remove
        {
            if (value is not null) _onChangeValue.Remove(value);
        }
    }

    internal int ChangeValueSubscriberCount => _onChangeValue.Count;

    /// <summary>The current number of lives.</summary>
    public int Lifes => _lifes;

    public int CurrentLifesWithoutMaxLife => _currentLifesWithoutMaxLife;

    public int CurrentLifesWithMaxLife => _currentLifesWithMaxLife;

    private bool _isGameOver => _lifes == 0;

    private bool _withoutMaxLife => !_withMaxLife;

    private static bool _applicationIsPlaying => Engine.Application.IsPlaying;

    protected override void Start()
    {
        int n = _startLifes;
        if (_withMaxLife) n = Math.Min(n, _maxLife);
        _lifes = n;
        _updateLog();
    }

    public void LostLife(int qtd)
    {
        if (qtd < 1 || _isGameOver) return;
        _lifes = (int)Math.Max(0L, (long)_lifes - qtd);
        _updateLog();
        _onLostLife?.Invoke();
        _checkIfGameOver();
    }

    public void AddLife(int qtd)
    {
        if (qtd < 1 || _isGameOver) return;
        long n = Math.Min((long)_lifes + qtd, int.MaxValue);
        if (_withMaxLife) n = Math.Min(_maxLife, n);
        _lifes = (int)n;
        _updateLog();
        // Raised even when the cap left the count where it was.
        _onAddLife?.Invoke();
    }

    private void _checkIfGameOver()
    {
        if (_isGameOver) _onGameOver?.Invoke();
    }

    private void _updateLog()
    {
        _currentLifesWithoutMaxLife = _lifes;
        _currentLifesWithMaxLife = _lifes;
    }
}
