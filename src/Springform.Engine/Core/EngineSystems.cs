namespace Springform.Engine;

/// <summary>The subsystems every runtime gets unless its options name others.</summary>
public static class EngineSystems
{
    public static List<Func<Runtime, EngineSystem>> CreateDefault() =>
    [
        // Within a hook the systems run by EngineSystem.Order, lowest first; systems of equal order
        // run in the order of these lines.
        static _ => new PhysicsWorld(),
        static rt => new UIEventSystem(rt),
        static _ => new UISystem(),
        static r => new AnimatorSystem(r),
        static r => new CameraRig(),
        static r => new AudioSystem(r),
        static r => new HapticsSystem(r),
    ];
}
