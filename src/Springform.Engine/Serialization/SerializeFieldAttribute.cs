namespace Springform.Engine;

/// <summary>
/// Marks a non-public field as set from scene and prefab files and copied by Instantiate. Public
/// instance fields are serialized without it; <see cref="NonSerializedAttribute"/> opts one out.
/// In a file, a field is named as declared; a leading underscore may be left out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Marks an asset field (or a list or array of assets) whose files may be absent from the assets
/// folder: a missing file leaves its entry empty, with a warning naming the file and the place,
/// instead of failing the whole scene. For content the game can run without, such as one language.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalAssetAttribute : Attribute;
