using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The cake mould: tagged pieces arriving in its trigger show its layers one by one, each in the
/// colour its <see cref="CakeID.cakeMaterials"/> give the flavour that filled it; the third has the
/// cake verified, and the mould empties itself 2 s later.
/// </summary>
public sealed class CakeCollector : Component
{
    public int ColorID;
    /// <summary>
    /// Order matters: entries 0, 1 and 2 belong to IngredientOne, IngredientTwo and
    /// IngredientThree.
    /// </summary>
    [SerializeField] private List<SceneObject> IngredientCake = [];
    private readonly List<SceneObject> Cake = [];
    [SerializeField] private SceneObject? bottom;
    [SerializeField] private SceneObject? mid;
    [SerializeField] private SceneObject? top;

    public IReadOnlyList<SceneObject> Received => Cake;

    protected override void OnTriggerEnter(Collider other)
    {
        SceneObject o = other.SceneObject;
        if (o.CompareTag("IngredientOne")) { Cake.Add(IngredientCake[0]); ColorID = 1; }
        if (o.CompareTag("IngredientTwo")) { Cake.Add(IngredientCake[1]); ColorID = 2; }
        if (o.CompareTag("IngredientThree")) { Cake.Add(IngredientCake[2]); ColorID = 3; }
        CakeOrganization();
    }

    private void CakeOrganization()
    {
        SceneObject? filled = Cake.Count switch { 1 => bottom, 2 => mid, 3 => top, _ => null };
        // Any collider entering runs this again for the same count: only a layer newly shown is news.
        bool fresh = filled is not null && !filled.ActiveSelf;
        switch (Cake.Count)
        {
            case 1:
                GiveRightColor(bottom);
                bottom?.SetActive(true);
                Log.Info(bottom?.Name ?? "null");
                break;
            case 2:
                GiveRightColor(mid);
                mid?.SetActive(true);
                break;
            case 3:
                GiveRightColor(top);
                top?.SetActive(true);
                GameController.Instance?.VerifyCake(SceneObject);
                if (fresh)
                {
                    bool perfect = GetComponent<IngredientBehavior>()?.PerfectCake ?? false;
                    RunFeedback.Instance?.CakeJudged(perfect, isMould: true);
                    if (perfect) GameController.Instance?.Result.CakeCompleted();
                }
                Invoke("CleanForm", 2f);
                break;
        }
        if (fresh) RunFeedback.Instance?.LayerFilled(filled!);
    }

    private void GiveRightColor(SceneObject? IngredientPiece)
    {
        CakeID? id = IngredientPiece?.GetComponent<CakeID>();
        if (id is null) return;
        switch (ColorID)
        {
            case 1: id.cakeIdentifier = CakeIdentifier.PieceOne; break;
            case 2: id.cakeIdentifier = CakeIdentifier.PieceTwo; break;
            case 3: id.cakeIdentifier = CakeIdentifier.PieceThree; break;
        }
        // The layer shows the flavour that filled it, so the recipe check at the finish line is no surprise.
        int flavour = ColorID - 1;
        MeshRenderer? look = IngredientPiece!.GetComponent<MeshRenderer>();
        if (look is not null && (uint)flavour < (uint)id.cakeMaterials.Length) look.Color = id.cakeMaterials[flavour];
    }

    public void CleanForm()
    {
        Cake.Clear();
        ColorID = 0;
        bottom?.SetActive(false);
        mid?.SetActive(false);
        top?.SetActive(false);
    }
}
