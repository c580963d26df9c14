namespace Springform.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes the animator.</summary>
    Normal = 0,

    /// <summary>Real time, ignoring the time scale (menus that animate while the game is frozen).</summary>
    UnscaledTime = 1,
}
