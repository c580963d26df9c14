namespace Springform.Game.Gameplay;

/// <summary>How far a run has come, in the order a run reaches them.</summary>
public enum RunMilestone
{
    Loaded,
    Started,
    PiecesSpawned,
    FinishLine,
    EndBlocks,
    RunnerFinished,
    Halted,
    Completed,
}
