using Springform.Engine;
using static Springform.Game.Gameplay.RacingLine;

namespace Springform.Game.Gameplay;

/// <summary>
/// Steers the row, not just the runner, through the tops and crowns ahead. The runner's lane
/// reaches the far end of a long row seconds late and overshoots there, so holding the factory's
/// lane is not enough: from the row as it is now (each piece's place and sideways speed), the
/// planner foresees with a <see cref="RowSwing"/> where every piece will be when it meets each gate,
/// obstacle and flavour of the next seconds, and picks the steering that brings the most pieces
/// through the right ones. The steering it picks is simple, as a player's would be: hold one lane,
/// then from a chosen moment move to another, at once or eased over a second or so. Away from the
/// gates the racing line steers, and the row only swerves off it for a while when the line would run
/// a piece into an obstacle. The row's response is linear in the runner's lane, so each candidate
/// costs a few sums over the responses worked out once per plan.
/// </summary>
public sealed class RowPlanner
{
    // Gates whose first piece meets them within this many seconds take over the steering.
    private const float ReachSeconds = 4.5f;

    private const float MaxHorizon = 6f;

    // Away from gates the row is checked this far ahead for obstacles.
    private const float HazardHorizon = 3f;

    private const float LineAdvantage = 1f;

    // The runner's lane follows the drag with about this lag (the pointer steps, at most a quick swipe).
    private const float RunnerLag = 0.12f;

    private const float PieceHalf = 0.4f;
    private const float MouldHalf = 0.5f;
    private const float LaneStep = 0.2f;
    private const float CoarseLaneStep = 0.4f;
    private const int SwitchStep = 5;
    private const int CoarseSwitchStep = 10;
    private const int SwerveLanes = 8;

    /// <summary>One piece of the row as it is now; <see cref="Layers"/> counts the recipe's layers it holds in order, -1 when it holds a wrong one.</summary>
    public readonly record struct Piece(float X, float Z, float VelocityZ, float RestOffset, float Spring, float Damper,
        float Mass, float Drag, float Speed, int Layers);

    /// <summary>
    /// Hold <see cref="FirstZ"/>, then from <see cref="SwitchSeconds"/> on move evenly to <see cref="SecondZ"/>
    /// over <see cref="RampSeconds"/>. With <see cref="FromLine"/> the lanes are offsets from the racing line.
    /// </summary>
    public readonly record struct Command(float FirstZ, float SwitchSeconds, float SecondZ, float RampSeconds = 0f, bool FromLine = false)
    {
        public float ZAt(float seconds)
        {
            if (seconds < SwitchSeconds) return FirstZ;
            if (seconds >= SwitchSeconds + RampSeconds) return SecondZ;
            return FirstZ + (SecondZ - FirstZ) * (seconds - SwitchSeconds) / RampSeconds;
        }
    }

    // A move takes one of these many physics steps: at once, or spread so that the row swings less.
    private static readonly int[] RampSteps = [1, 20, 40, 60, 80];

    private enum Want { Inside, Outside }

    private readonly record struct Sample(int Who, int Step, float Lo, float Hi, Want Want, float Margin, float Weight);

    // Made with the type (before the first plan), not at the first sort.
    private static readonly Comparison<Sample> ByStep = (a, b) => a.Step.CompareTo(b.Step);

    private readonly IReadOnlyList<Thing> _things;
    private readonly float _limitZ;
    private readonly List<Sample> _samples = new(1024);
    private readonly List<float> _coarse = new(32);
    private readonly List<float> _fineFirst = new(3);
    private readonly List<float> _fineSecond = new(3);
    private Command _best;
    private float _bestCost;
    private bool _found;
    private int _bestRamp;
    private readonly RowSwing _held = new(0);
    private readonly RowSwing _unit = new(0);
    private readonly RowSwing _following = new(0);
    private float[] _free = [];
    private float[] _step = [];
    private readonly float[][] _ramps = new float[RampSteps.Length][];
    private float[] _onLine = [];

    public RowPlanner(IReadOnlyList<Thing> things, float limitZ)
    {
        _things = things;
        _limitZ = limitZ;
        // Made once per level, so that planning every few frames allocates nothing.
        Reserve(33);
    }

    private void Reserve(int stride)
    {
        int size = Math.Max(stride, 32) * ((int)MathF.Ceiling(MaxHorizon / RowSwing.StepSeconds) + 2);
        if (_free.Length >= size) return;
        _free = new float[size];
        _step = new float[size];
        _onLine = new float[size];
        for (int r = 0; r < RampSteps.Length; r++) _ramps[r] = new float[size];
    }

    /// <summary>
    /// The steering for the next seconds, or null when the racing line should keep it: no top or crown
    /// is near and the line keeps the row clear, or no simple steering does clearly better than the line.
    /// <paramref name="baseZ"/> is the spring controller's lane, <paramref name="runnerZ"/> the runner's
    /// (the mould's), <paramref name="command"/> the lane steered for now and <paramref name="line"/> the
    /// racing line's lane the given number of seconds from now.
    /// </summary>
    public Command? Plan(IReadOnlyList<Piece> pieces, float runnerX, float runnerSpeed, float baseZ, float runnerZ, float command,
        Func<float, float> line)
    {
        if (pieces.Count == 0 || runnerSpeed <= 0f) return null;
        float horizon = CollectGates(pieces);
        bool gates = horizon > 0f;
        if (!gates) horizon = HazardHorizon;
        int steps = (int)MathF.Ceiling(horizon / RowSwing.StepSeconds) + 1;
        CollectOthers(pieces, runnerX, runnerSpeed, runnerZ - baseZ, steps);
        if (_samples.Count == 0) return null;
        _samples.Sort(ByStep);

        // Three responses over the horizon: the lane held as it is, a unit step of the lane from a
        // row at rest, and the racing line followed.
        int n = pieces.Count;
        _held.Load(pieces);
        _unit.CopyFrom(_held);
        _unit.ToRest();
        _following.CopyFrom(_held);
        int stride = n + 1;
        if (_free.Length < stride * steps) Reserve(stride * 2);
        float lag = 1f - MathF.Exp(-RowSwing.StepSeconds / RunnerLag);
        float b = baseZ, u = 0f, l = baseZ;
        for (int k = 0; k < steps; k++)
        {
            int at = k * stride;
            _free[at] = b;
            _step[at] = u;
            _onLine[at] = l;
            for (int i = 0; i < n; i++)
            {
                _free[at + i + 1] = _held.Z(i);
                _step[at + i + 1] = _unit.Z(i);
                _onLine[at + i + 1] = _following.Z(i);
            }
            b += (command - b) * lag;
            u += (1f - u) * lag;
            l += (line(k * RowSwing.StepSeconds) - l) * lag;
            _held.Step(b);
            _unit.Step(u);
            _following.Step(l);
        }

        // A ramp of D steps is D steps of 1/D one after the other: a moving average of the step response.
        for (int r = 0; r < RampSteps.Length; r++)
        {
            float[] ramp = _ramps[r];
            int d = RampSteps[r];
            for (int w = 0; w < stride; w++)
            {
                float sum = 0f;
                for (int k = 0; k < steps; k++)
                {
                    sum += _step[k * stride + w];
                    if (k >= d) sum -= _step[(k - d) * stride + w];
                    ramp[k * stride + w] = sum / d;
                }
            }
        }

        // The racing line knows what lies beyond the horizon: it keeps the steering unless the row
        // would clearly do better otherwise.
        float lineCost = 0f;
        bool lineMisses = false;
        foreach (Sample q in _samples)
        {
            float z = _onLine[q.Step * stride + q.Who];
            lineCost += CostOf(q, z);
            if (Misses(q, z)) lineMisses = true;
        }
        if (!gates && !lineMisses) return null;
        if (!gates) return Swerve(lineCost, steps, stride);

        // A coarse search over every lane pair and switch time, then a fine one around the best.
        _bestCost = lineCost - LineAdvantage;
        _found = false;
        _coarse.Clear();
        for (float z = 0f; z <= _limitZ - CoarseLaneStep * 0.5f; z += CoarseLaneStep)
        {
            _coarse.Add(z);
            if (z > 0f) _coarse.Add(-z);
        }
        Search(_coarse, _coarse, 0, steps - 1, CoarseSwitchStep, steps, stride, command, 0, RampSteps.Length - 1, 2);
        if (!_found) return null;
        Command coarse = _best;
        int k0 = (int)MathF.Round(coarse.SwitchSeconds / RowSwing.StepSeconds);
        Around(_fineFirst, coarse.FirstZ);
        Around(_fineSecond, coarse.SecondZ);
        Search(_fineFirst, _fineSecond, Math.Max(0, k0 - SwitchStep), Math.Min(steps - 1, k0 + SwitchStep), SwitchStep, steps, stride, command,
            Math.Max(0, _bestRamp - 1), Math.Min(RampSteps.Length - 1, _bestRamp + 1), 1);
        return _best;
    }

    /// <summary>
    /// Away from gates the racing line keeps the lead: the row only swerves off it for a while (an
    /// offset held, then eased back to the line) when the line would run a piece into an obstacle.
    /// </summary>
    private Command? Swerve(float lineCost, int steps, int stride)
    {
        _bestCost = lineCost - LineAdvantage;
        _found = false;
        for (int k1 = SwitchStep; k1 < steps; k1 += CoarseSwitchStep)
            for (int o = 1; o <= SwerveLanes * 2; o++)
            {
                float offset = (o <= SwerveLanes ? o : SwerveLanes - o) * LaneStep;
                for (int r = 0; r < RampSteps.Length; r++)
                {
                    float[] ramp = _ramps[r];
                    float cost = 0.02f * MathF.Abs(offset) + 0.0005f * r;
                    for (int s = 0; s < _samples.Count && cost < _bestCost; s++)
                    {
                        Sample q = _samples[s];
                        int at = q.Step * stride + q.Who;
                        float back = q.Step >= k1 ? ramp[(q.Step - k1) * stride + q.Who] : 0f;
                        cost += CostOf(q, _onLine[at] + offset * (_step[at] - back));
                    }
                    if (cost < _bestCost)
                    {
                        _bestCost = cost;
                        _found = true;
                        _best = new Command(offset, k1 * RowSwing.StepSeconds, 0f, (RampSteps[r] - 1) * RowSwing.StepSeconds, FromLine: true);
                    }
                }
            }
        return _found ? _best : null;
    }

    private void Around(List<float> lanes, float z)
    {
        lanes.Clear();
        for (int d = -1; d <= 1; d++)
        {
            float v = z + d * LaneStep;
            if (MathF.Abs(v) <= _limitZ + 1e-4f) lanes.Add(v);
        }
    }

    /// <summary>
    /// Every candidate of the lanes and switch steps given, keeping the best below the cost to beat.
    /// The samples before the switch see only the first lane, so their sum is shared by all second lanes.
    /// </summary>
    private void Search(List<float> firstLanes, List<float> secondLanes, int fromK, int toK, int stepK, int steps, int stride, float command,
        int rampFrom, int rampTo, int rampStep)
    {
        int split = 0;
        for (int k1 = fromK; k1 <= toK && k1 < steps; k1 += stepK)
        {
            while (split < _samples.Count && _samples[split].Step < k1) split++;
            // Moving at once: the first lane is the one steered for now.
            int firstCount = k1 == 0 ? 1 : firstLanes.Count;
            for (int a = 0; a < firstCount; a++)
            {
                float za = k1 == 0 ? command : firstLanes[a];
                float before = k1 == 0 ? 0f : 0.02f * MathF.Abs(za - command) + 0.001f;
                for (int s = 0; s < split && before < _bestCost; s++)
                {
                    Sample q = _samples[s];
                    int at = q.Step * stride + q.Who;
                    before += CostOf(q, _free[at] + (za - command) * _step[at]);
                }
                if (before >= _bestCost) continue;
                for (int r = rampFrom; r <= rampTo; r += rampStep)
                {
                    float[] ramp = _ramps[r];
                    for (int c = 0; c < secondLanes.Count; c++)
                    {
                        float zb = secondLanes[c];
                        float cost = before + 0.02f * MathF.Abs(zb - za) + 0.0005f * r;
                        for (int s = split; s < _samples.Count && cost < _bestCost; s++)
                        {
                            Sample q = _samples[s];
                            int at = q.Step * stride + q.Who;
                            float z = _free[at] + (za - command) * _step[at] + (zb - za) * ramp[(q.Step - k1) * stride + q.Who];
                            cost += CostOf(q, z);
                        }
                        if (cost < _bestCost)
                        {
                            _bestCost = cost;
                            _found = true;
                            _best = new Command(za, k1 * RowSwing.StepSeconds, zb, (RampSteps[r] - 1) * RowSwing.StepSeconds);
                            _bestRamp = r;
                        }
                    }
                }
            }
        }
    }

    private static bool Misses(in Sample q, float z) =>
        q.Want == Want.Inside ? z < q.Lo || z > q.Hi : z > q.Lo && z < q.Hi;

    private static float CostOf(in Sample q, float z)
    {
        // Depth: how far inside the wanted side of the band the lane is (below 0: on the wrong side).
        float depth = q.Want == Want.Inside ? MathF.Min(z - q.Lo, q.Hi - z) : MathF.Max(q.Lo - z, z - q.Hi);
        if (depth >= q.Margin) return 0f;
        // Within the margin only a little: the margin is for the row's sway the model leaves out.
        return depth < 0f ? q.Weight * (1f + q.Margin - depth) : 0.2f * q.Weight * (q.Margin - depth);
    }

    /// <summary>The gates' samples; returns the horizon they need (0 when none is near).</summary>
    private float CollectGates(IReadOnlyList<Piece> pieces)
    {
        _samples.Clear();
        float horizon = 0f;
        for (int g = 0; g < _things.Count; g++)
        {
            Thing t = _things[g];
            if (t.Kind is not (ThingKind.RightTop or ThingKind.WrongTop)) continue;
            for (int i = 0; i < pieces.Count; i++)
            {
                Piece p = pieces[i];
                if (p.Speed <= 0f || !Meets(pieces[i], t)) continue;
                float enter = (t.MinX - PieceHalf - p.X) / p.Speed;
                if (enter < 0f || enter > MaxHorizon) continue;
                if (t.Kind == ThingKind.RightTop)
                {
                    // The first gate a piece touches stacks on it: it must be well inside the right one.
                    horizon = MathF.Max(horizon, enter + 0.2f);
                    Add(i + 1, enter, t.MinZ - PieceHalf, t.MaxZ + PieceHalf, Want.Inside, 0.3f, 10f);
                }
                else
                {
                    float exit = (t.MaxX + PieceHalf - p.X) / p.Speed;
                    Add(i + 1, enter, t.MinZ - PieceHalf, t.MaxZ + PieceHalf, Want.Outside, 0.3f, 10f);
                    Add(i + 1, (enter + exit) * 0.5f, t.MinZ - PieceHalf, t.MaxZ + PieceHalf, Want.Outside, 0.3f, 10f);
                }
            }
        }
        // Only a right gate close enough takes over; wrong ones alone are the racing line's business.
        bool near = false;
        foreach (Sample q in _samples)
            if (q.Want == Want.Inside && q.Step * RowSwing.StepSeconds <= ReachSeconds) near = true;
        if (!near)
        {
            _samples.Clear();
            return 0f;
        }
        horizon = MathF.Min(horizon, MaxHorizon);
        int last = (int)MathF.Ceiling(horizon / RowSwing.StepSeconds);
        int kept = 0;
        for (int s = 0; s < _samples.Count; s++)
            if (_samples[s].Step <= last) _samples[kept++] = _samples[s];
        _samples.RemoveRange(kept, _samples.Count - kept);
        return horizon;
    }

    /// <summary>Obstacles for every piece, and the flavours and factories for the mould, within the horizon.</summary>
    private void CollectOthers(IReadOnlyList<Piece> pieces, float runnerX, float runnerSpeed, float mouldOffset, int steps)
    {
        float horizon = (steps - 1) * RowSwing.StepSeconds;
        for (int g = 0; g < _things.Count; g++)
        {
            Thing t = _things[g];
            switch (t.Kind)
            {
                case ThingKind.Hazard:
                    for (int i = 0; i < pieces.Count; i++)
                    {
                        Piece p = pieces[i];
                        if (p.Speed <= 0f) continue;
                        float enter = MathF.Max(0f, (t.MinX - PieceHalf - p.X) / p.Speed);
                        float exit = MathF.Min(horizon, (t.MaxX + PieceHalf - p.X) / p.Speed);
                        for (float s = enter; s <= exit; s += 0.1f)
                            Add(i + 1, s, t.MinZ - PieceHalf, t.MaxZ + PieceHalf, Want.Outside, 0.35f, 15f);
                    }
                    break;
                case ThingKind.WantedFlavour:
                    AddMould(t, runnerX, runnerSpeed, mouldOffset, horizon, Want.Inside, 0.5f, 20f);
                    break;
                case ThingKind.OtherFlavour:
                    AddMould(t, runnerX, runnerSpeed, mouldOffset, horizon, Want.Outside, 0.3f, 20f);
                    break;
                case ThingKind.Piece:
                case ThingKind.RecipePiece:
                    AddMould(t, runnerX, runnerSpeed, mouldOffset, horizon, Want.Inside, 0.2f, 4f);
                    break;
            }
        }
    }

    private void AddMould(Thing t, float runnerX, float runnerSpeed, float mouldOffset, float horizon, Want want, float margin, float weight)
    {
        float at = ((t.MinX + t.MaxX) * 0.5f - runnerX) / runnerSpeed;
        if (at < 0f || at > horizon) return;
        // The runner's lane is the controller's plus a fixed offset: shift the band instead.
        Add(0, at, t.MinZ - MouldHalf - mouldOffset, t.MaxZ + MouldHalf - mouldOffset, want, margin, weight);
    }

    private void Add(int who, float seconds, float lo, float hi, Want want, float margin, float weight) =>
        _samples.Add(new Sample(who, (int)MathF.Round(seconds / RowSwing.StepSeconds), lo, hi, want, margin, weight));

    /// <summary>
    /// The row's pieces in order into <paramref name="into"/>, each with its spring as the physics holds
    /// it; returns the spring controller the first is tied to, or null for an empty row or a chain
    /// that is not one piece after the other (the planner leaves such a row to the racing line).
    /// </summary>
    internal static Rigidbody? ReadRow(AlligneCake stack, IReadOnlyList<CakeIdentifier> recipe, List<Piece> into)
    {
        into.Clear();
        Rigidbody? before = null;
        Rigidbody? controller = null;
        List<SceneObject> cake = stack.Cake;
        for (int c = 0; c < cake.Count; c++)
        {
            SceneObject piece = cake[c];
            if (!piece.IsAlive() || !piece.ActiveInHierarchy) continue;
            IngredientBehavior? b = piece.GetComponent<IngredientBehavior>();
            // Pieces flying to their plates or knocked out are the row's no more.
            if (b is null || b.HasFinished || b.SelectedPlate is not null || b.DustEffect is { ActiveSelf: true }) continue;
            Rigidbody? body = piece.GetComponent<Rigidbody>();
            SpringJoint? joint = piece.GetComponent<SpringJoint>();
            Rigidbody? tied = joint?.ConnectedBody;
            if (body is null || joint is null || tied is null || (before is not null && !ReferenceEquals(tied, before))) return null;
            controller ??= tied;
            // The spring rests the piece where its anchor meets the connected anchor.
            Transform t = tied.Transform;
            float rest = (t.TransformPoint(joint.ConnectedAnchor) - t.Position).Z
                - (piece.Transform.TransformPoint(joint.Anchor) - piece.Transform.Position).Z;
            Vec3 p = piece.Transform.Position;
            into.Add(new Piece(p.X, p.Z, body.Velocity.Z, rest, joint.Spring, joint.Damper, body.Mass, body.Drag,
                b.PlayerSpeed, LayersOf(b, recipe)));
            before = body;
        }
        return controller;
    }

    /// <summary>How many of the recipe's layers the piece holds in order; -1 when one is wrong.</summary>
    private static int LayersOf(IngredientBehavior piece, IReadOnlyList<CakeIdentifier> recipe)
    {
        List<SceneObject> layers = piece.StackedIngredients;
        for (int i = 0; i < layers.Count; i++)
        {
            CakeID? id = layers[i].IsAlive() ? layers[i].GetComponent<CakeID>() : null;
            if (id is null || i >= recipe.Count || id.cakeIdentifier != recipe[i]) return -1;
        }
        return layers.Count;
    }

    /// <summary>Whether the gate would stack on the piece: it holds the layers before it, or will once it has passed a right top on the way.</summary>
    private bool Meets(Piece p, Thing gate)
    {
        if (p.Layers == gate.Layers) return true;
        if (p.Layers != gate.Layers - 1 || p.Layers < 1) return false;
        for (int g = 0; g < _things.Count; g++)
            if (_things[g] is { Kind: ThingKind.RightTop } t && t.Layers == p.Layers && t.MinX > p.X && t.MaxX < gate.MinX) return true;
        return false;
    }
}
