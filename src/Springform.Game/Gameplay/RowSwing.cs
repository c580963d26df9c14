namespace Springform.Game.Gameplay;

/// <summary>
/// The row's sideways swing, stepped the way the physics steps it: a chain in z, the first piece
/// tied to the runner's spring controller, each next one to the piece before it. A long row is a
/// slow, lightly damped chain that swings well past the lane the runner holds, so the demo player
/// uses this to foresee where each piece will be when it meets a top, a crown or an obstacle.
/// </summary>
public sealed class RowSwing
{
    /// <summary>The physics' fixed step.</summary>
    public const float StepSeconds = 0.02f;

    private float[] _z = [];
    private float[] _v = [];
    private float[] _rest = [];
    private float[] _spring = [];
    private float[] _damper = [];
    private float[] _inverseMass = [];
    private float[] _dragScale = [];
    private float[] _force = [];

    public RowSwing(int count)
    {
        Resize(Math.Max(count, 32));
        Count = count;
    }

    public int Count { get; private set; }

    /// <summary>Makes room for <paramref name="count"/> pieces, keeping the arrays when they are big enough (the demo plans every few frames).</summary>
    public void Resize(int count)
    {
        Count = count;
        if (_z.Length >= count) return;
        int size = Math.Max(count, 2 * _z.Length);
        _z = new float[size];
        _v = new float[size];
        _rest = new float[size];
        _spring = new float[size];
        _damper = new float[size];
        _inverseMass = new float[size];
        _dragScale = new float[size];
        _force = new float[size];
    }

    public float Z(int piece) => _z[piece];

    /// <summary>
    /// One piece: where it is, how fast it moves sideways, where its spring rests it from the body it
    /// is tied to (the piece before, or the controller for the first), and its spring, damper, mass
    /// and drag.
    /// </summary>
    public void Set(int piece, float z, float velocity, float restOffset, float spring, float damper, float mass, float drag)
    {
        _z[piece] = z;
        _v[piece] = velocity;
        _rest[piece] = restOffset;
        _spring[piece] = MathF.Max(0f, spring);
        _damper[piece] = MathF.Max(0f, damper);
        _inverseMass[piece] = mass > 0f ? 1f / mass : 0f;
        _dragScale[piece] = drag > 0f ? 1f / (1f + StepSeconds * drag) : 1f;
    }

    /// <summary>The row as the planner read it from the scene.</summary>
    public void Load(IReadOnlyList<RowPlanner.Piece> pieces)
    {
        Resize(pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            RowPlanner.Piece p = pieces[i];
            Set(i, p.Z, p.VelocityZ, p.RestOffset, p.Spring, p.Damper, p.Mass, p.Drag);
        }
    }

    public void CopyFrom(RowSwing other)
    {
        Resize(other.Count);
        Array.Copy(other._z, _z, Count);
        Array.Copy(other._v, _v, Count);
        Array.Copy(other._rest, _rest, Count);
        Array.Copy(other._spring, _spring, Count);
        Array.Copy(other._damper, _damper, Count);
        Array.Copy(other._inverseMass, _inverseMass, Count);
        Array.Copy(other._dragScale, _dragScale, Count);
    }

    /// <summary>Puts the chain at rest on a straight line at 0: what a step of the controller alone does to it starts from there.</summary>
    public void ToRest()
    {
        Array.Clear(_z, 0, Count);
        Array.Clear(_v, 0, Count);
        Array.Clear(_rest, 0, Count);
    }

    /// <summary>One physics step with the spring controller at <paramref name="baseZ"/>.</summary>
    public void Step(float baseZ)
    {
        const float h = StepSeconds;
        int n = Count;
        Array.Clear(_force, 0, n);
        for (int i = 0; i < n; i++)
        {
            float before = i == 0 ? baseZ : _z[i - 1];
            float f = _spring[i] * (before + _rest[i] - _z[i]);
            _force[i] += f;
            if (i > 0) _force[i - 1] -= f;
        }
        // Damping as the joints apply it, one after the other, never more than the whole relative speed.
        for (int i = 0; i < n; i++)
        {
            float wA = _inverseMass[i];
            float wB = i == 0 ? 0f : _inverseMass[i - 1];
            float w = wA + wB;
            float share = h * _damper[i];
            if (share * w > 1f) share = 1f / w;
            float u = ((i == 0 ? 0f : _v[i - 1]) - _v[i]) * share;
            _v[i] += u * wA;
            if (i > 0) _v[i - 1] -= u * wB;
        }
        for (int i = 0; i < n; i++)
        {
            _v[i] = (_v[i] + _force[i] * _inverseMass[i] * h) * _dragScale[i];
            _z[i] += _v[i] * h;
        }
    }
}
