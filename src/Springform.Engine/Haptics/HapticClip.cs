using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// An authored haptic pattern. Its file is a small JSON object under assets/haptics/, e.g.
/// <c>{"name": "Kick1", "intensity": 0.6, "duration": 0.12}</c>; the name defaults to the file's name.
/// In scene files: <c>{"asset": "haptics/Kick1.haptic.json"}</c>.
/// </summary>
public sealed class HapticClip : Asset
{
    /// <summary>Strength 0..1.</summary>
    public float Intensity { get; init; } = 0.5f;

    /// <summary>Seconds.</summary>
    public float Duration { get; init; } = 0.1f;

    public static HapticClip Create(string name, float intensity = 0.5f, float duration = 0.1f) =>
        new() { Name = name, Intensity = intensity, Duration = duration };

    public static HapticClip LoadJson(string fullPath, string relativePath)
    {
        using JsonDocument doc = JsonFile.Parse(File.ReadAllBytes(fullPath), relativePath, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{relativePath}: a haptic clip is a JSON object.");
        string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        float intensity = root.TryGetProperty("intensity", out JsonElement i) && i.ValueKind == JsonValueKind.Number ? (float)i.GetDouble() : 0.5f;
        float duration = root.TryGetProperty("duration", out JsonElement d) && d.ValueKind == JsonValueKind.Number ? (float)d.GetDouble() : 0.1f;
        return new HapticClip { Name = name, Intensity = Math.Clamp(intensity, 0f, 1f), Duration = MathF.Max(0f, duration) };
    }
}
