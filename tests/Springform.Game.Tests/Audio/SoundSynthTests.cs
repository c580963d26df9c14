/*
 * Checks the synthesised sounds from recipe to file: Render turns a Recipe into 16-bit samples and
 * EncodeWave puts a 44-byte wave header before them. The first tests look at format, loudness,
 * repeatability and the music loop's seam. The later ones hold the recipes against the sounds
 * stored in the repository, the AudioClipEnum names and the files that the sound-effects command
 * writes. Changing a recipe therefore means generating the stored sounds again.
 */
using System.Buffers.Binary;
using Springform.Desktop;
using Springform.Engine;
using Springform.Game.Audio;
using static Springform.Game.Audio.SoundSynth;

namespace Springform.Game.Tests.Audio;

public sealed class SoundSynthTests
{
    /// <summary>
    /// Hands out names instead of recipes, so each case shows up under its sound's name; Named
    /// turns the name back into the recipe.
    /// </summary>
    public static TheoryData<string> Names
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (Recipe r in Recipes) data.Add(r.Name);
            return data;
        }
    }

    /// <summary>
    /// Single also throws when two recipes share a name, which would make them write the same file.
    /// </summary>
    private static Recipe Named(string name) => Recipes.Single(r => r.Name == name);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_16_bit_mono_PCM_of_its_recipe_length_and_the_engine_reads_it_back(string name)
    {
        Recipe recipe = Named(name);
        byte[] file = EncodeWave(Render(recipe));
        ReadOnlySpan<byte> b = file;

        Assert.Equal("RIFF"u8.ToArray(), b[..4].ToArray());
        // The RIFF size leaves out the four-byte tag and the size field itself, hence the 8.
        Assert.Equal(file.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), b[8..16].ToArray());
        // In order: format 1 for PCM, one channel, the sample rate, two bytes per frame and 16
        // bits per sample.
        Assert.Equal((1, 1, SampleRate, 2, 16), (
            BinaryPrimitives.ReadInt16LittleEndian(b[20..]), BinaryPrimitives.ReadInt16LittleEndian(b[22..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[24..]), BinaryPrimitives.ReadInt16LittleEndian(b[32..]),
            BinaryPrimitives.ReadInt16LittleEndian(b[34..])));
        // The length in seconds is rounded to whole samples, and a mono 16-bit sample takes two
        // bytes in the data size stored at offset 40.
        int frames = (int)MathF.Round(recipe.Length * SampleRate);
        Assert.Equal(frames * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));

        string path = Path.Combine(Path.GetTempPath(), "sf-synth-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            File.WriteAllBytes(path, file);
            AudioClip clip = AudioClip.LoadWave(path, name + ".wav");
            // The tolerance leaves room for that rounding, which can shift the length by up to
            // half a sample.
            Assert.Equal(recipe.Length, clip.Length, 1e-4f);
            Assert.Equal((SampleRate, 1), (clip.SampleRate, clip.Channels));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_audible_within_full_scale_and_a_one_shot_starts_and_ends_silent(string name)
    {
        Recipe recipe = Named(name);
        short[] s = Render(recipe);
        // Widened to int first, because Math.Abs on a short throws for -32768.
        int peak = s.Max(v => Math.Abs((int)v));
        // The bounds come to 16383 and 26541, so a sound must reach half of full scale and keep
        // some headroom below 32767.
        Assert.InRange(peak, (int)(0.5f * short.MaxValue), (int)(0.81f * short.MaxValue));
        // A loop need not touch zero at its ends; what matters there is the step from last sample
        // to first, checked for RunMusic below.
        if (recipe.Loop) return;
        // No click at either end.
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
    }

    [Fact]
    public void The_same_seed_gives_the_same_bytes_and_another_seed_other_ones()
    {
        Recipe knock = Named("KnockOut");
        Assert.Equal(EncodeWave(Render(knock)), EncodeWave(Render(knock)));
        // The with expression makes a changed copy, so the shared recipe keeps its seed.
        Assert.NotEqual(Render(knock), Render(knock with { Seed = knock.Seed + 1 }));
    }

    [Fact]
    public void The_music_loop_joins_its_own_start_without_a_jump()
    {
        // The limit of 400 below is about 1.2 percent of full scale, small enough for the seam to
        // pass as an ordinary step between samples.
        short[] s = Render(Named("RunMusic"));
        Assert.True(Named("RunMusic").Loop);
        // Every note dies out inside the loop, so its last sample sits next to its first.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 400);
    }

    [Fact]
    public void The_checked_in_sounds_are_what_the_recipes_make()
    {
        string folder = Path.Combine(AudioFixture.RepositoryRoot, "assets", "sounds");
        foreach (Recipe r in Recipes)
        {
            string path = Path.Combine(folder, r.Name + ".wav");
            Assert.True(File.Exists(path), $"{path} is missing: run 'generate sound-effects'");
            byte[] stored = File.ReadAllBytes(path);
            byte[] made = EncodeWave(Render(r));
            // Equal lengths come first, because the loop below reads both arrays at the same
            // offsets.
            Assert.Equal(made.Length, stored.Length);
            // The header holds only integers and tags, so it must match exactly; the tolerance
            // applies to samples alone.
            Assert.Equal(made.AsSpan(0, 44).ToArray(), stored.AsSpan(0, 44).ToArray());
            // Math libraries may differ in the last bit; anything more means the file is stale.
            for (int i = 44; i < made.Length; i += 2)
            {
                // Samples are compared as numbers, not bytes: 255 and 256 differ by one although
                // both of their bytes differ.
                int a = BinaryPrimitives.ReadInt16LittleEndian(made.AsSpan(i)), b = BinaryPrimitives.ReadInt16LittleEndian(stored.AsSpan(i));
                if (Math.Abs(a - b) > 2) Assert.Fail($"{r.Name}.wav differs from its recipe at byte {i}: run 'generate sound-effects'");
            }
        }
    }

    [Fact]
    public void The_level_scene_assigns_every_generated_sound_to_the_audio_manager()
    {
        string[] names = Enum.GetNames<AudioManager.AudioClipEnum>();
        // Both sides are sorted, since the enumeration follows the scene's clip order and not that
        // of the recipes. The scene itself is not read here; the generator test ties it to the
        // enumeration.
        Assert.Equal(Recipes.Select(r => r.Name).Order(), names.Order());
    }

    [Fact]
    public void The_command_writes_every_sound_into_the_repository_it_runs_in_and_needs_one()
    {
        string root = Path.Combine(Path.GetTempPath(), "sf-gen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "deep", "er"));
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // Without a solution file in the folder or above it, the command refuses with the
            // usage exit code. The temporary folder must therefore not lie below a repository of
            // this name.
            Assert.Equal(CommandLineApp.ExitUsage, SourceGenerators.RunSoundEffects(root, output, error));
            Assert.Contains("no Springform.slnx", error.ToString());

            File.WriteAllText(Path.Combine(root, "Springform.slnx"), "<Solution />");
            // Started two folders down, the command has to walk up to the solution file and create
            // assets/sounds beside it.
            Assert.Equal(CommandLineApp.ExitOk, SourceGenerators.RunSoundEffects(Path.Combine(root, "deep", "er"), output, error));
            string[] written = Directory.GetFiles(Path.Combine(root, "assets", "sounds")).Select(Path.GetFileName).Order().ToArray()!;
            Assert.Equal(Recipes.Select(r => r.Name + ".wav").Order(), written);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
