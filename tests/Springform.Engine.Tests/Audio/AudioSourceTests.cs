/*
 * Checks how WAVE files load into clips and how AudioSource plays clips on a headless host. xUnit
 * builds a new instance for each test, so each has its own temporary asset folder and host. The
 * loading tests write a file into that folder and then ask the runtime for it, directly or through
 * a scene; most playback tests take a generated clip from MakeSource instead. Playback is advanced
 * by stepping the host and then checked through IsPlaying.
 */
namespace Springform.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// 0.125 is exact in binary, so sums of frames carry no rounding error: four frames are exactly
    /// the 0.5 s of a test clip, and the end of playback can be pinned to one frame.
    /// </summary>
    private const double Frame = 0.125;
    private readonly string _root;
    private readonly HeadlessHost _host;

    public AudioSourceTests()
    {
        _root = Path.Combine(Path.GetTempPath(), "springform-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        _host = new HeadlessHost(new RuntimeOptions { AssetRoot = _root }, Frame);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A PCM WAVE file: a fmt chunk, an unrelated chunk (with an odd size, padded) and the data.</summary>
    private static byte[] Wave(int sampleRate, short channels, short bitsPerSample, int frames)
    {
        // Bytes for one sample of all channels. For stereo 24-bit this is 2 * 24 / 8 = 6, so 12000
        // frames make 72000 data bytes, which at 48000 * 6 bytes a second last 0.25 s.
        int blockAlign = channels * bitsPerSample / 8;
        int dataBytes = frames * blockAlign;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // size, patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bitsPerSample);
        w.Write("LIST"u8);
        // The size says 3 although 4 bytes follow: RIFF pads odd chunks to an even length without
        // counting the pad. A reader that skipped only 3 bytes would look for the data tag one
        // byte too early.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and of the size itself. With 800 mono
        // 16-bit frames the file has 56 + 1600 = 1656 bytes, so 1648 goes in at offset 4.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    [Theory]
    [InlineData(8000, 1, 16, 4000, 0.5f)]
    [InlineData(44100, 2, 16, 22050, 0.5f)]
    [InlineData(22050, 1, 8, 11025, 0.5f)]
    [InlineData(48000, 2, 24, 12000, 0.25f)]
    public void Wave_length_comes_from_its_header(int rate, short channels, short bits, int frames, float seconds)
    {
        File.WriteAllBytes(Path.Combine(_root, "sounds", "beep.wav"), Wave(rate, channels, bits, frames));
        AudioClip clip = _host.Runtime.Assets.LoadAsset<AudioClip>("sounds/beep.wav");
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal("beep", clip.Name);
    }

    [Fact]
    public void A_file_that_is_not_a_wave_is_refused()
    {
        File.WriteAllText(Path.Combine(_root, "sounds", "bad.wav"), "not a sound at all");
        Assert.Throws<InvalidDataException>(() => _host.Runtime.Assets.LoadAsset<AudioClip>("sounds/bad.wav"));
    }

    [Fact]
    public void A_scene_naming_a_file_that_is_not_a_wave_fails_to_load_with_the_field_and_the_file()
    {
        File.WriteAllText(Path.Combine(_root, "sounds", "bad.wav"), "not a sound at all");
        File.WriteAllText(Path.Combine(_root, "scenes", "BadSound.scene.json"), """
            { "objects": [ { "name": "Speaker", "components": [ { "type": "AudioSource", "fields": { "clip": { "asset": "sounds/bad.wav" } } } ] } ] }
            """);

        var e = Assert.Throws<SceneFormatException>(() => _host.LoadScene("BadSound"));

        Assert.Contains("objects[0].components[0].fields.clip", e.Message, StringComparison.Ordinal);
        Assert.Contains("sounds/bad.wav", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Scene_file_references_a_clip_and_plays_it_on_awake()
    {
        File.WriteAllBytes(Path.Combine(_root, "sounds", "loop.wav"), Wave(8000, 1, 16, 800));
        File.WriteAllText(Path.Combine(_root, "scenes", "Sound.scene.json"), """
            { "name": "Sound", "objects": [ { "name": "Speaker", "components": [
              { "type": "AudioSource", "fields": { "clip": { "asset": "sounds/loop.wav" }, "volume": 0.5, "loop": true } } ] } ] }
            """);
        Scene scene = _host.LoadScene("Sound");
        var source = scene.Find("/Speaker")!.GetComponent<AudioSource>()!;
        Assert.Equal(0.1f, source.Clip!.Length, 5);
        Assert.True(source.IsPlaying);
        // 20 frames are 2.5 s against a clip of 800 / 8000 = 0.1 s, so without looping the source
        // would have ended long before.
        _host.Step(20);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    private static AudioSource MakeSource(float clipSeconds)
    {
        SceneObject o = SceneManager.CreateObject("Speaker");
        var s = o.AddComponent<AudioSource>();
        s.Clip = AudioClip.Create("tone", clipSeconds);
        return s;
    }

    [Fact]
    public void Headless_playback_lasts_the_clip_length_in_real_time_even_when_frozen()
    {
        AudioSource s = MakeSource(0.5f);
        // Playback must ignore the time scale: with game time at a standstill the clip still ends,
        // on the very frame where the elapsed time equals its length.
        _host.Runtime.Clock.TimeScale = 0f;
        s.Play();
        Assert.True(s.IsPlaying);
        _host.Step(3); // 0.375 s
        Assert.True(s.IsPlaying);
        _host.Step(); // 0.5 s
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_disabling_stops()
    {
        AudioSource s = MakeSource(0.5f);
        s.Play();
        _host.Step(3);
        // The restart is what keeps the source playing: six frames are 0.75 s in total, past the
        // end of the clip, but only 0.375 s since this call.
        s.Play();
        _host.Step(3);
        Assert.True(s.IsPlaying);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play(); // a disabled source does not play
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Source_without_a_clip_plays_nothing()
    {
        SceneObject o = SceneManager.CreateObject("Speaker");
        var s = o.AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Backend_can_be_replaced_and_silent_plays_nothing()
    {
        var audio = _host.Runtime.GetSystem<AudioSystem>()!;
        // Set before Play and with a valid clip, so the silent backend alone accounts for the
        // result.
        audio.Backend = SilentAudioBackend.Instance;
        AudioSource s = MakeSource(1f);
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Volume_is_kept_within_0_and_1()
    {
        AudioSource s = MakeSource(1f);
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
    }
}
