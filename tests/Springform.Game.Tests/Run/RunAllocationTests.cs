using Springform.Tests;
using Springform.Engine;
using Springform.Game.Gameplay;
using Springform.Game.Level;

namespace Springform.Game.Tests.Run;

/// <summary>
/// Steady frames of the level scene with a long row allocate nothing: no spawn, no log line, the
/// rig running and the player holding or swinging the row. The level's content is moved out of the
/// row's reach and the track lengthened, so every measured frame is a steady one.
/// </summary>
public sealed class RunAllocationTests
{
    private const int Pieces = 100;
    private const float ScreenX = 270f;

    [Theory]
    [InlineData(0f)]   // holding the press still
    [InlineData(200f)] // dragging from side to side
    public void Steady_frames_of_a_100_piece_row_allocate_nothing(float swingPixels) =>
        Allocations.AssertNone(() => SteadyRow(swingPixels), "240 frames of a 100-piece row");

    private static long SteadyRow(float swingPixels)
    {
        using var run = new LevelRun(storedLevel: 1);
        run.Host.Step();
        MoveContentOutOfReach();
        SceneManager.Find("/Track/Path")!.GetComponent<SplinePath>()!.SetPoints([Vec3.Zero, new Vec3(10_000f, 0f, 0f)]);

        int frame = 0;
        void Frame()
        {
            float x = ScreenX + swingPixels * MathF.Sin(frame++ * (MathF.Tau / 120f));
            run.Host.PointerDown(new Vec2(x, 300f));
            run.Host.Step();
        }

        Frame();
        SceneObject piece = run.Host.Runtime.Assets.LoadPrefab("prefabs/pieces/PieceSponge.prefab.json");
        for (int i = 0; i < Pieces; i++) run.Stack.AddIngredient(piece);
        for (int i = 0; i < 300; i++) Frame();
        int logLines = run.Host.LogLines.Count;
        float rigX = run.Rig.Transform.Position.X;
        float minZ = float.MaxValue, maxZ = float.MinValue;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            Frame();
            float z = run.Stack.Cake[0].Transform.Position.Z;
            minZ = MathF.Min(minZ, z);
            maxZ = MathF.Max(maxZ, z);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The frames measured were the ones meant: the whole row still there, nothing logged, the rig
        // running, and the row swinging only when the player drags.
        Assert.Equal(Pieces, run.Stack.Cake.Count);
        Assert.Equal(logLines, run.Host.LogLines.Count);
        Assert.True(run.Rig.Transform.Position.X > rigX + 20f, "the rig did not run");
        if (swingPixels > 0f) Assert.True(maxZ - minZ > 1f, $"the row swung only {maxZ - minZ} across");
        else Assert.True(maxZ - minZ < 1e-3f, $"the row moved {maxZ - minZ} across while the player held still");
        return allocated;
    }

    [Fact]
    public void Frames_with_pops_particles_pop_ups_and_sounds_playing_allocate_nothing() =>
        Allocations.AssertNone(BusyFrames, "240 frames with effects playing");

    private static long BusyFrames()
    {
        using var run = new LevelRun(storedLevel: 1);
        run.Host.Step();
        MoveContentOutOfReach();
        SceneManager.Find("/Track/Path")!.GetComponent<SplinePath>()!.SetPoints([Vec3.Zero, new Vec3(10_000f, 0f, 0f)]);
        run.Host.PointerDown(new Vec2(ScreenX, 300f));
        run.Host.Step();
        SceneObject template = run.Host.Runtime.Assets.LoadPrefab("prefabs/pieces/PieceSponge.prefab.json");
        for (int i = 0; i < 30; i++) run.Stack.AddIngredient(template);
        RunFeedback feedback = RunFeedback.Instance!;
        SceneObject particles = feedback.SceneObject;

        int frame = 0, busiest = 0;
        void Frame()
        {
            // Every quarter second something happens to a piece of the row: a pop, a sparkle, a bounce, a verdict.
            if (frame % 15 == 0)
            {
                SceneObject piece = run.Stack.Cake[frame / 15 % run.Stack.Cake.Count];
                feedback.PieceAdded(piece);
                feedback.LayerFilled(piece);
                feedback.PlateLanding(piece);
                feedback.CakeJudged(complete: true, isMould: frame % 30 == 0);
            }
            run.Host.Step();
            frame++;
        }

        for (int i = 0; i < 300; i++) Frame();
        int logLines = run.Host.LogLines.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            Frame();
            int live = 0;
            for (int c = 0; c < particles.Children.Count; c++) if (particles.Children[c].ActiveSelf) live++;
            busiest = Math.Max(busiest, live);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(busiest >= 14, $"only {busiest} particles flew at once");
        Assert.Equal(logLines, run.Host.LogLines.Count);
        Assert.True(Game.Audio.AudioManager.Instance!.Pool.Any(s => s.IsPlaying && s.Loop), "the music did not play");
        return allocated;
    }

    // As the window starts a run: a click (pressed and released between two frames) on the start
    // screen, then the pointer up, resting or moving over the window as a mouse does between clicks.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_after_a_tap_start_allocate_nothing(bool hovering) =>
        Allocations.AssertNone(() => FramesAfterTap(hovering), "240 frames after a tap start");

    private static long FramesAfterTap(bool hovering)
    {
        using var run = new LevelRun(storedLevel: 1);
        run.Host.Step();
        MoveContentOutOfReach();
        SceneManager.Find("/Track/Path")!.GetComponent<SplinePath>()!.SetPoints([Vec3.Zero, new Vec3(10_000f, 0f, 0f)]);
        var at = new Vec2(ScreenX, 300f);
        InputState input = run.Host.Runtime.Input;
        input.PointerPressed(at);
        input.PointerReleased(at);

        int frame = 0;
        void Frame()
        {
            if (hovering) input.PointerMoved(new Vec2(ScreenX + 100f * MathF.Sin(frame * 0.1f), 300f + frame % 50));
            run.Host.Step();
            frame++;
        }

        // The start itself (its screens, their animations) is an event; what follows is steady.
        for (int i = 0; i < 60; i++) Frame();
        Assert.True(run.Controller.HasStarted, "the tap did not start the run");
        int logLines = run.Host.LogLines.Count;
        float rigX = run.Rig.Transform.Position.X;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(logLines, run.Host.LogLines.Count);
        Assert.True(run.Rig.Transform.Position.X > rigX + 20f, "the rig did not run");
        return allocated;
    }

    /// <summary>The level built from its template and the end row, far ahead: still in the physics world, never reached.</summary>
    private static void MoveContentOutOfReach()
    {
        var content = new List<SceneObject>();
        foreach (Multiplier m in SceneManager.FindAll<Multiplier>(includeInactive: true))
            if (m.SceneObject.Parent is null) content.Add(m.SceneObject);
        SceneObject managers = SceneManager.FindAll<GameManager>(includeInactive: true)[0].SceneObject;
        for (int i = 0; i < managers.Children.Count; i++) content.Add(managers.Children[i]);
        Assert.NotEmpty(content);
        foreach (SceneObject o in content)
        {
            Vec3 p = o.Transform.Position;
            o.Transform.Position = new Vec3(p.X + 100_000f, p.Y, p.Z);
        }
    }
}
