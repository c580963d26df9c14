/*
 * Picks a store format from T, so that one class covers ints, strings, bools, date-times and, as
 * JSON, other types. The constructor reads the entry into a cached value; later reads come from
 * that cache through the optional hook, and each assignment updates the cache and then the store.
 * Changing a held object in place writes nothing until it is assigned again.
 */
using System.Text.Json;
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Data;

/// <summary>
/// One persisted value: loaded from the store once, when created, and written through on every
/// set. An optional read hook may change what readers see without changing what is stored.
/// </summary>
public class DataItem<T>
{
    public delegate T _GetValue(T value);

    public readonly string Key;
    private T value;
    public readonly T DefaultValue;
    private readonly _GetValue? _getValue;

    public DataItem(string key, T defaultValue, _GetValue? getValue = null)
    {
        Key = key;
        DefaultValue = defaultValue;
        _getValue = getValue;
        value = defaultValue;
        // Must come last: loading reads Key and DefaultValue.
        UpdateValue();
    }

    public T Value
    {
        // The hook runs on every read and its result is not cached: with 3 stored and a hook
        // returning 7, readers get 7 while 3 stays stored.
        get => _getValue is null ? value : _getValue(value);
        set
        {
            this.value = value;
            // These branches must match those in UpdateValue, or a value would be read back in
            // another form than it was written.
            if (typeof(T) == typeof(int)) DataSaver.SetInt(Key, (int)(object)value!);
            else if (typeof(T) == typeof(string)) DataSaver.SetString(Key, (string)(object)value!);
            else if (typeof(T) == typeof(bool)) DataSaver.SetBool(Key, (bool)(object)value!);
            else if (typeof(T) == typeof(DateTime)) DataSaver.SetDateTime(Key, (DateTime)(object)value!);
            else DataSaver.SetObject(Key, value);
        }
    }

    private void UpdateValue()
    {
        if (typeof(T) == typeof(int)) value = (T)(object)DataSaver.GetInt(Key, (int)(object)DefaultValue!);
        else if (typeof(T) == typeof(string)) value = (T)(object)DataSaver.GetString(Key, (string)(object)DefaultValue!);
        else if (typeof(T) == typeof(bool)) value = (T)(object)DataSaver.GetBool(Key, (bool)(object)DefaultValue!);
        else if (typeof(T) == typeof(DateTime)) value = (T)(object)DataSaver.GetDateTime(Key, (DateTime)(object)DefaultValue!);
        else
        {
            T? loaded;
            try
            {
                loaded = DataSaver.GetObject<T>(Key);
            }
            catch (JsonException e)
            {
                // A damaged entry must not stop the game from starting.
                AppLogs.Warning($"{PrefsStore.DescribeEntry(Key)} could not be read (its text at {JsonFile.Describe(e)}); its default is used.");
                loaded = DefaultValue;
            }
            // For a reference type, an absent entry loads as null and gives way to the default.
            value = loaded is null ? DefaultValue : loaded;
            if (value is IKeyData keyData) keyData.Key = Key;
        }
    }
}
