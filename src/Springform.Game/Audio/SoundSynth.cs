using System.Buffers.Binary;

namespace Springform.Game.Audio;

/// <summary>
/// Makes the game's sound effects and its music loop from short recipes: tones that sweep in
/// pitch, noise bursts, each shaped by an attack and an exponential decay. Every recipe carries
/// its own seed, so the same recipe always gives the same samples, byte for byte; the files in
/// assets/sounds are its output ("generate sound-effects").
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Noise,
    }

    /// <summary>
    /// One sound within an effect: starts at <paramref name="Start"/> seconds, sweeps exponentially
    /// from <paramref name="FromHz"/> to <paramref name="ToHz"/> over <paramref name="Length"/>
    /// seconds, rises over <paramref name="Attack"/> seconds and then decays to 1/1000 by its end.
    /// For noise the pitch sets how often a new random value is drawn (a lower rate sounds duller).
    /// </summary>
    public readonly record struct Voice(Wave Wave, float Start, float Length, float FromHz, float ToHz, float Gain, float Attack = 0.004f);

    public sealed record Recipe(string Name, int Seed, float Length, Voice[] Voices, bool Loop = false);

    /// <summary>Every sound of the game, named as its clip (and its <see cref="AudioManager.AudioClipEnum"/> value).</summary>
    public static IReadOnlyList<Recipe> Recipes { get; } = BuildRecipes();

    /// <summary>The 16-bit samples of <paramref name="recipe"/>, peak-normalised to <c>0.8</c> of full scale and faded at its ends.</summary>
    public static short[] Render(Recipe recipe)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(recipe.Length);
        int count = (int)MathF.Round(recipe.Length * SampleRate);
        var mix = new float[count];
        var random = new Random(recipe.Seed);
        foreach (Voice v in recipe.Voices) AddVoice(mix, v, random);

        float peak = 0f;
        for (int i = 0; i < count; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        float scale = peak > 0f ? 0.8f / peak : 0f;
        // A loop must join its own start without a click; a one-shot must end in silence.
        int fade = Math.Min(count / 4, (int)(0.004f * SampleRate));
        var samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            float edge = 1f;
            if (!recipe.Loop && fade > 0)
            {
                if (i < fade) edge = i / (float)fade;
                else if (i >= count - fade) edge = (count - 1 - i) / (float)fade;
            }
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale * edge * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return samples;
    }

    private static void AddVoice(float[] mix, Voice v, Random random)
    {
        int start = (int)(v.Start * SampleRate);
        int length = (int)(v.Length * SampleRate);
        // Each voice draws a detune and a start phase from the seed: the effects are "played", not identical beeps.
        float detune = 1f + (float)(random.NextDouble() - 0.5) * 0.01f;
        double phase = random.NextDouble();
        float noiseValue = 0f;
        double noisePhase = 0;
        float ratio = v.ToHz / v.FromHz;
        for (int n = 0; n < length; n++)
        {
            int i = start + n;
            if (i >= mix.Length) break;
            float t = n / (float)SampleRate;
            float u = n / (float)length;
            float hz = v.FromHz * MathF.Pow(ratio, u) * detune;
            phase += hz / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float s;
            switch (v.Wave)
            {
                case Wave.Sine: s = MathF.Sin(2f * MathF.PI * p); break;
                case Wave.Triangle: s = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Wave.Square: s = p < 0.5f ? 0.6f : -0.6f; break;
                default:
                    noisePhase += hz / SampleRate;
                    if (noisePhase >= 1.0 || n == 0)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noiseValue = (float)(random.NextDouble() * 2.0 - 1.0);
                    }
                    s = noiseValue;
                    break;
            }
            float attack = v.Attack > 0f ? MathF.Min(1f, t / v.Attack) : 1f;
            float decay = MathF.Exp(-6.9f * u); // down to 1/1000 at the voice's end
            mix[i] += s * v.Gain * attack * decay;
        }
    }

    /// <summary>A RIFF/WAVE file of 16-bit mono PCM samples.</summary>
    public static byte[] EncodeWave(ReadOnlySpan<short> samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        Span<byte> b = file;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b[(44 + 2 * i)..], samples[i]);
        return file;
    }

    /// <summary>Writes every recipe as "<c>Name.wav</c>" into <paramref name="directory"/> (created if missing); returns the paths written.</summary>
    public static IReadOnlyList<string> WriteAll(string directory)
    {
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (Recipe r in Recipes)
        {
            string path = Path.Combine(directory, r.Name + ".wav");
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, EncodeWave(Render(r)));
            File.Move(temp, path, overwrite: true);
            written.Add(path);
        }
        return written;
    }

    private static Recipe[] BuildRecipes()
    {
        const Wave S = Wave.Sine, T = Wave.Triangle, Q = Wave.Square, N = Wave.Noise;
        return
        [
            // A bright upward blip: a piece joins the row.
            new("PieceAdded", 101, 0.16f, [new(T, 0f, 0.14f, 520f, 980f, 1f), new(S, 0f, 0.10f, 1040f, 1960f, 0.3f)]),
            // Two quick rising notes: a top lands on a piece.
            new("TopStacked", 102, 0.24f, [new(T, 0f, 0.10f, 660f, 700f, 1f), new(T, 0.08f, 0.15f, 990f, 1050f, 1f)]),
            // A soft bell with a shimmer: a mould layer fills.
            new("LayerFilled", 103, 0.5f, [new(S, 0f, 0.48f, 784f, 784f, 1f, 0.002f), new(S, 0f, 0.35f, 1568f, 1580f, 0.4f), new(N, 0f, 0.12f, 9000f, 9000f, 0.12f)]),
            // A dull thump and a dusty hiss: a piece is knocked out.
            new("KnockOut", 104, 0.32f, [new(S, 0f, 0.18f, 180f, 60f, 1f), new(N, 0f, 0.30f, 3000f, 800f, 0.45f, 0.01f)]),
            // A harsh falling buzz: the saw bites.
            new("SawHit", 105, 0.3f, [new(Q, 0f, 0.28f, 900f, 300f, 0.7f), new(N, 0f, 0.22f, 7000f, 4000f, 0.4f)]),
            // A rising major third and fifth: the cake matches the recipe.
            new("VerdictGood", 106, 0.42f, [new(T, 0f, 0.16f, 523f, 523f, 1f), new(T, 0.12f, 0.16f, 659f, 659f, 1f), new(T, 0.24f, 0.18f, 784f, 784f, 1f)]),
            // Two falling notes: the cake is discarded.
            new("VerdictBad", 107, 0.4f, [new(Q, 0f, 0.18f, 330f, 310f, 0.7f), new(Q, 0.16f, 0.24f, 247f, 220f, 0.7f)]),
            // A short wooden knock: a piece lands on its plate.
            new("PlateLanding", 108, 0.14f, [new(S, 0f, 0.12f, 420f, 260f, 1f, 0.001f), new(N, 0f, 0.05f, 5000f, 2000f, 0.3f, 0.001f)]),
            // A little fanfare: the level is done.
            new("LevelCompleted", 109, 1.1f,
            [
                new(T, 0f, 0.18f, 523f, 523f, 1f), new(T, 0.15f, 0.18f, 659f, 659f, 1f), new(T, 0.30f, 0.18f, 784f, 784f, 1f),
                new(T, 0.45f, 0.6f, 1047f, 1047f, 1f), new(S, 0.45f, 0.6f, 523f, 523f, 0.5f), new(N, 0.45f, 0.3f, 10000f, 10000f, 0.06f),
            ]),
            // A tiny click: a button is pressed.
            new("ButtonPress", 110, 0.07f, [new(S, 0f, 0.06f, 1200f, 800f, 1f, 0.001f)]),
            new("RunMusic", 111, MusicLength, MusicVoices(), Loop: true),
        ];
    }

    private const float Beat = 0.5f; // 120 beats a minute
    private const float MusicLength = 16 * Beat;

    /// <summary>Four bars of C, A minor, F and G: a plucked arpeggio over a soft bass, every note dying out inside the loop.</summary>
    private static Voice[] MusicVoices()
    {
        float[][] chords =
        [
            [261.6f, 329.6f, 392.0f],
            [220.0f, 261.6f, 329.6f],
            [174.6f, 220.0f, 261.6f],
            [196.0f, 246.9f, 293.7f],
        ];
        var voices = new List<Voice>();
        for (int bar = 0; bar < 4; bar++)
        {
            float at = bar * 4 * Beat;
            float[] c = chords[bar];
            voices.Add(new Voice(Wave.Triangle, at, 3.8f * Beat, c[0] / 2f, c[0] / 2f, 0.55f, 0.02f));
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int k = 0; k < pattern.Length; k++)
                voices.Add(new Voice(Wave.Sine, at + k * Beat / 2f, 0.9f * Beat, c[pattern[k]] * 2f, c[pattern[k]] * 2f, 0.35f, 0.006f));
        }
        return voices.ToArray();
    }
}
