/*
 * Plays and stops sounds through AudioManager on a headless host and checks which pooled
 * AudioSource each call hands out. Load brings up a fixture scene and steps one frame, after which
 * the manager and its pool exist. Time moves only through Step, 0.125 s a frame, so clip ends fall
 * on known frames. PlaySound takes the first idle source in pool order and appends a new one when
 * all are busy. The manager outlives a scene load, which the last test relies on.
 */
using Springform.Engine;
using Springform.Game.Audio;
using static Springform.Game.Audio.AudioManager;

namespace Springform.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Must match the logged text to the letter, since the tests count log lines by it after
    /// wrapping it in the red colour tags.
    /// </summary>
    private const string CountError =
        "AudioClips array is not equal to the number of AudioClipEnum values, Please click on \"Generate Enums\" button to fix this";

    // The fixture clips carry the names of two of the game's clips: "PieceAdded" lasts 0.5 s and
    // "TopStacked" 0.25 s.
    private const AudioClipEnum Half = AudioClipEnum.PieceAdded;
    /// <summary>
    /// At 0.125 s a frame, Quarter has ended after two steps and Half after four.
    /// </summary>
    private const AudioClipEnum Quarter = AudioClipEnum.TopStacked;

    private readonly HeadlessHost _host = AudioFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps once after loading, so start-up work such as the count check has run before a test
    /// looks. The scene must hold an AudioManager, or the returned reference is null.
    /// </summary>
    private AudioManager Load(string scene = "Sounds")
    {
        _host.LoadScene(scene);
        _host.Step();
        return AudioManager.Instance!;
    }

    [Fact]
    public void Pool_is_built_at_creation_on_child_objects_silent_and_idle()
    {
        AudioManager m = Load();
        Assert.Equal(10, m.Pool.Count);
        Assert.Equal(10, m.SceneObject.Children.Count);
        // Volume stays at 0 until PlaySound sets it, so an unused source is told apart from one
        // that has played.
        Assert.All(m.Pool, s =>
        {
            Assert.Same(m.SceneObject, s.SceneObject.Parent);
            Assert.False(s.IsPlaying);
            Assert.False(s.PlayOnAwake);
            Assert.False(s.Loop);
            Assert.Equal(0f, s.Volume);
        });
    }

    [Fact]
    public void Eleventh_sound_while_ten_play_grows_the_pool_by_one_for_good()
    {
        AudioManager m = Load();
        var sources = new List<AudioSource>();
        // Looping keeps all ten sources busy however long the test runs, so the next call finds
        // none idle.
        for (int i = 0; i < 10; i++) sources.Add(m.PlaySound(Half, 1f, loop: true)!);
        Assert.Equal(10, sources.Distinct().Count());
        Assert.Equal(10, m.Pool.Count);

        AudioSource eleventh = m.PlaySound(Half, 1f, loop: true)!;
        Assert.DoesNotContain(eleventh, sources);
        Assert.Equal(11, m.Pool.Count);
        // Growth appends at the end, so the indices of the earlier sources do not move.
        Assert.Same(m.Pool[10], eleventh);
        Assert.Same(m.SceneObject, eleventh.SceneObject.Parent);

        for (int i = 0; i < sources.Count; i++) m.StopSound(sources[i]);
        m.StopSound(eleventh);
        _host.Step();
        // Stopping everything and letting a frame pass does not shrink the pool.
        Assert.Equal(11, m.Pool.Count);
    }

    [Fact]
    public void Finished_or_stopped_source_is_handed_out_again()
    {
        AudioManager m = Load();
        AudioSource first = m.PlaySound(Half, 0.8f, loop: false)!;
        Assert.Same(m.Pool[0], first);
        Assert.Equal(0.8f, first.Volume);
        Assert.True(first.IsPlaying);
        // Slot 0 is still busy, so the search moves on to slot 1.
        Assert.Same(m.Pool[1], m.PlaySound(Quarter, 1f, loop: false));

        _host.Step(4); // 0.5 s: both clips have ended
        Assert.False(first.IsPlaying);
        AudioSource again = m.PlaySound(Quarter, 0.5f, loop: false)!;
        Assert.Same(first, again);
        Assert.Equal("TopStacked", again.Clip!.Name); // the caller that kept the reference sees another clip

        _host.Step(2); // the 0.25 s clip has ended too
        AudioSource loopA = m.PlaySound(Half, 1f, loop: true)!;
        AudioSource loopB = m.PlaySound(Half, 1f, loop: true)!;
        // Twenty frames are 2.5 s, five times the length of the clip, so only looping can keep it
        // playing.
        _host.Step(20);
        Assert.True(loopA.IsPlaying);
        Assert.Same(m.Pool[0], loopA);
        Assert.Same(m.Pool[1], loopB);
        m.StopSound(loopA);
        Assert.False(loopA.IsPlaying);
        Assert.Same(loopA, m.PlaySound(Half, 1f, loop: false));
        Assert.True(loopB.IsPlaying);
    }

    [Fact]
    public void Sounds_play_on_real_time_while_the_game_is_frozen()
    {
        AudioManager m = Load();
        // A time scale of 0 stops scaled game time, yet the 0.25 s clip must still end after two
        // frames.
        _host.Runtime.Clock.TimeScale = 0f;
        AudioSource s = m.PlaySound(Quarter, 1f, loop: false)!;
        _host.Step(); // 0.125 s
        Assert.True(s.IsPlaying);
        _host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Missing_clip_logs_and_leaves_the_chosen_source_silent_with_the_new_settings()
    {
        AudioManager m = Load();
        // Plays and stops one sound first, so slot 0 holds a known clip that the failed call could
        // have overwritten.
        AudioSource played = m.PlaySound(Half, 1f, loop: false)!;
        m.StopSound(played);
        _host.ClearLog();

        // The source is picked and given its loop and volume before the clip lookup fails. A
        // caller that gets null has therefore still changed an idle source.
        Assert.Null(m.PlaySound(AudioClipEnum.PlateLanding, 0.3f, loop: true));
        Assert.Equal(1, _host.LogCount(AudioFixture.Error("Audio clip not found: PlateLanding")));
        AudioSource chosen = m.Pool[0];
        Assert.False(chosen.IsPlaying);
        Assert.True(chosen.Loop);
        Assert.Equal(0.3f, chosen.Volume);
        Assert.Equal("PieceAdded", chosen.Clip!.Name); // keeps its previous clip
        Assert.Equal(10, m.Pool.Count);
    }

    [Fact]
    public void Missing_clip_with_every_source_busy_still_adds_the_new_source()
    {
        AudioManager m = Load();
        for (int i = 0; i < 10; i++) m.PlaySound(Half, 1f, loop: true);
        // No fixture clip answers to 42. The pool grows before the lookup, so the new source stays
        // behind without a clip.
        Assert.Null(m.PlaySound((AudioClipEnum)42, 1f, loop: false));
        Assert.Equal(11, m.Pool.Count);
        Assert.Null(m.Pool[10].Clip);
    }

    [Fact]
    public void Empty_pool_creates_a_source_on_demand()
    {
        AudioManager m = Load("EmptyPool");
        Assert.Empty(m.Pool);
        AudioSource s = m.PlaySound(Half, 1f, loop: false)!;
        Assert.True(s.IsPlaying);
        Assert.Single(m.Pool);
    }

    [Theory]
    [InlineData("Sounds", 1)]   // two clips against the game's whole enumeration
    [InlineData("EmptyPool", 1)]
    [InlineData("NoClips", 1)]
    public void Count_check_at_creation(string scene, int expectedErrors)
    {
        // The check reports the mismatch once per manager, not once per missing clip, and does so
        // for an empty pool or an empty clip list as well.
        Load(scene);
        Assert.Equal(expectedErrors, _host.LogCount(AudioFixture.Error(CountError)));
    }

    [Fact]
    public void Manager_survives_a_reload_and_the_reloaded_copy_removes_itself()
    {
        AudioManager first = Load();
        AudioSource playing = first.PlaySound(Half, 1f, loop: true)!;
        _host.LoadScene("Sounds");
        _host.Step();

        Assert.False(first.IsDestroyed);
        Assert.Same(first, AudioManager.Instance);
        // Inactive objects are included, so a duplicate that was merely switched off would still
        // be counted.
        Assert.Single(SceneManager.FindAll<AudioManager>(includeInactive: true));
        Assert.Equal(10, first.Pool.Count);
        Assert.True(playing.IsPlaying);
        // One count error per start of a manager that keeps its pool, not one per load.
        Assert.Equal(1, _host.LogCount(AudioFixture.Error(CountError)));
    }
}
