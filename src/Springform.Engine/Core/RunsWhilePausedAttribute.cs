namespace Springform.Engine;

/// <summary>
/// Marks a component whose Update also runs in paused frames: UI work such as layout, which the
/// pause panel needs and which touches nothing of the game's state. Everything else of the game
/// waits while paused (see <see cref="Runtime.SetApplicationPaused"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunsWhilePausedAttribute : Attribute;
