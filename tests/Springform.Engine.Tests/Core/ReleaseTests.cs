using System.Runtime.CompilerServices;

namespace Springform.Engine.Tests.Core;

/// <summary>What the engine's systems remember of an object ends with the object, also while game time stands still.</summary>
public sealed class ReleaseTests
{
    public static TheoryData<Type, bool> Members => new()
    {
        // member, destroyed later through a delayed destroy that is never due
        { typeof(BoxCollider), false },
        { typeof(SphereCollider), false },
        { typeof(Rigidbody), false },
        { typeof(MeshRenderer), false },
        { typeof(DirectionalLight), false },
        { typeof(Spinner), true },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_destroyed_object_is_released_by_the_next_frame_with_game_time_frozen(Type member, bool delayedDestroy)
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        RenderWorld.Of(host.Runtime);
        host.Runtime.Clock.TimeScale = 0f;
        WeakReference weak = Create(host, member, delayedDestroy);
        host.Step(2); // joined the systems; no physics step runs at a time scale of 0

        DestroyAll(host);
        host.Step(2); // destroyed at the end of the first, forgotten by the second
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(weak.IsAlive, $"a destroyed {member.Name} is still reachable");
    }

    // Not inlined: a local of the test method would keep the object alive in a debug build.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Create(HeadlessHost host, Type member, bool delayedDestroy)
    {
        SceneObject o = host.Runtime.CreateScene("Release").CreateObject("Member");
        o.AddComponent(member);
        if (delayedDestroy) host.Runtime.Destroy(o, 5f);
        return new WeakReference(o);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyAll(HeadlessHost host)
    {
        foreach (Scene scene in host.Runtime.Scenes)
            foreach (SceneObject root in scene.RootObjects.ToArray()) host.Runtime.Destroy(root);
    }
}
