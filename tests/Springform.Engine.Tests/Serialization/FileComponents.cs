/*
 * Supplies the components, enums and data types that scene files name by type and fill by field.
 * FieldProbe also records the calls made to it, so tests can see which event bindings ran and with
 * what.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Serialization;

// Components and records that the scene files of these tests name.

internal enum ProbeMode
{
    Off,
    Slow,
    Fast,
}

/// <summary>
/// The members are separate bits, so they combine without clashing: Red with Blue is 1 + 4 = 5.
/// </summary>
[Flags]
internal enum ProbeFlags
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}

internal sealed class Marker : Component;

internal sealed class FieldProbe : Component
{
    public int count;
    public Vec3 offset;
    public ProbeMode mode;
    public SceneObject? target;
    public List<int> levels = [];
    public SceneEvent onHit = new();
    public TextAsset? text;
    [OptionalAsset] public List<TextAsset?> extras = [];
    private int _hits;
    private readonly List<int> _scores = [];

    public int Hits => _hits;

    public IReadOnlyList<int> Scores => _scores;

    public void Hit() => _hits++;

    /// <summary>
    /// Keeps each score instead of a sum, so a test can check the order of calls as well as their
    /// arguments.
    /// </summary>
    public void Add(int score) => _scores.Add(score);
}

[Serializable]
internal sealed class ProbeRecord
{
    public string label = "";
    public List<float> weights = [];
    public SceneObject? where;
}

[Serializable]
internal struct ProbePair
{
    public int a;
    public Vec2 b;
}

/// <summary>One field of every kind a file can set.</summary>
internal sealed class RichProbe : Component
{
    public int i;
    public long l;
    public float f;
    public float inf;
    public double d;
    public bool b;
    public string s = "";
    /// <summary>
    /// Starts non-null, so a null set from a file can be told from a field that was left alone.
    /// </summary>
    public string? nothing = "set";
    public ProbeMode mode;
    public ProbeFlags flags;
    public Vec2 v2;
    public Vec3 v3;
    public Quaternion q;
    public ColorRgba hex;
    public ColorRgba rgba;
    public int[] arr = [];
    public List<string> names = [];
    public ProbeRecord record = new();
    public List<ProbeRecord> records = [];
    public ProbePair pair;
    public SceneObject? later;
    public FieldProbe? probe;
    public SceneObject? template;
    public TextAsset? text;
    public SceneEvent onHit = new();
    public SceneEvent<int> onScore = new();
    /// <summary>
    /// Private, so tests read the result through Hidden.
    /// </summary>
    [SerializeField] private int _hidden;

    public int Hidden => _hidden;
}
