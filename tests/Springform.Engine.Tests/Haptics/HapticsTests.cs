/*
 * Drives the static haptics API against a host rooted in a temporary asset folder, and compares
 * two outputs: the Played record and the EffectPlayed event, which is collected in _raised. The
 * later tests write clip and scene files into that folder and load them through the host. The
 * static calls act on the current runtime, so making another host within a test redirects them.
 */
namespace Springform.Engine.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    private readonly string _root;
    private readonly HeadlessHost _host;
    private readonly List<HapticEvent> _raised = [];

    public HapticsTests()
    {
        _root = Path.Combine(Path.GetTempPath(), "springform-haptics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "haptics"));
        // This assembly is listed so that a scene file can name the private Buzzer component by
        // its type name.
        _host = new HeadlessHost(new RuntimeOptions { AssetRoot = _root, ComponentAssemblies = [typeof(HapticsTests).Assembly] });
        // Subscribed before any test body runs, so _raised sees each effect from the first one on.
        _host.Runtime.GetSystem<HapticsSystem>()!.EffectPlayed += _raised.Add;
    }

    public void Dispose()
    {
        // The host goes first, so the folder is not deleted under a runtime that is still alive.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Presets_and_clips_are_recorded_and_raised_in_order()
    {
        // Qualified because inside this namespace the bare name Haptics would mean the test
        // namespace itself.
        Assert.True(Engine.Haptics.HapticsEnabled);
        Engine.Haptics.PlayPreset(HapticPreset.Selection);
        Engine.Haptics.PlayClip(HapticClip.Create("Kick1", 0.7f, 0.2f));
        Assert.Equal(["preset Selection", "clip Kick1"], Engine.Haptics.Played.Select(e => e.ToString()));
        Assert.Equal(2, _raised.Count);
        Assert.Equal(0.7f, _raised[1].Intensity);
        Assert.All(Engine.Haptics.Played, e => Assert.True(e.Felt));
    }

    [Fact]
    public void With_the_switch_off_requests_are_recorded_unfelt_and_not_raised()
    {
        Engine.Haptics.HapticsEnabled = false;
        Engine.Haptics.PlayPreset(HapticPreset.MediumImpact);
        // Recorded although the switch is off; only Felt and the missing event tell it from a
        // played effect.
        HapticEvent e = Assert.Single(Engine.Haptics.Played);
        Assert.False(e.Felt);
        Assert.Equal(HapticPreset.MediumImpact, e.Preset);
        Assert.Empty(_raised);
    }

    [Fact]
    public void Each_runtime_starts_with_the_switch_on_and_an_empty_record()
    {
        Engine.Haptics.HapticsEnabled = false;
        Engine.Haptics.PlayPreset(HapticPreset.Failure);
        // The new host becomes current, so the static calls below read its switch and record, not
        // those of _host.
        using var other = new HeadlessHost();
        Assert.True(Engine.Haptics.HapticsEnabled);
        Assert.Empty(Engine.Haptics.Played);
    }

    [Fact]
    public void Record_keeps_only_the_latest_effects()
    {
        for (int i = 0; i < HapticsSystem.RecordCapacity + 10; i++) Engine.Haptics.PlayClip(HapticClip.Create("C" + i));
        Assert.Equal(HapticsSystem.RecordCapacity, Engine.Haptics.Played.Count);
        // The oldest go first: ten more than the capacity pushes out C0 to C9. The event has no
        // such limit, so _raised holds the full number.
        Assert.Equal("C10", Engine.Haptics.Played[0].ClipName);
        Assert.Equal(HapticsSystem.RecordCapacity + 10, _raised.Count);
    }

    [Fact]
    public void Preset_numbers_are_the_librarys()
    {
        // Both the numbers and the order are pinned, so inserting or reordering a preset fails
        // here.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Enum.GetValues<HapticPreset>().Select(p => (int)p));
        Assert.Equal(
            ["Selection", "Success", "Warning", "Failure", "LightImpact", "MediumImpact", "HeavyImpact"],
            Enum.GetNames<HapticPreset>());
    }

    [Theory]
    [InlineData("""{"name": "Kick1", "intensity": 0.6, "duration": 0.12}""", "Kick1", 0.6f, 0.12f)]
    [InlineData("""{"intensity": 2}""", "Body1", 1f, 0.1f)]
    [InlineData("""{}""", "Body1", 0.5f, 0.1f)]
    public void Clip_file_gives_name_intensity_and_duration(string json, string name, float intensity, float duration)
    {
        File.WriteAllText(Path.Combine(_root, "haptics", "Body1.haptic.json"), json);
        // A missing name falls back to the file name without its .haptic.json ending, a missing
        // intensity to 0.5 and a missing duration to 0.1. An intensity of 2 is brought down to 1.
        HapticClip clip = _host.Runtime.Assets.LoadAsset<HapticClip>("haptics/Body1.haptic.json");
        Assert.Equal(name, clip.Name);
        Assert.Equal(intensity, clip.Intensity, 5);
        Assert.Equal(duration, clip.Duration, 5);
    }

    private sealed class Buzzer : Component
    {
        /// <summary>
        /// Filled by the scene loader from the "clip" entry under "fields", so the field name has
        /// to match the JSON key.
        /// </summary>
        public HapticClip? clip;
    }

    [Theory]
    [InlineData("""{"intensity": """)] // malformed JSON
    [InlineData("""[0.6, 0.12]""")]    // not an object
    public void A_scene_naming_a_broken_clip_file_fails_to_load_with_the_field_and_the_file(string json)
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "haptics", "Broken.haptic.json"), json);
        File.WriteAllText(Path.Combine(_root, "scenes", "Buzz.scene.json"), """
            { "objects": [ { "name": "B", "components": [ { "type": "Buzzer", "fields": { "clip": { "asset": "haptics/Broken.haptic.json" } } } ] } ] }
            """);

        var e = Assert.Throws<SceneFormatException>(() => _host.LoadScene("Buzz"));

        // The message has to give both the place in the scene that refers to the clip and the clip
        // file that is broken.
        Assert.Contains("objects[0].components[0].fields.clip", e.Message, StringComparison.Ordinal);
        Assert.Contains("haptics/Broken.haptic.json", e.Message, StringComparison.Ordinal);
    }
}
