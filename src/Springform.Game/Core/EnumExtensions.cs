namespace Springform.Game.Core;

public static class EnumExtensions
{
    /// <summary>The member name of this value in its own enumeration; null when no member has it.</summary>
    public static string? Name(this Enum value) => Enum.GetName(value.GetType(), value);
}
