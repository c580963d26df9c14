/*
 * Update carries a piece forward or flies it to its SelectedPlate, while OnTriggerEnter sorts what
 * it touched by tag. Factories lead to AddIngredient or StackUpIngredient, the finish line to
 * GameController.VerifyCake, obstacles to KnockOut, and end blocks to EnterEndBlock, which picks
 * the plate that starts the flight. Verification reads StackedIngredients, which for a piece
 * begins with the piece itself, followed by its tops. Several calls go by method name, so renaming
 * those methods breaks them.
 */
using System.Collections;
using Springform.Engine;
using Springform.Game.Audio;
using Springform.Game.UI;

namespace Springform.Game.Gameplay;

/// <summary>
/// One piece of the row (and the mould, tagged "Form"): registers as the bottom layer of its own
/// cake, advances with the runner, reacts to factories, the finish line, obstacles and end blocks,
/// and at an end block flies onto a multiplier plate.
/// </summary>
public sealed class IngredientBehavior : Component
{
    private const float FlightSpeed = 10f;

    public SceneObject? Player;
    public List<SceneObject> StackedIngredients = [];
    public int IngredientNumber;
    public float Offset;
    public float PlayerSpeed;
    [SerializeField] private bool NormalMovement = true;
    public bool HasFinished;
    public SceneObject? SelectedPlate;
    private Rigidbody? rig;
    public bool PerfectCake;
    [SerializeField] private bool AlreadyVerify;
    public SceneObject? DustEffect;
    private int _landedFactor;
    private bool _landed;

    public SceneObject? player { set => Player = value; }
    public bool normalMovement { get => NormalMovement; set => NormalMovement = value; }
    public bool alreadyVerify { get => AlreadyVerify; set => AlreadyVerify = value; }
    public Rigidbody? Rig => rig;

    protected override void OnEnable()
    {
        // The mould returns before adding itself, so it does not count as a layer of its own cake.
        if (CompareTag("Form")) return;
        GameController? gc = GameController.Instance;
        PathFollower? follower = gc?.moveController?.GetComponent<PathFollower>();
        PlayerSpeed = follower?.Speed ?? 0f;
        StackedIngredients.Add(SceneObject);
        Player = gc?.player;
        rig = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        // Flying goes first because it sets HasFinished, which keeps the forward step of the same
        // frame from pushing the piece off its path.
        FlyToPlate();
        IngredientMovement();
    }

    private void IngredientMovement()
    {
        if (!CompareTag("BaseOfCake") || !NormalMovement || HasFinished) return;
        Vec3 p = Transform.Position;
        Transform.Position = new Vec3(p.X + PlayerSpeed * Time.DeltaTime, p.Y, p.Z);
    }

    private void FlyToPlate()
    {
        if (SelectedPlate is null) return;
        HasFinished = true;
        // At 10 units a second, a plate 2 units away is reached in 0.2 s. This goes on after
        // landing, so the piece stays on its plate.
        Transform.Position = Vectors.MoveTowards(Transform.Position, SelectedPlate.Transform.Position, FlightSpeed * Time.DeltaTime);
        Stack()?.RemoveCake(SceneObject);
        // The exact comparison needs the last step to end on the plate's own position; _landed
        // limits the feedback to once per piece.
        if (!_landed && Transform.Position == SelectedPlate.Transform.Position)
        {
            _landed = true;
            RunFeedback.Instance?.PlateLanding(SceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject o = other.SceneObject;
        AddIngredient(o);
        StackUpIngredient(o);
        if (o.CompareTag("FinalLine") && GameController.Instance is { } gc)
        {
            // VerifyCake sets PerfectCake on this component, so it must run before the reads
            // below.
            gc.VerifyCake(SceneObject);
            RunFeedback.Instance?.CakeJudged(PerfectCake, isMould: CompareTag("Form"));
            // The mould's cakes are counted when it fills; at the line it is only judged again.
            if (PerfectCake && !CompareTag("Form")) gc.Result.CakeCompleted();
        }
        if (o.CompareTag("Obstacle") && !CompareTag("Form"))
        {
            KnockOut();
            RunFeedback.Instance?.KnockedOut(SceneObject, bySaw: o.GetComponent<SawBehavior>() is not null);
        }
        if (o.CompareTag("EndLevelBlock")) EnterEndBlock(o);
    }

    private void AddIngredient(SceneObject Factory)
    {
        if (!Factory.CompareTag("Factory")) return;
        FactoryBehavior? factory = Factory.GetComponent<FactoryBehavior>();
        if (factory is null || factory.factoryType != FactoryBehavior.FactoryType.Ingredient) return;
        Collider? collider = Factory.GetComponent<Collider>();
        // Turned off at the first contact so that the pieces behind do not set off the same
        // factory again. Top factories keep their collider, since each piece may take a top there.
        if (collider is not null) collider.Enabled = false;
        if (factory.Ingredient is not null) Stack()?.AddIngredient(factory.Ingredient);
        Factory.GetComponent<Animator>()?.SetTrigger("Touched");
        VibrationManager.Instance?.PickItem();
    }

    private void StackUpIngredient(SceneObject Factory)
    {
        if (!Factory.CompareTag("Factory")) return;
        FactoryBehavior? factory = Factory.GetComponent<FactoryBehavior>();
        if (factory is null) return;
        // One layer means the bare piece, two the piece with its first top, so an ultimate top is
        // refused until a plain one is on.
        if (factory.factoryType == FactoryBehavior.FactoryType.CakeTop && StackedIngredients.Count == 1)
        {
            AddTop(factory.CakeTop);
            VibrationManager.Instance?.PickItem();
        }
        if (factory.factoryType == FactoryBehavior.FactoryType.CakeUltimateTop && StackedIngredients.Count == 2)
        {
            AddTop(factory.CakeUltimateTop);
            Factory.GetComponentInChildren<Animator>()?.SetTrigger("Touched");
            VibrationManager.Instance?.PickItem();
        }
    }

    private void AddTop(SceneObject? template)
    {
        if (template is null) return;
        // With Offset 0.3 the first top sits 0.3 above the piece and the second 0.6. A missing
        // template returns earlier and leaves the number alone.
        IngredientNumber++;
        Vec3 p = Transform.Position;
        SceneObject top = SceneManager.Instantiate(template, new Vec3(p.X, p.Y + Offset * IngredientNumber, p.Z), System.Numerics.Quaternion.Identity);
        Collider? c = top.GetComponent<Collider>();
        if (c is not null) c.Enabled = false;
        top.SetParent(SceneObject, worldPositionStays: true);
        StackedIngredients.Add(top);
        RunFeedback.Instance?.TopStacked(top);
    }

    private void KnockOut()
    {
        // The piece leaves Cake during this call but is hidden only after 0.5 s, so its dust can
        // be seen. GiveNewPosition is scheduled on the row with the same delay, then closes the
        // gap and recounts the pieces.
        StartRoutine("LoseCake");
        AlligneCake? stack = Stack();
        stack?.EnableForm();
        stack?.GetComponentInChildren<RunnerPose>()?.Knocked();
        DecreaseAllignNumber();
        stack?.Invoke("GiveNewPosition", 0.5f);
        stack?.ReconnectSpringCakes(SceneObject);
        StackedIngredients.Remove(SceneObject);
    }

    private IEnumerator LoseCake()
    {
        DustEffect?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        SceneObject.SetActive(false);
    }

    private void DecreaseAllignNumber()
    {
        AlligneCake? stack = Stack();
        if (stack is not null) stack.IngredientNumber--;
    }

    private void EnterEndBlock(SceneObject block)
    {
        SpringJoint? joint = GetComponent<SpringJoint>();
        // Left in place, the spring would pull on the piece during its flight; making the body
        // kinematic below keeps forces from moving it.
        if (joint is not null) SceneManager.Destroy(joint);
        GameController? gc = GameController.Instance;
        if (gc is not null) gc.lastEnding = block;
        gc?.StopHorizontalMovement();
        // The mould takes no plate: it schedules the completed screen itself and leaves before one
        // is chosen.
        if (CompareTag("Form"))
        {
            CanvasManager.Instance?.Invoke("ActiveCompletedLevel", 3f);
            gc?.ChangeCamera();
            return;
        }
        if (rig is not null) rig.IsKinematic = true;
        SelectPlateToFly(block);
    }

    private void SelectPlateToFly(SceneObject PlatesHolder)
    {
        Multiplier? multiplier = PlatesHolder.GetComponent<Multiplier>();
        if (multiplier is not null)
        {
            List<SceneObject> plates = multiplier.AvailablePlates;
            int i = 0;
            while (i < plates.Count)
            {
                SelectedPlate = plates[i];
                plates.RemoveAt(i);
                i++;
            }
            // An empty plate list leaves i at 0: the piece keeps the plate it had, if any, and no
            // landing is credited.
            if (i > 0 && GameController.Instance is { } gc)
            {
                // A piece counts once, at the block whose plate it ends on.
                gc.Result.Landed(_landedFactor, multiplier.ValueToMultiply);
                // Kept as the earlier factor for the next block: taking plates at 2 and then 3
                // passes (0, 2), then (2, 3).
                _landedFactor = multiplier.ValueToMultiply;
            }
        }
        CanvasManager.Instance?.Invoke("ActiveCompletedLevel", 3f);
        GameController.Instance?.ChangeCamera();
    }

    private AlligneCake? Stack() => Player?.GetComponent<AlligneCake>();
}
