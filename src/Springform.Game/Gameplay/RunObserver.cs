/*
 * Polls the level's shared objects once per frame and keeps the furthest stage seen. Each call to
 * Observe tests the stages independently, so one call may pass several or skip some, and Reach
 * keeps the result from going back. Without a GameController the call changes nothing.
 */
using Springform.Engine;
using Springform.Game.UI;

namespace Springform.Game.Gameplay;

/// <summary>Watches the level scene and records the furthest milestone of the run (for the demo mode and tests).</summary>
public sealed class RunObserver
{
    private SceneObject? _finalLine;
    private bool _searched;

    public RunMilestone Milestone { get; private set; } = RunMilestone.Loaded;

    public bool IsCompleted => Milestone == RunMilestone.Completed;

    /// <summary>The runner has come to its halt past the finish: the row has landed. Stays true once seen.</summary>
    public bool HasHalted { get; private set; }

    /// <summary>Call after each frame.</summary>
    public void Observe()
    {
        GameController? gc = GameController.Instance;
        if (gc is null) return;
        AlligneCake? stack = gc.player?.GetComponent<AlligneCake>();
        if (gc.HasStarted) Reach(RunMilestone.Started);
        if (stack is not null && stack.Cake.Count > 0) Reach(RunMilestone.PiecesSpawned);
        // The tag search runs once, on the first observed frame after the start; if it finds
        // nothing, it is not repeated and the position test below stays off.
        if (!_searched && gc.HasStarted)
        {
            _searched = true;
            _finalLine = SceneManager.FindWithTag("FinalLine");
        }
        if (_finalLine is not null && gc.player is not null && gc.player.Transform.Position.X >= _finalLine.Transform.Position.X)
            Reach(RunMilestone.FinishLine);
        if (gc.lastEnding is not null) Reach(RunMilestone.EndBlocks);
        if (gc.HasFinished) Reach(RunMilestone.RunnerFinished);
        PathFollower? follower = gc.MovementController?.GetComponent<PathFollower>();
        if (gc.HasFinished && follower is not null && follower.Speed <= 0f)
        {
            // Set apart from the milestone, so it is recorded even when Completed was reached
            // first.
            HasHalted = true;
            Reach(RunMilestone.Halted);
        }
        if (IsShown(CanvasItem.CompletedLevel)) Reach(RunMilestone.Completed);
    }

    private void Reach(RunMilestone m)
    {
        // Relies on the enum's declaration order: after Halted (6), a later EndBlocks (4) is
        // ignored.
        if (m > Milestone) Milestone = m;
    }

    public static bool IsShown(CanvasItem item)
    {
        CanvasScreen? screen = CanvasManager.Instance?.GetCanvas(item);
        if (screen is null) return false;
        List<SceneObject> objects = screen.Screens;
        // One live object active in the hierarchy is enough.
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive() && objects[i].ActiveInHierarchy) return true;
        return false;
    }
}
