using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Springform.Engine;

/// <summary>
/// Gets a scene's first load ready while the program is still starting, on two worker threads.
/// One parses the scene file and every prefab it names (nested ones too) for the loader to take;
/// the other looks up the component types those files name, with their serialized fields, field
/// types and callbacks. A cold load is mostly that first-time work, and the rest of the start
/// (the command line, the save file, the runtime's systems) leaves the time to do it beside.
/// <para>
/// Nothing of the game runs on a worker. What they fill is caches whose content does not depend on
/// who fills them, so a run stays the same. A parsed file is handed to the first reader only; a
/// file a worker could not read or parse is read again by the loader, which reports its fault as
/// it always does.
/// </para>
/// </summary>
public sealed class ScenePreload
{
    private readonly ConcurrentDictionary<string, Entry> _files = new(StringComparer.Ordinal);
    // The names the files read give under "type" and "component", in file order (locked on itself).
    private readonly Queue<string> _names = new();
    private readonly HashSet<string> _named = new(StringComparer.Ordinal); // each name queued once (under _names' lock)
    private readonly TypeRegistry _types;
    private bool _parsingDone;
    private volatile bool _stopped;

    private ScenePreload(string root, TypeRegistry types)
    {
        Root = Path.GetFullPath(root);
        _types = types;
    }

    /// <summary>The assets folder the files are read from.</summary>
    public string Root { get; }

    /// <summary>
    /// Starts on "scenes/{sceneName}.scene.json" under <paramref name="assetRoot"/>, the prefabs it
    /// names and their component types. <paramref name="warmUp"/>, if given, runs last on the types
    /// worker: first uses of the game's own that its first frame would otherwise pay for. It must
    /// not touch the game's state.
    /// </summary>
    public static ScenePreload Start(string assetRoot, string sceneName, TypeRegistry types, Action? warmUp = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetRoot);
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(types);
        var preload = new ScenePreload(assetRoot, types);
        string scene = "scenes/" + sceneName + ".scene.json";
        new Thread(() => preload.ParseAhead(scene)) { IsBackground = true, Name = "Scene files" }.Start();
        new Thread(() => preload.WarmTypes(warmUp)) { IsBackground = true, Name = "Scene types" }.Start();
        return preload;
    }

    /// <summary>The parsed file, once: the caller owns it. Null when there is no good copy (the caller reads the file).</summary>
    internal JsonDocument? Take(string relativePath)
    {
        if (_stopped) return null;
        // Claimed here when the worker has not reached it yet: it is parsed now, on this thread, once.
        Entry entry = _files.GetOrAdd(relativePath, static (rel, self) => new Entry(self, rel), this);
        return entry.TryTake();
    }

    /// <summary>Ends the preload (on the loading thread, after the load): the workers stop, and files nobody took are released.</summary>
    internal void Stop()
    {
        _stopped = true;
        // Paired with the worker's: one of the two sees the other's write, so a file parsed just as
        // the preload ends is released by one of them.
        Interlocked.MemoryBarrier();
        foreach (Entry entry in _files.Values) entry.Release();
    }

    private void ParseAhead(string scene)
    {
        var queue = new Queue<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { scene };
        queue.Enqueue(scene);
        try
        {
            while (queue.Count > 0 && !_stopped)
            {
                string rel = queue.Dequeue();
                Entry entry = _files.GetOrAdd(rel, static (r, self) => new Entry(self, r), this);
                Parsed? parsed = entry.Value;
                // Stopped while this one was parsed: Stop could not release it yet.
                Interlocked.MemoryBarrier();
                if (_stopped) entry.Release();
                if (parsed is null) continue;
                foreach (string prefab in parsed.Prefabs)
                    if (seen.Add(prefab)) queue.Enqueue(prefab);
            }
        }
#pragma warning disable CA1031 // Whatever the worker did not parse, the loader parses itself.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
        finally
        {
            StartupTrace.Mark("every file parsed");
            lock (_names)
            {
                _parsingDone = true;
                Monitor.Pulse(_names);
            }
        }
    }

    // By what the load needs first: each type named, as soon as its file is read; then the fields
    // of those found; the given warm-up once every file is parsed and every type named is warm.
    private void WarmTypes(Action? warmUp)
    {
        var warmed = new HashSet<Type>();
        var found = new Queue<Type>();
        try
        {
            // The first rotation a file gives loads the vector math behind it, a few milliseconds.
            Euler.ToQuaternion(0f, 90f, 0f);
            while (!_stopped)
            {
                if (TryNextName(wait: false, out string? name)) Look(name, warmed, found);
                else if (found.TryDequeue(out Type? type)) WarmType(type, warmed);
                else if (TryNextName(wait: true, out name)) Look(name, warmed, found);
                else if (warmUp is not null)
                {
                    // Last: what it warms is first needed when the scene's objects wake, after the build.
                    warmUp();
                    warmUp = null;
                }
                else break;
            }
            StartupTrace.Mark("component types warm");
        }
#pragma warning disable CA1031 // The load looks every type up again itself and reports what is wrong; the warm-up only stops.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private bool TryNextName(bool wait, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name)
    {
        lock (_names)
        {
            while (wait && _names.Count == 0 && !_parsingDone) Monitor.Wait(_names);
            return _names.TryDequeue(out name);
        }
    }

    private Parsed? Read(string rel)
    {
        if (_stopped) return null;
        try
        {
            string full = AssetDatabase.ResolveUnder(Root, rel);
            byte[] bytes = File.ReadAllBytes(full);
            // The component names go to the types worker before the parse: a cold parse of the
            // level's scene takes several milliseconds, and looking its types up takes as long.
            List<string> names = TypeNames(bytes);
            lock (_names)
            {
                foreach (string name in names)
                    if (_named.Add(name)) _names.Enqueue(name);
                Monitor.Pulse(_names);
            }
            JsonDocument doc = JsonFile.Parse(bytes, rel, AssetDatabase.JsonOptions);
            if (StartupTrace.Enabled && rel.StartsWith("scenes/", StringComparison.Ordinal)) StartupTrace.Mark("scene file parsed");
            var parsed = new Parsed(doc);
            Collect(doc.RootElement, parsed);
            return parsed;
        }
#pragma warning disable CA1031 // A file that does not read or parse is the loader's to report.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    // The prefabs a file names, nested ones are read in turn.
    private static void Collect(JsonElement e, Parsed into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) Collect(p.Value, into);
                    else if (p.NameEquals("prefab")) into.Prefabs.Add(p.Value.GetString()!);
                }
                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in e.EnumerateArray()) Collect(item, into);
                break;
        }
    }

    /// <summary>
    /// The strings under "type" and "component" keys (components, overrides, references, bindings),
    /// in file order, found in the file's text without parsing it. Only a hint for the warm-up: a
    /// name that is no component is just not found, and one written with escapes is left out.
    /// </summary>
    internal static List<string> TypeNames(ReadOnlySpan<byte> json)
    {
        var names = new List<string>();
        int at = 0;
        while (true)
        {
            // String by string: a key, then (after a colon) its value when that is a string too.
            int open = json[at..].IndexOf((byte)'"');
            if (open < 0) return names;
            int start = at + open + 1;
            int close = StringEnd(json, start);
            if (close < 0) return names;
            at = close + 1;
            ReadOnlySpan<byte> key = json[start..close];
            if (!key.SequenceEqual("type"u8) && !key.SequenceEqual("component"u8)) continue;
            int p = SkipSpace(json, at);
            if (p >= json.Length || json[p] != (byte)':') continue;
            p = SkipSpace(json, p + 1);
            if (p >= json.Length || json[p] != (byte)'"') continue;
            int valueEnd = StringEnd(json, p + 1);
            if (valueEnd < 0) return names;
            ReadOnlySpan<byte> value = json[(p + 1)..valueEnd];
            if (value.Length > 0 && !value.Contains((byte)'\\')) names.Add(System.Text.Encoding.UTF8.GetString(value));
            at = valueEnd + 1;
        }
    }

    /// <summary>The index of the quote that closes the string whose text starts at <paramref name="start"/>; -1 when none does.</summary>
    private static int StringEnd(ReadOnlySpan<byte> json, int start)
    {
        int p = start;
        while (true)
        {
            int i = json[p..].IndexOfAny((byte)'"', (byte)'\\');
            if (i < 0) return -1;
            p += i;
            if (json[p] == (byte)'"') return p;
            p += 2; // an escape: the next byte (a quote too) is part of the string
            if (p >= json.Length) return -1;
        }
    }

    private static int SkipSpace(ReadOnlySpan<byte> json, int p)
    {
        while (p < json.Length && json[p] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') p++;
        return p;
    }

    private void Look(string name, HashSet<Type> warmed, Queue<Type> found)
    {
        Type? type;
        try
        {
            type = _types.FindComponent(name);
        }
        catch (AmbiguousMatchException)
        {
            return;
        }
        if (type is not null && warmed.Add(type)) found.Enqueue(type);
    }

    private void WarmType(Type type, HashSet<Type> warmed)
    {
        ComponentTypeInfo.Of(type);
        WarmFields(type, warmed);
    }

    // What setting a field from a file asks of its type: the enum's names, a record's own fields.
    private void WarmFields(Type type, HashSet<Type> warmed)
    {
        foreach (FieldInfo f in SerializedFields.Of(type))
        {
            if (_stopped) return;
            SerializedFields.IsOptionalAsset(f);
            Type t = Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType;
            if (t.IsArray) t = t.GetElementType()!;
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) t = t.GetGenericArguments()[0];
            if (t.IsPrimitive || !warmed.Add(t)) continue;
            if (t.IsEnum) Enum.GetNames(t);
            else if (SerializedFields.IsRecord(t, _types)) WarmFields(t, warmed);
        }
    }

    private sealed record Parsed(JsonDocument Doc)
    {
        public List<string> Prefabs { get; } = [];
    }

    /// <summary>One file: parsed at most once (by whichever thread gets to it first) and handed over at most once.</summary>
    private sealed class Entry(ScenePreload owner, string rel)
    {
        private readonly Lazy<Parsed?> _parsed = new(() => owner.Read(rel), LazyThreadSafetyMode.ExecutionAndPublication);
        private int _handedOver;

        public Parsed? Value => _parsed.Value;

        public JsonDocument? TryTake() =>
            Interlocked.Exchange(ref _handedOver, 1) == 0 ? _parsed.Value?.Doc : null;

        public void Release()
        {
            if (_parsed.IsValueCreated && Interlocked.Exchange(ref _handedOver, 1) == 0) _parsed.Value?.Doc.Dispose();
        }
    }
}
