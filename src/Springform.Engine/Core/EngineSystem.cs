namespace Springform.Engine;

/// <summary>
/// A subsystem plugged into the frame loop (physics, animators, UI layout, audio, cameras).
/// Each hook runs at a fixed point of the frame; see <see cref="Runtime.Step"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within the same hook; equal orders run in the order the systems were added.</summary>
    public virtual int Order => 0;

    /// <summary>
    /// Whether the hooks also run in a paused frame (the UI, so the pause panel answers, and the
    /// audio backend's upkeep). Everything else waits: a paused frame is no frame for the game.
    /// </summary>
    public virtual bool RunsWhilePaused => false;

    /// <summary>After every FixedUpdate of a physics step (the physics simulation and its trigger messages).</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>After Update, routines and delayed calls (animator evaluation).</summary>
    public virtual void AfterUpdate(float dt) { }

    /// <summary>After LateUpdate (camera rig, UI layout).</summary>
    public virtual void AfterLateUpdate(float dt) { }

    /// <summary>A scene is about to be unloaded (its objects are still alive).</summary>
    public virtual void SceneUnloading(Scene scene) { }

    /// <summary>The loaded scenes are gone (a scene load): drop what is kept of their destroyed objects.</summary>
    public virtual void SceneUnloaded() { }
}
