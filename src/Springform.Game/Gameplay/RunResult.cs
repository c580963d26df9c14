namespace Springform.Game.Gameplay;

/// <summary>
/// What a run has earned so far: cakes completed, the best factor a piece landed on and the score
/// (the sum of the landed pieces' factors). Each scene load starts a new one with its controller.
/// </summary>
public sealed class RunResult
{
    public int CakesCompleted { get; private set; }

    public int HighestFactor { get; private set; }

    public int Score { get; private set; }

    /// <summary>The part of <see cref="Score"/> already added to the coin balance.</summary>
    public int Banked { get; private set; }

    public void CakeCompleted() => CakesCompleted++;

    /// <summary>A piece chose a plate on a block of <paramref name="factor"/>; it counted <paramref name="before"/> until now (0 the first time).</summary>
    public void Landed(int before, int factor)
    {
        Score += factor - before;
        if (factor > HighestFactor) HighestFactor = factor;
    }

    /// <summary>What to add to the coins now: the score not banked yet (then banked).</summary>
    public int TakeUnbanked()
    {
        int due = Score - Banked;
        if (due <= 0) return 0;
        Banked = Score;
        return due;
    }
}
