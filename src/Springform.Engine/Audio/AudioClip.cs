namespace Springform.Engine;

/// <summary>
/// A sound file under assets/ (RIFF/WAVE). The engine reads only its header, for the length;
/// an audio backend loads the samples from <see cref="Asset.AssetPath"/> when it plays it.
/// In files: <c>{"asset": "sounds/pick.wav"}</c>.
/// </summary>
public sealed class AudioClip : Asset
{
    /// <summary>Seconds of sound.</summary>
    public float Length { get; init; }

    public int SampleRate { get; init; }

    public int Channels { get; init; }

    /// <summary>The full path of the file on disk (for backends that load it).</summary>
    public string FullPath { get; init; } = "";

    /// <summary>Reads a WAVE file's header: its format and the size of its sample data.</summary>
    public static AudioClip LoadWave(string fullPath, string relativePath)
    {
        using FileStream fs = File.OpenRead(fullPath);
        using var r = new BinaryReader(fs);
        if (fs.Length < 12) throw new InvalidDataException($"{relativePath}: not a RIFF/WAVE file.");
        uint riff = r.ReadUInt32();
        r.ReadUInt32(); // RIFF size; the chunk walk below does not trust it
        if (riff != 0x46464952 /* "RIFF" */ || r.ReadUInt32() != 0x45564157 /* "WAVE" */)
            throw new InvalidDataException($"{relativePath}: not a RIFF/WAVE file.");
        int channels = 0, rate = 0, blockAlign = 0;
        long dataBytes = -1;
        while (fs.Position + 8 <= fs.Length)
        {
            uint id = r.ReadUInt32();
            long size = r.ReadUInt32();
            long next = fs.Position + size + (size & 1); // chunks are padded to even sizes
            if (id == 0x20746D66 /* "fmt " */ && size >= 16)
            {
                r.ReadUInt16(); // format tag
                channels = r.ReadUInt16();
                rate = (int)r.ReadUInt32();
                r.ReadUInt32(); // byte rate
                blockAlign = r.ReadUInt16();
            }
            else if (id == 0x61746164 /* "data" */)
            {
                dataBytes = Math.Min(size, fs.Length - fs.Position);
                break;
            }
            fs.Position = next;
        }
        if (rate <= 0 || blockAlign <= 0 || dataBytes < 0)
            throw new InvalidDataException($"{relativePath}: a WAVE file needs a \"fmt \" chunk before its \"data\" chunk.");
        return new AudioClip
        {
            Length = (float)((double)(dataBytes / blockAlign) / rate),
            SampleRate = rate,
            Channels = channels,
            FullPath = fullPath,
        };
    }

    /// <summary>A clip with no file (tests, generated sounds).</summary>
    public static AudioClip Create(string name, float lengthSeconds) => new() { Name = name, Length = lengthSeconds, SampleRate = 44100, Channels = 1 };
}
