using System.Collections;
using Springform.Engine.Tests.Physics;

namespace Springform.Engine.Tests.Core;

/// <summary>The application pause: the game clock stands still and a resumed run goes on as if it had never paused.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// A small game: a falling body, a steered object that follows the touch, a delayed call, a
    /// repeating call and a timed routine, each writing what it did with the game time it did it at.
    /// </summary>
    private sealed class Game : IDisposable
    {
        private readonly PhysicsFixture _world = new();

        public Game()
        {
            Host.FrameSeconds = 1.0 / 60.0;
            SceneObject body = _world.Object("Body", new Vec3(0, 10, 0));
            PhysicsFixture.AddBody(body).UseGravity = true;
            body.AddComponent<SphereCollider>();
            Body = body;
            Actor = _world.Object("Actor", Vec3.Zero).AddComponent<Actor>();
            Actor.Invoke(nameof(Actor.Once), 0.5f);
            Actor.InvokeRepeating(nameof(Actor.Tick), 0.1f, 0.25f);
            Actor.StartRoutine(nameof(Actor.Waits));
        }

        public HeadlessHost Host => _world.Host;
        public SceneObject Body { get; }
        public Actor Actor { get; }

        /// <summary>Frame <paramref name="i"/> of a fixed script of touches: press, drag right and left, release, again.</summary>
        public void Touch(int i)
        {
            int phase = i % 50;
            if (phase < 40) Host.PointerDown(new Vec2(100 + 3 * (phase < 20 ? phase : 40 - phase), 200));
            else Host.PointerUp();
        }

        public string State => string.Join(" | ",
            $"t={Time.GameTime:R} f={Time.FrameCount} fixed={Host.Runtime.Clock.FixedTime:R}",
            $"body={Body.Transform.Position}",
            $"actor={Actor.Transform.LocalPosition} updates={Actor.Updates} fixedUpdates={Actor.FixedUpdates}",
            string.Join(",", Actor.Events));

        public void Dispose() => _world.Dispose();
    }

    private sealed class Actor : Component
    {
        public readonly List<string> Events = [];
        public int Updates;
        public int FixedUpdates;

        protected internal override void Update()
        {
            Updates++;
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Moved)
                Transform.LocalPosition += new Vec3(Input.GetTouch(0).DeltaPosition.X * 0.01f, 0, 0);
        }

        protected internal override void FixedUpdate() => FixedUpdates++;

        private void Note(string what) => Events.Add($"{what}@{Time.GameTime:R}/{Time.FrameCount}");

        public void Once() => Note("once");

        public void Tick() => Note("tick");

        public IEnumerator Waits()
        {
            yield return new WaitForSeconds(0.7f);
            Note("waited");
            yield return null;
            Note("next frame");
        }
    }

    [Theory]
    [InlineData(10, 1)] // paused before any call is due, for one frame
    [InlineData(25, 90)] // a call and a routine fall due while paused
    [InlineData(42, 300)] // paused with the touch held
    public void A_run_paused_and_resumed_ends_exactly_like_one_never_paused(int pauseAt, int pausedFrames)
    {
        const int Frames = 120;
        string Play(bool pause)
        {
            using var game = new Game();
            for (int i = 0; i < Frames; i++)
            {
                if (pause && i == pauseAt)
                {
                    game.Host.Runtime.SetApplicationPaused(true);
                    // The pointer goes on being reported while paused (the pause panel needs it); the game sees none of it.
                    for (int p = 0; p < pausedFrames; p++) game.Host.Step();
                    game.Host.Runtime.SetApplicationPaused(false);
                }
                game.Touch(i);
                game.Host.Step();
            }
            return game.State;
        }

        string plain = Play(pause: false);
        Assert.Contains("once@", plain, StringComparison.Ordinal);
        Assert.Contains("next frame@", plain, StringComparison.Ordinal);
        Assert.Equal(plain, Play(pause: true));
    }

    [Fact]
    public void While_paused_nothing_of_the_game_runs_and_its_clock_stands_still()
    {
        using var game = new Game();
        game.Host.Step(20);
        string before = game.State;
        double realTime = game.Host.Runtime.Clock.RealTime;

        game.Host.Runtime.SetApplicationPaused(true);
        game.Host.Step(120); // two seconds: every call and the routine would have fired

        Assert.Equal(before, game.State);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(realTime + 2.0, game.Host.Runtime.Clock.RealTime, 6); // real time goes on
        Assert.True(Application.IsPaused);

        game.Host.Runtime.SetApplicationPaused(false);
        game.Host.Step();
        Assert.NotEqual(before, game.State);
    }

    [Fact]
    public void A_button_clicked_while_paused_answers_and_can_resume_the_game()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateScene("UI");
        SceneObject canvas = SceneManager.CreateObject("Canvas");
        canvas.AddComponent<Canvas>().ReferenceResolution = new Vec2(540, 960);
        host.Runtime.Application.ScreenWidth = 540;
        host.Runtime.Application.ScreenHeight = 960;
        SceneObject resume = SceneManager.CreateObject("Resume");
        resume.SetParent(canvas, false);
        resume.AddComponent<UIRect>().SizeDelta = new Vec2(200, 100);
        resume.AddComponent<Image>();
        resume.AddComponent<Button>().onClick.AddListener(() => Application.SetPaused(false));
        host.Step();

        host.Runtime.SetApplicationPaused(true);
        host.PointerDown(new Vec2(270, 480));
        host.Step();
        host.PointerUp();
        host.Step();

        Assert.False(Application.IsPaused);
    }

    [RunsWhilePaused]
    private sealed class Layout : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class Plain : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Only_components_marked_to_run_while_paused_get_their_Update_in_a_paused_frame()
    {
        using var host = new HeadlessHost();
        host.Runtime.CreateScene("UI");
        Layout layout = SceneManager.CreateObject("Layout").AddComponent<Layout>();
        Plain plain = SceneManager.CreateObject("Plain").AddComponent<Plain>();
        host.Step(2);

        host.Runtime.SetApplicationPaused(true);
        host.Step(3);

        Assert.Equal((5, 2), (layout.Updates, plain.Updates));
        Assert.Equal(2, Time.FrameCount); // still no game frame
    }
}
