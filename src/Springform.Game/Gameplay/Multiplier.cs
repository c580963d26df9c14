using Springform.Engine;

namespace Springform.Game.Gameplay;

/// <summary>An end block's multiplier kind, its factor, and the plates on it still free.</summary>
public sealed class Multiplier : Component
{
    public enum MultiplierType
    {
        x1 = 0,
        x3 = 1,
        x5 = 2,
        x7 = 3,
        x10 = 4,
        x13 = 5,
        x15 = 6,
        x20 = 7,
    }

    /// <summary>
    /// Indexed by the enum's value, so both must keep the same order: x7 is 3, and Factors[3] is 7.
    /// </summary>
    private static readonly int[] Factors = [1, 3, 5, 7, 10, 13, 15, 20];

    public MultiplierType multiplierType;
    public int ValueToMultiply;
    public List<SceneObject> AvailablePlates = [];

    protected override void Start()
    {
        ValueToMultiply = FactorOf(multiplierType);
        AddExistentPlates();
    }

    /// <summary>The factor of a kind; 0 for a value outside the table.</summary>
    public static int FactorOf(MultiplierType kind) => (int)kind >= 0 && (int)kind < Factors.Length ? Factors[(int)kind] : 0;

    private void AddExistentPlates()
    {
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].CompareTag("Plates")) AvailablePlates.Add(children[i]);
    }
}
