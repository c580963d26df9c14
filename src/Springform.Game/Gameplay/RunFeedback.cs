using Springform.Engine;
using Springform.Game.Audio;
using Springform.Game.Core;
using Clip = Springform.Game.Audio.AudioManager.AudioClipEnum;

namespace Springform.Game.Gameplay;

/// <summary>
/// What the player sees and hears when something happens in the run: a sound for each event, a
/// scale pop when a piece joins or gets a top, a bounce when it lands on its plate, dust when it is
/// knocked out (and the piece shrinks away), a sparkle when a mould layer fills, a "+1" or
/// "PERFECT!" when a cake is judged complete, and the music loop while the run lasts.
/// <para>
/// Pops change the pieces' drawn size only, never their transforms, so colliders and therefore the
/// run itself are the same with or without this component. Particles, pops and labels live in
/// pools made at creation: a frame allocates nothing.
/// </para>
/// </summary>
public sealed class RunFeedback : Singleton<RunFeedback>
{
    // A row of full cakes landing at once pops every part of each (a layer, its piping, its berries...).
    private const int MaxPops = 192;
    private const float EffectVolume = 0.8f;

    [SerializeField] private float MusicVolume = 0.25f;
    [SerializeField] private int ParticleCount = 64;
    [SerializeField] private SceneObject? CompletedScreen;
    [SerializeField] private UIRect? PlusOnePopup;
    [SerializeField] private UIRect? PerfectPopup;
    [SerializeField] private SceneObject? RecipeCard;
    [SerializeField] private ColorRgba DustColor = new(0.85f, 0.82f, 0.76f, 1f);
    [SerializeField] private ColorRgba SparkleColor = new(1f, 0.92f, 0.45f, 1f);

    private enum PopKind : byte
    {
        Join,
        Bounce,
        Shrink,
    }

    private struct Pop
    {
        public MeshRenderer Renderer;
        public Vec3 BaseSize;
        public Vec3 BaseCenter;
        public float Age;
        public PopKind Kind;
    }

    private struct Particle
    {
        public SceneObject Object;
        public MeshRenderer Renderer;
        public Vec3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Gravity;
        public bool Alive;
    }

    private struct Popup
    {
        public UIRect? Rect;
        public TextLabel[] Labels; // the word and its shadow, faded together
        public float[] BaseAlpha;
        public Vec2 BasePosition;
        public float Age;
        public bool Alive;
    }

    private readonly Pop[] _pops = new Pop[MaxPops];
    private int _popCount;
    private Particle[] _particles = [];
    private int _nextParticle;
    private Popup _plusOne;
    private Popup _perfect;
    // Effects only: a fixed seed keeps a replayed run looking the same; the game never reads it.
    private readonly Random _random = new(20241);

    private readonly AnimationCurve _joinCurve = new(new Keyframe(0f, 1f), new Keyframe(0.07f, 1.35f), new Keyframe(0.22f, 1f));
    private readonly AnimationCurve _bounceCurve = new(new Keyframe(0f, 0.7f), new Keyframe(0.1f, 1.25f), new Keyframe(0.22f, 0.92f), new Keyframe(0.32f, 1f));
    private readonly AnimationCurve _shrinkCurve = new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.1f, 1.15f), new Keyframe(0.45f, 0f, -3f, 0f));
    private readonly AnimationCurve _popupScale = new(new Keyframe(0f, 0.2f), new Keyframe(0.12f, 1.3f), new Keyframe(0.25f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0.8f));
    private readonly AnimationCurve _popupAlpha = new(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
    private const float PopupSeconds = 1f;

    private AudioSource? _music;
    private bool _runStarted;
    private bool _completedShown;

    protected override void Start()
    {
        _particles = new Particle[Math.Max(0, ParticleCount)];
        for (int i = 0; i < _particles.Length; i++)
        {
            var o = new SceneObject("Particle");
            o.SetParent(SceneObject, worldPositionStays: false);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Primitive = MeshPrimitive.Sphere;
            o.SetActive(false);
            _particles[i] = new Particle { Object = o, Renderer = r };
        }
        _plusOne = MakePopup(PlusOnePopup);
        _perfect = MakePopup(PerfectPopup);
        List<Button> buttons = SceneManager.FindAll<Button>(includeInactive: true);
        for (int i = 0; i < buttons.Count; i++) buttons[i].onClick.AddListener(ButtonPressed);
        _completedShown = CompletedScreen is not null && CompletedScreen.ActiveInHierarchy;
    }

    private static Popup MakePopup(UIRect? rect)
    {
        if (rect is null) return default;
        rect.LocalScale = Vec3.Zero;
        TextLabel[] labels = rect.SceneObject.GetComponentsInChildren<TextLabel>(includeInactive: true).ToArray();
        var alpha = new float[labels.Length];
        for (int i = 0; i < labels.Length; i++) alpha[i] = labels[i].Color.A;
        return new Popup { Rect = rect, Labels = labels, BaseAlpha = alpha, BasePosition = rect.AnchoredPosition };
    }

    protected override void Update()
    {
        WatchRun();
        float dt = Time.DeltaTime;
        UpdatePops(dt);
        UpdateParticles(dt);
        UpdatePopup(ref _plusOne, dt);
        UpdatePopup(ref _perfect, dt);
    }

    protected override void OnDestroy()
    {
        // The sound pool outlives the scene: a reload must not leave the old run's music playing.
        StopMusic();
    }

    // ------------------------------------------------------------------ events

    /// <summary>A piece joined the row.</summary>
    public void PieceAdded(SceneObject piece)
    {
        Play(Clip.PieceAdded);
        PopAll(piece, PopKind.Join);
    }

    /// <summary>A top (or crown) was stacked: <paramref name="top"/> is the new layer.</summary>
    public void TopStacked(SceneObject top)
    {
        Play(Clip.TopStacked);
        PopAll(top, PopKind.Join);
    }

    /// <summary>A layer of the mould filled.</summary>
    public void LayerFilled(SceneObject layer)
    {
        Play(Clip.LayerFilled);
        PopAll(layer, PopKind.Join);
        Burst(layer.Transform.Position + new Vec3(0f, 0.2f, 0f), 14, SparkleColor, speed: 2.6f, up: 2.5f, gravity: 2f, size: 0.12f, life: 0.55f, radius: 0f);
    }

    /// <summary>A piece was knocked out, by a saw when <paramref name="bySaw"/>: dust, and the piece shrinks away.</summary>
    public void KnockedOut(SceneObject piece, bool bySaw)
    {
        Play(bySaw ? Clip.SawHit : Clip.KnockOut);
        // Puffs rise from all round the piece's foot, so the burst reads as a cloud and not as one ball.
        Burst(piece.Transform.Position + new Vec3(0f, 0.25f, 0f), 14, DustColor, speed: 1.6f, up: 1.1f, gravity: -0.6f, size: 0.34f, life: 0.75f, radius: 0.4f);
        PopAll(piece, PopKind.Shrink);
    }

    /// <summary>The finish line (or the full mould) judged a cake; a complete one earns a "+1", the mould's a "PERFECT!".</summary>
    public void CakeJudged(bool complete, bool isMould)
    {
        Play(complete ? Clip.VerdictGood : Clip.VerdictBad);
        if (!complete) return;
        if (isMould) ShowPopup(ref _perfect);
        else ShowPopup(ref _plusOne);
    }

    /// <summary>A piece came to rest on its plate.</summary>
    public void PlateLanding(SceneObject piece)
    {
        Play(Clip.PlateLanding);
        PopAll(piece, PopKind.Bounce);
    }

    public void ButtonPressed() => Play(Clip.ButtonPress);

    // ------------------------------------------------------------------ run and music

    private void WatchRun()
    {
        GameController? gc = GameController.Instance;
        if (!_runStarted && gc is not null && gc.HasStarted)
        {
            _runStarted = true;
            _music = AudioManager.Instance?.PlaySound(Clip.RunMusic, MusicVolume, loop: true);
        }
        // Once the row is at the end blocks every cake has been judged, and the card would hide the highest blocks.
        if (gc?.lastEnding is not null && RecipeCard is { ActiveSelf: true }) RecipeCard.SetActive(false);
        bool shown = CompletedScreen is not null && CompletedScreen.ActiveInHierarchy;
        if (shown && !_completedShown && _runStarted)
        {
            StopMusic();
            Play(Clip.LevelCompleted);
        }
        _completedShown = shown;
    }

    private void StopMusic()
    {
        if (_music is null) return;
        AudioManager? audio = AudioManager.Instance;
        // A source that stopped for another reason may already play another sound: leave that one alone.
        if (audio is not null && _music.IsAlive() && _music.Loop && _music.Clip?.Name == nameof(Clip.RunMusic)) audio.StopSound(_music);
        _music = null;
    }

    private static void Play(Clip clip) => AudioManager.Instance?.PlaySound(clip, EffectVolume, loop: false);

    // ------------------------------------------------------------------ pops

    /// <summary>
    /// Pops an object with everything drawn under it: its stacked layers and the parts of each look
    /// (piping, berries, a cherry). The parts stand at their piece's origin, so they scale with it.
    /// </summary>
    private void PopAll(SceneObject o, PopKind kind)
    {
        StartPop(o.GetComponent<MeshRenderer>(), kind);
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++) PopAll(children[i], kind);
    }

    private void StartPop(MeshRenderer? renderer, PopKind kind)
    {
        if (renderer is null) return;
        // A piece that pops again restarts from its resting size, not from wherever the last pop left it.
        for (int i = 0; i < _popCount; i++)
        {
            if (!ReferenceEquals(_pops[i].Renderer, renderer)) continue;
            if (_pops[i].Kind == PopKind.Shrink) return; // on its way out
            _pops[i].Age = 0f;
            _pops[i].Kind = kind;
            return;
        }
        if (_popCount == _pops.Length) FinishPop(0);
        _pops[_popCount++] = new Pop { Renderer = renderer, BaseSize = renderer.Size, BaseCenter = renderer.Center, Kind = kind };
    }

    private void UpdatePops(float dt)
    {
        for (int i = _popCount - 1; i >= 0; i--)
        {
            ref Pop p = ref _pops[i];
            if (p.Renderer.IsDestroyed)
            {
                RemovePop(i);
                continue;
            }
            p.Age += dt;
            AnimationCurve curve = CurveOf(p.Kind);
            float end = curve[curve.Length - 1].Time;
            float k = curve.Evaluate(MathF.Min(p.Age, end));
            p.Renderer.Size = p.BaseSize * k;
            p.Renderer.Center = p.BaseCenter * k;
            // A shrunk piece stays shrunk: it is hidden right after.
            if (p.Age >= end) RemovePop(i);
        }
    }

    private AnimationCurve CurveOf(PopKind kind) => kind switch
    {
        PopKind.Join => _joinCurve,
        PopKind.Bounce => _bounceCurve,
        _ => _shrinkCurve,
    };

    private void FinishPop(int i)
    {
        ref Pop p = ref _pops[i];
        if (!p.Renderer.IsDestroyed && p.Kind != PopKind.Shrink)
        {
            p.Renderer.Size = p.BaseSize;
            p.Renderer.Center = p.BaseCenter;
        }
        RemovePop(i);
    }

    private void RemovePop(int i)
    {
        _popCount--;
        _pops[i] = _pops[_popCount];
        _pops[_popCount] = default;
    }

    // ------------------------------------------------------------------ particles

    private void Burst(Vec3 at, int count, ColorRgba color, float speed, float up, float gravity, float size, float life, float radius)
    {
        if (_particles.Length == 0) return;
        for (int n = 0; n < count; n++)
        {
            ref Particle p = ref _particles[_nextParticle];
            _nextParticle = (_nextParticle + 1) % _particles.Length;
            float angle = (float)(_random.NextDouble() * Math.PI * 2.0);
            float s = speed * (0.5f + (float)_random.NextDouble());
            p.Velocity = new Vec3(MathF.Cos(angle) * s, up * (0.4f + (float)_random.NextDouble() * 0.8f), MathF.Sin(angle) * s);
            p.Age = 0f;
            p.Life = life * (0.7f + 0.6f * (float)_random.NextDouble());
            p.Size = size * (0.7f + 0.6f * (float)_random.NextDouble());
            p.Gravity = gravity;
            p.Alive = true;
            p.Renderer.Color = color;
            p.Renderer.Size = new Vec3(p.Size, p.Size, p.Size);
            p.Object.Transform.Position = at + new Vec3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            p.Object.SetActive(true);
        }
    }

    private void UpdateParticles(float dt)
    {
        for (int i = 0; i < _particles.Length; i++)
        {
            ref Particle p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life || p.Object.IsDestroyed)
            {
                p.Alive = false;
                if (!p.Object.IsDestroyed) p.Object.SetActive(false);
                continue;
            }
            // Puffs slow down as they spread and swell while they fade.
            p.Velocity *= MathF.Max(0f, 1f - 3f * dt);
            p.Velocity.Y -= p.Gravity * dt;
            p.Object.Transform.Position += p.Velocity * dt;
            float u = p.Age / p.Life;
            float scale = p.Size * (1f + 0.6f * u) * (1f - u * u);
            p.Renderer.Size = new Vec3(scale, scale, scale);
            ColorRgba c = p.Renderer.Color;
            p.Renderer.Color = new ColorRgba(c.R, c.G, c.B, 1f - u);
        }
    }

    // ------------------------------------------------------------------ pop-up labels

    private static void ShowPopup(ref Popup popup)
    {
        if (popup.Rect is null) return;
        popup.Age = 0f;
        popup.Alive = true;
    }

    private void UpdatePopup(ref Popup popup, float dt)
    {
        if (!popup.Alive || popup.Rect is null) return;
        popup.Age += dt;
        float u = MathF.Min(1f, popup.Age / PopupSeconds);
        float s = _popupScale.Evaluate(u);
        popup.Rect.LocalScale = new Vec3(s, s, 1f);
        popup.Rect.AnchoredPosition = popup.BasePosition + new Vec2(0f, 120f * u);
        float alpha = _popupAlpha.Evaluate(u);
        for (int i = 0; i < popup.Labels.Length; i++)
        {
            ColorRgba c = popup.Labels[i].Color;
            popup.Labels[i].Color = new ColorRgba(c.R, c.G, c.B, popup.BaseAlpha[i] * alpha);
        }
        if (u >= 1f)
        {
            popup.Alive = false;
            popup.Rect.LocalScale = Vec3.Zero;
            popup.Rect.AnchoredPosition = popup.BasePosition;
        }
    }
}
