namespace Springform.Engine;

/// <summary>
/// Marks a non-public field as set from scene and prefab files and copied by Instantiate. Public
/// instance fields are serialized without it; <see cref="NonSerializedAttribute"/> opts one out.
/// In a file, a field is named as declared; a leading underscore may be left out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
