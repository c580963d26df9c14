using System.Globalization;
using System.Text;
using Springform.Engine;

namespace Springform.Desktop;

/// <summary>A replay file that cannot be played: names the file, the line and what is wrong.</summary>
internal sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// A recorded run: the game's version, the level, seed and language it started with, then what
/// the runtime received frame by frame, and the demo's clicks between frames. A text file, one
/// line per frame, closed by a line with the frame count and a checksum of everything before it,
/// so a file cut short or edited by hand is refused rather than played into a different run.
/// <code>
/// springform-replay 1
/// version 1.0.0+3f2a…
/// level 3
/// seed 1
/// language 10
/// f 0.016666666666666666 1 270 288 540 960
/// p 1
/// click /Canvas/CompletedLevel/NextButton
/// end 788 9b1c…
/// </code>
/// A frame line: frame seconds, pointer down (0/1), pointer x and y, screen width and height; a
/// cancelled touch adds "c", a press since the last frame "p X Y", a release "r X Y". "p 0/1" on a
/// line of its own changes the application's pause before the next frame.
/// </summary>
internal sealed class ReplayFile
{
    public const string Magic = "springform-replay 1";

    public static string CurrentVersion => BuildInfo.Version;

    public required string Version { get; init; }
    public required int Level { get; init; }
    public int? Seed { get; init; }
    public int? Language { get; init; }

    /// <summary>Frames and clicks in the order they happened.</summary>
    public List<ReplayStep> Steps { get; } = [];

    public int FrameCount => Steps.Count(static s => s.Click is null);

    public void Write(string path)
    {
        var text = new StringBuilder();
        text.Append(Magic).Append('\n');
        text.Append("version ").Append(Version).Append('\n');
        text.Append("level ").Append(Inv(Level)).Append('\n');
        if (Seed is int seed) text.Append("seed ").Append(Inv(seed)).Append('\n');
        if (Language is int language) text.Append("language ").Append(Inv(language)).Append('\n');
        bool paused = false;
        foreach (ReplayStep step in Steps)
        {
            if (step.Click is not null)
            {
                text.Append("click ").Append(step.Click).Append('\n');
                continue;
            }
            FrameInput f = step.Frame;
            if (f.Paused != paused)
            {
                paused = f.Paused;
                text.Append("p ").Append(paused ? '1' : '0').Append('\n');
            }
            text.Append("f ").Append(f.FrameSeconds.ToString("R", CultureInfo.InvariantCulture))
                .Append(' ').Append(f.PointerDown ? '1' : '0')
                .Append(' ').Append(f.Pointer.X.ToString("R", CultureInfo.InvariantCulture))
                .Append(' ').Append(f.Pointer.Y.ToString("R", CultureInfo.InvariantCulture))
                .Append(' ').Append(Inv(f.ScreenWidth)).Append(' ').Append(Inv(f.ScreenHeight));
            if (f.PointerCancelled) text.Append(" c");
            if (f.Events.Pressed) AppendPoint(text.Append(" p"), f.Events.PressedAt);
            if (f.Events.Released) AppendPoint(text.Append(" r"), f.Events.ReleasedAt);
            text.Append('\n');
        }
        string body = text.ToString();
        File.WriteAllText(path, body + $"end {Inv(FrameCount)} {Checksum(body)}\n", new UTF8Encoding(false));
    }

    private static void AppendPoint(StringBuilder text, Vec2 at) =>
        text.Append(' ').Append(at.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(at.Y.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Reads and checks a replay; any fault is a <see cref="ReplayFormatException"/> naming the file and the line.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: the replay cannot be read ({e.Message})");
        }
        if (JsonFile.InvalidUtf8At(bytes) is int bad)
        {
            // "line 3, byte 7" read as "line 3: byte 7", the shape of every other fault here.
            string[] place = JsonFile.LineAndByte(bytes, bad).Split(", ");
            throw new ReplayFormatException($"{path}: {place[0]}: the replay is damaged: {place[1]} is 0x{bytes[bad]:X2}, which is not UTF-8 text");
        }
        string text = new UTF8Encoding(false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        string[] lines = text.Split('\n');
        int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
        if (count == 0 || lines[0] != Magic) throw Fault(path, 1, $"\"{Magic}\" (is it a replay file?)", count == 0 ? "an empty file" : lines[0]);

        // Checked first: a damaged line would otherwise be reported as if the recorder wrote it.
        string last = lines[count - 1];
        string[] end = last.Split(' ');
        if (end.Length != 3 || end[0] != "end") throw Fault(path, count, "the closing line \"end FRAMES CHECKSUM\" (the file was cut short)", last);
        int bodyLength = text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1;
        if (Checksum(text[..bodyLength]) != end[2])
            throw new ReplayFormatException($"{path}: line {count}: the replay is damaged: its checksum does not match its contents");

        string version = Header(path, lines, 1, "version");
        if (version != CurrentVersion)
            throw new ReplayFormatException($"{path}: line 2: recorded by Springform {version}; this is {CurrentVersion}, and a replay plays back only in the version that recorded it");
        int level = Int(path, 3, Header(path, lines, 2, "level"));
        int at = 3;
        int? seed = null, language = null;
        if (at < count - 1 && lines[at].StartsWith("seed ", StringComparison.Ordinal)) { seed = Int(path, at + 1, lines[at][5..]); at++; }
        if (at < count - 1 && lines[at].StartsWith("language ", StringComparison.Ordinal)) { language = Int(path, at + 1, lines[at][9..]); at++; }
        var replay = new ReplayFile { Version = version, Level = level, Seed = seed, Language = language };

        bool paused = false;
        for (; at < count - 1; at++)
        {
            string line = lines[at];
            int n = at + 1;
            if (line.StartsWith("click ", StringComparison.Ordinal) && line.Length > 6)
            {
                replay.Steps.Add(new ReplayStep(default, line[6..]));
                continue;
            }
            if (line is "p 0" or "p 1")
            {
                paused = line == "p 1";
                continue;
            }
            string[] f = line.Split(' ');
            const string shape = "a frame \"f SECONDS DOWN X Y WIDTH HEIGHT [c] [p X Y] [r X Y]\", \"p 0|1\" or \"click PATH\"";
            if (f.Length < 7 || f[0] != "f") throw Fault(path, n, shape, line);
            double seconds = Double(path, n, f[1]);
            if (!(seconds >= 0) || seconds > 60) throw Fault(path, n, "frame seconds from 0 to 60", f[1]);
            if (f[2] is not ("0" or "1")) throw Fault(path, n, "0 or 1 for the pointer", f[2]);
            int next = 7;
            bool cancelled = next < f.Length && f[next] == "c";
            if (cancelled) next++;
            bool pressed = next + 2 < f.Length && f[next] == "p";
            Vec2 pressedAt = pressed ? new Vec2(Float(path, n, f[next + 1]), Float(path, n, f[next + 2])) : default;
            if (pressed) next += 3;
            bool released = next + 2 < f.Length && f[next] == "r";
            Vec2 releasedAt = released ? new Vec2(Float(path, n, f[next + 1]), Float(path, n, f[next + 2])) : default;
            if (released) next += 3;
            if (next != f.Length) throw Fault(path, n, shape, line);
            replay.Steps.Add(new ReplayStep(new FrameInput(seconds, f[2] == "1",
                new Vec2(Float(path, n, f[3]), Float(path, n, f[4])), cancelled, paused,
                Int(path, n, f[5]), Int(path, n, f[6]), new PointerEvents(pressed, pressedAt, released, releasedAt)), null));
        }
        if (Int(path, count, end[1]) != replay.FrameCount)
            throw Fault(path, count, $"{replay.FrameCount} frames as the file holds", $"end {end[1]}");
        return replay;
    }

    private static string Header(string path, string[] lines, int index, string key)
    {
        string line = index < lines.Length ? lines[index] : "";
        if (!line.StartsWith(key + " ", StringComparison.Ordinal) || line.Length == key.Length + 1)
            throw Fault(path, index + 1, $"\"{key} …\"", line.Length == 0 ? "nothing" : line);
        return line[(key.Length + 1)..];
    }

    private static ReplayFormatException Fault(string path, int line, string expected, string found) =>
        new($"{path}: line {line}: expected {expected}, found \"{(found.Length > 60 ? found[..60] + "…" : found)}\"");

    private static int Int(string path, int line, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw Fault(path, line, "a whole number", text);

    private static double Double(string path, int line, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : throw Fault(path, line, "a number", text);

    private static float Float(string path, int line, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw Fault(path, line, "a finite number", text);

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>FNV-1a over the UTF-8 text, as 16 hex digits.</summary>
    internal static string Checksum(string body)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(body))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>One frame's input, or (when <see cref="Click"/> is set) a click the demo made between frames.</summary>
internal readonly record struct ReplayStep(FrameInput Frame, string? Click);
