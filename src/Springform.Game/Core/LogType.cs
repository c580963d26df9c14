/*
 * Severity bits that combine into a mask: Info | Error is 5.
 */
namespace Springform.Game.Core;

[Flags]
public enum LogType
{
    None = 0,
    Info = 1,
    Warning = 2,
    Error = 4,
}
