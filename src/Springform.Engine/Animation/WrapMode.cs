namespace Springform.Engine;

/// <summary>How a curve behaves before its first key (pre-wrap) and after its last key (post-wrap).</summary>
public enum WrapMode
{
    /// <summary>Holds the end key's value.</summary>
    Default = 0,

    /// <summary>Holds the end key's value (a curve has nothing to "stop").</summary>
    Once = 1,

    /// <summary>Alias of <see cref="Once"/>.</summary>
#pragma warning disable CA1069 // the alias is deliberate: files and callers use either name
    Clamp = 1,
#pragma warning restore CA1069

    /// <summary>Repeats the key range.</summary>
    Loop = 2,

    /// <summary>Repeats the key range, every other time backwards.</summary>
    PingPong = 4,

    /// <summary>Holds the end key's value.</summary>
    ClampForever = 8,
}
