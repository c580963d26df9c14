using System.Text;
using System.Text.Json;
using Springform.Engine;
using Springform.Game.Core;
using Springform.Game.Data;

namespace Springform.Game.Audio;

/// <summary>
/// Plays sound clips through a pool of reusable sound sources, each on its own child object, so the
/// pool moves and survives with the manager. A caller names a clip by <see cref="AudioClipEnum"/>
/// and borrows the source that plays it. The manager survives scene loads; the copy that a reloaded
/// scene brings along removes itself at creation, so exactly one pool ever exists.
/// <para>
/// <see cref="AudioClipEnum"/> is generated from the names of <see cref="AudioClips"/> as saved in
/// the level scene (the "generate sounds" command), so the two stay in step.
/// </para>
/// <para>
/// The player's sound setting silences every pooled source at once, a playing loop included: a
/// muted source keeps playing at volume 0 and gets the volume it was asked for back on unmute.
/// A paused game is silent the same way.
/// </para>
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    // Split so that the generator never takes these literals for the markers themselves.
    private const string EnumsMarker = "#region" + " Generated Enums";

    #region Generated Enums
    public enum AudioClipEnum
    {
        PieceAdded,

        TopStacked,

        LayerFilled,

        KnockOut,

        SawHit,

        VerdictGood,

        VerdictBad,

        PlateLanding,

        LevelCompleted,

        ButtonPress,

        RunMusic,
    }
    #endregion

    [SerializeField] private int _audioSourceInitialPoolSize = 10;
    [SerializeField] private AudioClip?[] AudioClips = [];
    private readonly List<AudioSource> audioSources = [];
    // The volume each pooled source was last asked to play at, whatever the sound setting.
    private readonly List<float> _requestedVolumes = [];
    private bool _isCreated;
    private bool _muted;

    /// <summary>The pool, in creation order.</summary>
    internal IReadOnlyList<AudioSource> Pool => audioSources;

    /// <summary>Whether the pool is silent: the sound setting is off or the game is paused, as last seen (at creation, each frame, at a pause and at each <see cref="PlaySound"/>).</summary>
    public bool IsMuted => _muted;

    protected override void Awake()
    {
        if (!SurvivingManager.Keep(this, static m => m._isCreated)) return;
        _isCreated = true;
        for (int i = 0; i < _audioSourceInitialPoolSize; i++) _createNewInstance();
        if (Enum.GetValues<AudioClipEnum>().Length != AudioClips.Length)
            AppLogs.Error("AudioClips array is not equal to the number of AudioClipEnum values, Please click on \"Generate Enums\" button to fix this");
        _applySoundSetting();
    }

    // Polled, not pushed: a restart, the settings panel and any other writer are all seen by the next frame.
    protected override void Update() => _applySoundSetting();

    // Sound runs on real time, so without this the music would play on under the pause panel.
    protected override void OnApplicationPause(bool paused) => _applySoundSetting();

    private void _applySoundSetting()
    {
        bool muted = (AppData.IsCreated && !AppData.Settings.WithSound.Value) || Application.IsPaused;
        if (muted == _muted) return;
        _muted = muted;
        for (int i = 0; i < audioSources.Count; i++) audioSources[i].Volume = muted ? 0f : _requestedVolumes[i];
    }

    /// <summary>Plays <paramref name="clip"/> on a free pooled source (a new one when all play); null when no clip has that name.</summary>
    public AudioSource? PlaySound(AudioClipEnum clip, float volume, bool loop)
    {
        string name = ClipName(clip);
        _applySoundSetting();

        int index = -1;
        for (int i = 0; i < audioSources.Count; i++)
        {
            if (!audioSources[i].IsPlaying)
            {
                index = i;
                break;
            }
        }
        if (index < 0)
        {
            _createNewInstance();
            index = audioSources.Count - 1;
        }
        AudioSource source = audioSources[index];

        source.Loop = loop;
        _requestedVolumes[index] = volume;
        source.Volume = _muted ? 0f : volume;

        AudioClip? found = null;
        for (int i = 0; i < AudioClips.Length; i++)
        {
            AudioClip? c = AudioClips[i];
            if (c is not null && string.Equals(c.Name, name, StringComparison.Ordinal))
            {
                found = c;
                break;
            }
        }
        if (found is null)
        {
            AppLogs.Error("Audio clip not found: " + name);
            return null;
        }

        source.Clip = found;
        source.Play();
        return source;
    }

    /// <summary>Stops a source that <see cref="PlaySound"/> returned; it stays in the pool, free for the next sound.</summary>
    public void StopSound(AudioSource audioSource) => audioSource.Stop();

    private AudioSource _createNewInstance()
    {
        var obj = new SceneObject("AudioSource");
        obj.SetParent(SceneObject, worldPositionStays: false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        source.Volume = 0f;
        source.Stop();
        audioSources.Add(source);
        _requestedVolumes.Add(0f);
        return source;
    }

    // Enum.ToString makes a new string on every call; the generated values run 0, 1, 2... in the
    // order of these names, so a value indexes its own name.
    private static readonly string[] ClipNames = Enum.GetNames<AudioClipEnum>();

    private static string ClipName(AudioClipEnum clip)
    {
        int i = (int)clip;
        return (uint)i < (uint)ClipNames.Length ? ClipNames[i] : clip.ToString();
    }

    // ------------------------------------------------------------------ generator (tools only)

    /// <summary>
    /// Reads the clips of the AudioManager saved in <paramref name="sceneFilePath"/> and rewrites the
    /// generated enumeration of <paramref name="sourceFilePath"/>. Returns the full path of the file.
    /// A missing marker or "#endregion" throws and leaves the file as it was.
    /// </summary>
    internal static string RunGenerator(string sceneFilePath, string sourceFilePath) => RunGenerator(sceneFilePath, sourceFilePath, out _);

    internal static string RunGenerator(string sceneFilePath, string sourceFilePath, out bool changed)
    {
        var manager = new AudioManager { AudioClips = _readClips(sceneFilePath) };
        return GeneratedSource.Rewrite(sourceFilePath, manager._generateEnums, out changed);
    }

    /// <summary>The clips listed in the scene file, named after their files as the asset loader names them.</summary>
    private static AudioClip?[] _readClips(string sceneFilePath)
    {
        using JsonDocument doc = GeneratedSource.ReadScene(sceneFilePath, out string fullPath, out JsonElement objects);
        if (!GeneratedSource.FindComponent(objects, typeof(AudioManager), out JsonElement? fields))
            throw new InvalidDataException($"{fullPath}: no AudioManager component.");

        // A manager saved without the field has no clips.
        if (fields is null || !fields.Value.TryGetProperty("AudioClips", out JsonElement list) || list.ValueKind == JsonValueKind.Null) return [];
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{fullPath}: the AudioManager's \"AudioClips\" field is not a list.");

        var clips = new List<AudioClip?>();
        int index = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            string? path = e.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Object when e.TryGetProperty("asset", out JsonElement a) && a.ValueKind == JsonValueKind.String => a.GetString(),
                _ => throw new InvalidDataException($"{fullPath}: AudioClips[{index}] is not {{\"asset\": \"sounds/...\"}}."),
            };
            clips.Add(path is null ? null : new AudioClip { Name = AssetDatabase.AssetBaseName(path) });
            index++;
        }
        return clips.ToArray();
    }

    /// <summary>The source text with everything between the region marker and the next "#endregion" replaced by the generated enumeration.</summary>
    private string _generateEnums(string file) => GeneratedSource.ReplaceRegion(file, EnumsMarker, _generateEnumsCode());

    private string _generateEnumsCode()
    {
        var sb = new StringBuilder();
        sb.Append("\n    public enum AudioClipEnum\n");
        sb.Append("    {");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < AudioClips.Length; i++)
        {
            AudioClip? clip = AudioClips[i];
            if (clip is null || !seen.Add(clip.Name)) continue;
            sb.Append("\n        ").Append(clip.Name).Append(",\n");
        }
        sb.Append("    }\n    ");
        return sb.ToString();
    }
}
