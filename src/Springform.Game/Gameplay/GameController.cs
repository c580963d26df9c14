using Springform.Engine;
using Springform.Game.Core;
using Springform.Game.Data;
using Springform.Game.UI;

namespace Springform.Game.Gameplay;

/// <summary>
/// The run's controller: frozen until the first touch, picks the level's recipe, judges made cakes
/// against it, switches the camera at the end blocks and brings the runner to a halt once the level
/// end has been passed and the row is empty.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    public SceneObject? Player;
    public SceneObject? MoveController;
    public SceneObject? MovementController;
    public SceneObject? HorizontalSpeedController;
    public SceneObject? Canvas;
    public VirtualCamera? DefaultCam;
    public VirtualCamera? SecondCam;
    public SceneObject[] CakeToConstruct = [];
    public SceneObject[] HudOfCakes = [];
    public List<SceneObject> IngredientsToCollect = [];
    public int CakeCompleted;

    /// <summary>What this run has earned (the completed screen shows it).</summary>
    public RunResult Result { get; } = new();
    // Raised when the first touch starts the run; the scene binds the level's resume to it.
    [SerializeField] private SceneEvent _onRunStarted = new();
    private bool hasStarted;
    private bool _touchOnUI;
    private bool hasFinished;
    private SceneObject? LastEnding;

    private AlligneCake? _stack;
    private Move? _movementMove;
    private PathFollower? _movementFollower;

    public bool HasFinished { get => hasFinished; set => hasFinished = value; }
    public bool HasStarted => hasStarted;
    public SceneObject? player { get => Player; set => Player = value; }
    public SceneObject? moveController { get => MoveController; set => MoveController = value; }
    public SceneObject? lastEnding { get => LastEnding; set => LastEnding = value; }

    // Frozen from the scene's creation on: a time scale set only before the first Update would
    // still let that first frame run at full speed, since a frame takes its time before any Start.
    protected override void Awake() => Time.TimeScale = 0f;

    protected override void Start()
    {
        Time.TimeScale = 0f;
        GetIngredientsForRightCake();
    }

    protected override void Update()
    {
        StartGame();
        StopMovement();
    }

    private void GetIngredientsForRightCake()
    {
        int level = AppData.User.Level.Value;
        int k = level % 2 == 0 ? 2 : 1;
        HudOfCakes[k].SetActive(true);
        SceneObject model = CakeToConstruct[k];
        for (int i = 0; i < model.Children.Count; i++) IngredientsToCollect.Add(model.Children[i]);
    }

    public SceneEvent OnRunStarted => _onRunStarted;

    private void StartGame()
    {
        if (hasStarted) return;
        if (Input.TouchCount == 0)
        {
            _touchOnUI = false;
            return;
        }
        // A touch that lands on a control of the start screen (the settings button) is that
        // control's, for its whole life: it must not start the run under the player's finger.
        Touch touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) _touchOnUI = UIEventSystem.PointerOverUI;
        if (_touchOnUI) return;
        Time.TimeScale = 1f;
        hasStarted = true;
        CanvasManager.Instance?.DeactiveStartLevel();
        Canvas?.SetActive(true);
        _onRunStarted.Invoke();
    }

    public void VerifyCake(SceneObject CakeMade)
    {
        IngredientBehavior made = CakeMade.GetComponent<IngredientBehavior>()!;
        List<SceneObject> layers = made.StackedIngredients;
        for (int i = 0; i < IngredientsToCollect.Count; i++)
        {
            if (IngredientsToCollect.Count != layers.Count)
            {
                made.PerfectCake = false;
                if (CakeCompleted > 0) CakeCompleted--;
                Log.Info("Bolo descartado por não ter todos os ingredientes");
                return;
            }
            IngredientBehavior recipePiece = IngredientsToCollect[i].GetComponent<IngredientBehavior>()!;
            if (recipePiece.alreadyVerify) continue;
            CakeIdentifier want = IngredientsToCollect[i].GetComponent<CakeID>()!.cakeIdentifier;
            CakeIdentifier have = layers[i].GetComponent<CakeID>()!.cakeIdentifier;
            if (want != have)
            {
                // A discarded cake must not read as perfect, whatever earlier layers gave it.
                made.PerfectCake = false;
                Log.Info("Bolo descartado por não ter todos ingredientes iguais");
                return;
            }
            made.PerfectCake = true;
            // The mould's layers may carry only an identifier; such a layer has no flag to keep.
            IngredientBehavior? madePiece = layers[i].GetComponent<IngredientBehavior>();
            if (madePiece is not null) madePiece.alreadyVerify = true;
            Log.Info("Bolo completo");
            CakeCompleted++;
        }
    }

    public void CheckCake()
    {
        AlligneCake? stack = Stack();
        if (stack is null) return;
        foreach (SceneObject piece in stack.Cake)
            for (int i = 0; i < piece.Children.Count; i++)
            {
                IngredientBehavior? layer = piece.Children[i].GetComponent<IngredientBehavior>();
                if (layer is not null) layer.alreadyVerify = true;
            }
    }

    public void StopMovement()
    {
        AlligneCake? stack = Stack();
        if (stack is not null && stack.Cake.Count > 0) return;
        if (!hasFinished) return;
        _movementFollower ??= MovementController?.GetComponent<PathFollower>();
        _movementMove ??= MovementController?.GetComponentInChildren<Move>(includeInactive: true);
        if (_movementFollower is null) return;
        float speed = _movementFollower.Speed;
        if (_movementMove is not null) _movementMove.SpeedHorizontal = 0f;
        // Stop at 0: a speed that is not a whole number would otherwise end negative and run the rig backwards.
        if (speed > 0f) _movementFollower.Speed = MathF.Max(0f, speed - 1f);
    }

    public void ChangeCamera()
    {
        if (DefaultCam is not null) DefaultCam.Priority = 0;
        if (SecondCam is not null) SecondCam.Priority = 1;
    }

    public void StopHorizontalMovement()
    {
        Move? move = HorizontalSpeedController?.GetComponent<Move>();
        if (move is not null) move.SpeedHorizontal = 0f;
    }

    private AlligneCake? Stack() => _stack ??= Player?.GetComponent<AlligneCake>();
}
