/*
 * Keeps the ordered list Cake, whose first piece hangs on the spring controller and whose later
 * ones are tied to a neighbour. AddIngredient appends a piece and ties it. On a knock-out
 * IngredientBehavior calls ReconnectSpringCakes at once and has GiveNewPosition run by name half a
 * second later, while RemoveCake only drops a piece that flies to a plate. Update polls the
 * children through EnableForm, and GameController halts the runner only once Cake is empty.
 */
using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The row of pieces on the runner: spawns pieces at the end of the row, ties each to the one
/// before it with a spring that weakens and damps more along the row, re-ties the row after a
/// knock-out and lays the survivors out again from the mould.
/// </summary>
public sealed class AlligneCake : Component
{
    public List<SceneObject> Cake = [];
    public SceneObject? Form;
    [SerializeField] private float OffsetX;
    [SerializeField] private SceneObject? SpringController;
    [SerializeField] private float ValueToDecreaseSpring;
    [SerializeField] private float ValueToIncreaseDamper;
    public int IngredientNumber;
    /// <summary>
    /// ConnectSpringCakes ties this object, so AddIngredient must set it and append it to Cake
    /// before calling.
    /// </summary>
    private SceneObject? childObject;
    private List<SceneObject> ActiveChildrensList = [];

    public float offsetX { get => OffsetX; set => OffsetX = value; }
    public List<SceneObject> ActiveChildrensList1 { get => ActiveChildrensList; set => ActiveChildrensList = value; }
    public SceneObject? ChildObject => childObject;

    protected override void Update() => EnableForm();

    protected override void OnTriggerEnter(Collider other)
    {
        GameController? gc = GameController.Instance;
        // EnterEndBlock moves lastEnding to the latest block touched, so the runner finishes on
        // reaching that one.
        if (gc is not null && gc.lastEnding is not null && ReferenceEquals(other.SceneObject, gc.lastEnding))
            gc.HasFinished = true;
    }

    public void AddIngredient(SceneObject Ingredient)
    {
        Vec3 at = Form?.Transform.Position ?? Vec3.Zero;
        // Searching from the end skips destroyed entries: with the last live piece at x 5 and
        // OffsetX 1.1, the new one appears at 6.1.
        for (int i = Cake.Count - 1; i >= 0; i--)
        {
            if (!Cake[i].IsAlive()) continue;
            Vec3 last = Cake[i].Transform.Position;
            at = new Vec3(last.X + OffsetX, last.Y, last.Z);
            break;
        }
        // When every entry is gone the loop above leaves the mould's position, as for an empty row.
        childObject = SceneManager.Instantiate(Ingredient, at, System.Numerics.Quaternion.Identity);
        IngredientBehavior? piece = childObject.GetComponent<IngredientBehavior>();
        if (piece is not null) piece.player = SceneObject;
        Cake.Add(childObject);
        IngredientNumber++;
        RunFeedback.Instance?.PieceAdded(childObject);
        // Stays off until EnableForm counts exactly two active children.
        SetFormCollider(false);
        ConnectSpringCakes(Ingredient);
    }

    private void ConnectSpringCakes(SceneObject Ingredient)
    {
        _ = Ingredient;
        SpringJoint? baseJoint = SpringController?.GetComponent<SpringJoint>();
        Rigidbody? baseBody = SpringController?.GetComponent<Rigidbody>();
        float s0 = baseJoint?.Spring ?? 0f;
        float d0 = baseJoint?.Damper ?? 0f;
        // Done on each addition, so a piece that moved up to the front after a knock-out, when
        // only its body was reconnected, now gets the controller's spring and damper too.
        if (Cake.Count > 0 && Cake[0].IsAlive())
        {
            SpringJoint? first = Cake[0].GetComponent<SpringJoint>();
            if (first is not null)
            {
                first.ConnectedBody = baseBody;
                first.Spring = s0;
                first.Damper = d0;
            }
        }
        if (Cake.Count >= 2 && childObject is not null)
        {
            SceneObject p = Cake[^2];
            Tie(childObject, p.IsAlive() ? p : null, baseJoint, baseBody);
        }
    }

    public void ReconnectSpringCakes(SceneObject CakeDestroyed)
    {
        int i = Cake.IndexOf(CakeDestroyed);
        if (i < 0) return;
        Cake.RemoveAt(i);
        // The removed piece's follower now sits at i; if the last piece was removed, there is none
        // to tie.
        if (i == Cake.Count) return;
        Rigidbody? baseBody = SpringController?.GetComponent<Rigidbody>();
        if (i == 0)
        {
            SpringJoint? first = Cake[0].GetComponent<SpringJoint>();
            if (first is not null) first.ConnectedBody = baseBody;
            return;
        }
        SceneObject p = Cake[i - 1];
        // Only this joint is recalculated. With a step of 10 and springs 100, 90, 80, 70, losing
        // the second piece makes the third 90 while the fourth stays at 70.
        Tie(Cake[i], p.IsAlive() ? p : null, SpringController?.GetComponent<SpringJoint>(), baseBody);
    }

    /// <summary>Ties <paramref name="q"/> to <paramref name="p"/> (or to the spring controller when p is gone), one step weaker and more damped.</summary>
    private void Tie(SceneObject q, SceneObject? p, SpringJoint? baseJoint, Rigidbody? baseBody)
    {
        SpringJoint? joint = q.GetComponent<SpringJoint>();
        if (joint is null) return;
        // A neighbour without a joint also falls back on the controller's values, though its own
        // body is still the one connected.
        SpringJoint? prev = p?.GetComponent<SpringJoint>() ?? baseJoint;
        joint.ConnectedBody = p is not null ? p.GetComponent<Rigidbody>() : baseBody;
        joint.Spring = (prev?.Spring ?? 0f) - ValueToDecreaseSpring;
        joint.Damper = (prev?.Damper ?? 0f) + ValueToIncreaseDamper;
    }

    public void GiveNewPosition()
    {
        IngredientNumber = 0;
        Vec3 form = Form?.Transform.Position ?? Vec3.Zero;
        for (int i = 0; i < Cake.Count; i++)
        {
            SceneObject piece = Cake[i];
            if (!piece.IsAlive() || !piece.ActiveInHierarchy) continue;
            // The running count is the slot, so skipped pieces leave no gap: with the mould at x
            // 10 and OffsetX 1.1, three pieces go to 10, 11.1 and 12.2.
            piece.Transform.Position = new Vec3(form.X + OffsetX * IngredientNumber, form.Y, form.Z);
            IngredientNumber++;
        }
        // A spring keeps the offset its pieces had when tied; tie again so the closed-up row is the rest pose.
        for (int i = 0; i < Cake.Count; i++)
        {
            SpringJoint? joint = Cake[i].IsAlive() && Cake[i].ActiveInHierarchy ? Cake[i].GetComponent<SpringJoint>() : null;
            if (joint is not null) joint.ConnectedBody = joint.ConnectedBody;
        }
    }

    public void EnableForm()
    {
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveSelf)
            {
                if (!ActiveChildrensList.Contains(child)) ActiveChildrensList.Add(child);
            }
            else
            {
                ActiveChildrensList.Remove(child);
            }
        }
        if (ActiveChildrensList.Count == 2) SetFormCollider(true);
    }

    /// <summary>
    /// Does nothing for a piece already gone; FlyToPlate needs that, as it calls this every frame.
    /// </summary>
    public void RemoveCake(SceneObject ThisCake) => Cake.Remove(ThisCake);

    private void SetFormCollider(bool on)
    {
        BoxCollider? box = Form?.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = on;
    }
}
