using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>
/// The line a good player steers through a level: the sideways position (world z) to hold at each
/// point of the runner's way along x. It is planned once from what lies on the track: factories to
/// take, the recipe's flavours in order for the mould, the right tops and crowns for the row, and
/// obstacles and saw sweeps to keep the row away from. The whole row counts: it runs ahead of the
/// runner, so a top or an obstacle is passed by every piece while the runner covers the row's length.
/// </summary>
public sealed class RacingLine
{
    public const float Step = 0.5f;
    public const float LaneStep = 0.2f;

    private readonly float _startX;
    private readonly float[] _z;

    private RacingLine(float startX, float[] z)
    {
        _startX = startX;
        _z = z;
    }

    public float StartX => _startX;

    public float EndX => _startX + (_z.Length - 1) * Step;

    /// <summary>The planned z at runner position <paramref name="x"/> (held flat before and after the plan).</summary>
    public float ZAt(float x)
    {
        float f = (x - _startX) / Step;
        if (f <= 0f) return _z[0];
        if (f >= _z.Length - 1) return _z[^1];
        int i = (int)f;
        float t = f - i;
        return _z[i] + (_z[i + 1] - _z[i]) * t;
    }

    /// <summary>What lies on the track, as the planner sees it.</summary>
    public enum ThingKind
    {
        /// <summary>Hands out one piece to whatever enters first.</summary>
        Piece,
        /// <summary>A piece for the recipe's base.</summary>
        RecipePiece,
        /// <summary>A flavour the mould needs next, in order.</summary>
        WantedFlavour,
        /// <summary>A flavour that would spoil the mould's cake.</summary>
        OtherFlavour,
        /// <summary>A top or crown of the recipe: every piece with the right layers passing gets it.</summary>
        RightTop,
        /// <summary>A top or crown that would spoil the pieces' cakes.</summary>
        WrongTop,
        /// <summary>Knocks out the pieces that touch it (a box, or the area a saw sweeps).</summary>
        Hazard,
    }

    /// <summary>
    /// One thing on the track: its kind and the box it covers on the floor (x and z extents). For a
    /// top or crown, <paramref name="Layers"/> is how many layers a piece must have for it to stack (1 or 2).
    /// </summary>
    public readonly record struct Thing(ThingKind Kind, float MinX, float MaxX, float MinZ, float MaxZ, int Layers = 0);

    /// <summary>
    /// Plans the line from <paramref name="startX"/> to <paramref name="endX"/> within ±<paramref name="limitZ"/>.
    /// <paramref name="pieceSpacing"/> is the distance between pieces of the row; <paramref name="maxPieces"/>
    /// caps the row's length the planner expects; <paramref name="jitter"/> (from the seed) breaks ties
    /// so that different seeds may take different equal lines.
    /// </summary>
    public static RacingLine Plan(IReadOnlyList<Thing> things, float startX, float endX, float limitZ,
        float startZ, float pieceSpacing, int maxPieces, Random? jitter = null)
    {
        int steps = Math.Max(2, (int)MathF.Ceiling((endX - startX) / Step) + 1);
        int lanes = 2 * (int)MathF.Floor(limitZ / LaneStep) + 1;
        float zMin = -(lanes / 2) * LaneStep;
        var reward = new float[steps, lanes];

        // The row ahead of the runner, as it would be if every factory before x had been taken.
        var pieceXs = new List<float>();
        foreach (Thing t in things)
            if (t.Kind is ThingKind.Piece or ThingKind.RecipePiece) pieceXs.Add(t.MinX);
        pieceXs.Sort();
        float RowLength(float x)
        {
            int n = 0;
            while (n < pieceXs.Count && pieceXs[n] < x) n++;
            return pieceSpacing * Math.Min(n, maxPieces);
        }

        int StepOf(float x) => Math.Clamp((int)MathF.Round((x - startX) / Step), 0, steps - 1);

        void Add(float fromX, float toX, float minZ, float maxZ, float value)
        {
            for (int s = StepOf(fromX); s <= StepOf(toX); s++)
                for (int l = 0; l < lanes; l++)
                {
                    float z = zMin + l * LaneStep;
                    if (z >= minZ && z <= maxZ) reward[s, l] += value;
                }
        }

        foreach (Thing t in things)
        {
            float cx = (t.MinX + t.MaxX) * 0.5f;
            float cz = (t.MinZ + t.MaxZ) * 0.5f;
            float row = RowLength(t.MinX);
            switch (t.Kind)
            {
                case ThingKind.Piece:
                case ThingKind.RecipePiece:
                    // Taken for sure when the mould itself drives through it.
                    Add(cx, cx, cz - 0.8f, cz + 0.8f, t.Kind == ThingKind.RecipePiece ? 12f : 10f);
                    break;
                case ThingKind.WantedFlavour:
                    // The mould is 1 wide and a flavour 0.9: aim at the middle, steering is never exact.
                    Add(cx, cx, cz - 0.45f, cz + 0.45f, 20f);
                    Add(cx, cx, cz - 0.25f, cz + 0.25f, 20f);
                    break;
                case ThingKind.OtherFlavour:
                    Add(cx - 0.6f, cx + 0.6f, t.MinZ - 0.85f, t.MaxZ + 0.85f, -40f);
                    break;
                case ThingKind.RightTop:
                    Add(cx - row, cx - 0.5f, cz - 0.7f, cz + 0.7f, 1.5f);
                    break;
                case ThingKind.WrongTop:
                    Add(cx - row, cx, t.MinZ - 0.5f, t.MaxZ + 0.5f, -1.5f);
                    break;
                case ThingKind.Hazard:
                    // Pieces are 0.8 wide and sway on their springs: a touch is certain inside the
                    // inner band, likely in the outer one; in a narrow gap the middle is best.
                    // The far end of a long row takes its sideways moves late (about half a row's
                    // length of track), so the lane is kept clear that much earlier.
                    Add(t.MinX - row * 1.5f - 0.5f, t.MaxX + 0.5f, t.MinZ - 0.45f, t.MaxZ + 0.45f, -6f);
                    Add(t.MinX - row * 1.5f - 0.5f, t.MaxX + 0.5f, t.MinZ - 0.85f, t.MaxZ + 0.85f, -3f);
                    break;
            }
        }
        if (jitter is not null)
            for (int s = 0; s < steps; s++)
                for (int l = 0; l < lanes; l++)
                    reward[s, l] += (float)jitter.NextDouble() * 0.01f;

        // Best total reward over lines that move at most one lane per step, straight lines preferred.
        var best = new float[steps, lanes];
        var from = new int[steps, lanes];
        int startLane = Math.Clamp((int)MathF.Round((startZ - zMin) / LaneStep), 0, lanes - 1);
        for (int l = 0; l < lanes; l++) best[0, l] = l == startLane ? reward[0, l] : float.NegativeInfinity;
        for (int s = 1; s < steps; s++)
            for (int l = 0; l < lanes; l++)
            {
                float top = float.NegativeInfinity;
                int arg = l;
                for (int d = -1; d <= 1; d++)
                {
                    int p = l + d;
                    if (p < 0 || p >= lanes) continue;
                    float v = best[s - 1, p] - (d == 0 ? 0f : 0.05f);
                    if (v > top) { top = v; arg = p; }
                }
                best[s, l] = top + reward[s, l];
                from[s, l] = arg;
            }
        int end = 0;
        for (int l = 1; l < lanes; l++)
            if (best[steps - 1, l] > best[steps - 1, end]) end = l;
        var z = new float[steps];
        for (int s = steps - 1; s >= 0; s--)
        {
            z[s] = zMin + end * LaneStep;
            end = from[s, end];
        }
        return new RacingLine(startX, z);
    }

    /// <summary>Reads the level in the scene: factories, flavours, obstacles and saws, against the controller's recipe.</summary>
    public static List<Thing> ReadTrack(GameController controller)
    {
        var things = new List<Thing>();
        List<CakeIdentifier> recipe = [];
        foreach (SceneObject piece in controller.IngredientsToCollect)
        {
            CakeID? id = piece.GetComponent<CakeID>();
            if (id is not null) recipe.Add(id.cakeIdentifier);
        }

        foreach (FactoryBehavior f in SceneManager.FindAll<FactoryBehavior>(includeInactive: false))
        {
            Collider? c = f.GetComponent<Collider>();
            if (c is null || !c.Enabled) continue;
            (float minX, float maxX, float minZ, float maxZ) = Extent(f.SceneObject, c);
            ThingKind kind;
            int layers = 0;
            switch (f.factoryType)
            {
                case FactoryBehavior.FactoryType.Ingredient:
                    kind = recipe.Count > 0 && IdOf(f.Ingredient) == recipe[0] ? ThingKind.RecipePiece : ThingKind.Piece;
                    break;
                case FactoryBehavior.FactoryType.CakeTop:
                    kind = recipe.Count > 1 && IdOf(f.CakeTop) == recipe[1] ? ThingKind.RightTop : ThingKind.WrongTop;
                    layers = 1;
                    break;
                default:
                    kind = recipe.Count > 2 && IdOf(f.CakeUltimateTop) == recipe[2] ? ThingKind.RightTop : ThingKind.WrongTop;
                    layers = 2;
                    break;
            }
            things.Add(new Thing(kind, minX, maxX, minZ, maxZ, layers));
        }

        // The mould takes flavours in the order it meets them and judges the cake at the third;
        // it empties itself a little later, so a second cake may start after a gap.
        var flavours = new List<(float X, CakeIdentifier Id, Thing Box)>();
        foreach (MouldPickup p in SceneManager.FindAll<MouldPickup>(includeInactive: false))
        {
            CakeIdentifier? id = FlavourOf(p.SceneObject);
            Collider? c = p.GetComponent<Collider>();
            if (id is null || c is null) continue;
            (float minX, float maxX, float minZ, float maxZ) = Extent(p.SceneObject, c);
            flavours.Add((p.Transform.Position.X, id.Value, new Thing(ThingKind.OtherFlavour, minX, maxX, minZ, maxZ)));
        }
        flavours.Sort((a, b) => a.X.CompareTo(b.X));
        var wanted = new bool[flavours.Count];
        if (recipe.Count > 0)
        {
            int next = 0;
            float notBefore = float.NegativeInfinity;
            for (int i = 0; i < flavours.Count; i++)
            {
                if (flavours[i].X < notBefore || flavours[i].Id != recipe[next]) continue;
                wanted[i] = true;
                next++;
                // Two flavours side by side are a choice, not a pair: the next one must lie further on.
                notBefore = flavours[i].X + FlavourGap;
                if (next == recipe.Count)
                {
                    next = 0;
                    notBefore = flavours[i].X + MouldEmptyDistance;
                }
            }
        }
        for (int i = 0; i < flavours.Count; i++)
            things.Add(flavours[i].Box with { Kind = wanted[i] ? ThingKind.WantedFlavour : ThingKind.OtherFlavour });

        foreach (SawBehavior saw in SceneManager.FindAll<SawBehavior>(includeInactive: false))
        {
            float r = saw.GetComponent<SphereCollider>()?.Radius ?? 0.5f;
            Vec3 p = saw.Transform.Position;
            float minX = p.X, maxX = p.X, minZ = p.Z, maxZ = p.Z;
            foreach (SceneObject w in saw.Range)
            {
                if (w is null) continue;
                Vec3 q = w.Transform.Position;
                minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X);
                minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z);
            }
            things.Add(new Thing(ThingKind.Hazard, minX - r, maxX + r, minZ - r, maxZ + r));
        }
        foreach (Collider c in SceneManager.FindAll<Collider>(includeInactive: false))
        {
            if (!c.SceneObject.CompareTag("Obstacle") || c.SceneObject.GetComponent<SawBehavior>() is not null) continue;
            (float minX, float maxX, float minZ, float maxZ) = Extent(c.SceneObject, c);
            things.Add(new Thing(ThingKind.Hazard, minX, maxX, minZ, maxZ));
        }
        return things;
    }

    // At the rig's speed the mould's 2 s of emptying cover this much track, with a margin.
    private const float MouldEmptyDistance = 14f;

    private const float FlavourGap = 3f;

    private static CakeIdentifier? IdOf(SceneObject? template) => template?.GetComponent<CakeID>()?.cakeIdentifier;

    private static CakeIdentifier? FlavourOf(SceneObject o) =>
        o.CompareTag("IngredientOne") ? CakeIdentifier.PieceOne
        : o.CompareTag("IngredientTwo") ? CakeIdentifier.PieceTwo
        : o.CompareTag("IngredientThree") ? CakeIdentifier.PieceThree
        : null;

    private static (float MinX, float MaxX, float MinZ, float MaxZ) Extent(SceneObject o, Collider c)
    {
        Vec3 p = o.Transform.Position;
        Vec3 half = c is BoxCollider box ? box.Size * 0.5f : new Vec3(0.5f);
        if (c is SphereCollider sphere) half = new Vec3(sphere.Radius);
        return (p.X - half.X, p.X + half.X, p.Z - half.Z, p.Z + half.Z);
    }
}
