/*
 * Exercises the scene object helpers on a running headless game: path building, adding a component
 * with an initialiser, and delayed calls. Start gives each test a BootHost with the Empty scene
 * loaded, and the test disposes it. InitProbe records what its Awake saw, while the delay tests
 * count callbacks as Host.Step moves game time on. CallLater sends the same scenario through
 * either of the two CallWithDelay implementations.
 */
using Springform.Engine;
using Springform.Game.Core;

namespace Springform.Game.Tests.Core;

public class SceneObjectUtilityTests
{
    public sealed class InitProbe : Component
    {
        public int Setting;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran can be told from one that saw the unset
        /// Setting of 0.
        /// </summary>
        public int SettingSeenInAwake = -1;
        public int AwakeCount;

        protected internal override void Awake()
        {
            AwakeCount++;
            SettingSeenInAwake = Setting;
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which also deletes its temporary
    /// preferences directory.
    /// </summary>
    private static BootHost Start()
    {
        var boot = new BootHost();
        boot.Load("Empty");
        return boot;
    }

    [Fact]
    public void Full_path_names_every_ancestor_from_the_root()
    {
        using var boot = Start();
        SceneObject root = SceneManager.CreateObject("Root");
        var mid = new SceneObject("Mid");
        mid.SetParent(root);
        var leaf = new SceneObject("Leaf");
        leaf.SetParent(mid);

        Assert.Equal("/Root", root.FullPath());
        Assert.Equal("/Root/Mid/Leaf", leaf.FullPath());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Add_component_with_init_initialises_before_creation_and_restores_the_active_mark(bool active)
    {
        using var boot = Start();
        SceneObject o = SceneManager.CreateObject("Host");
        // Set before the component is added, because the helper has to leave the object's active
        // mark as it found it in both cases.
        o.SetActive(active);

        InitProbe probe = o.AddComponentWithInit<InitProbe>(static p => p.Setting = 42);

        Assert.Equal(active, o.ActiveSelf);
        // On an inactive object Awake is held back, so the value it saw can be checked here only
        // for the active case.
        Assert.Equal(active ? 1 : 0, probe.AwakeCount);
        if (active) Assert.Equal(42, probe.SettingSeenInAwake);

        // Activating runs the pending Awake in the inactive case and must not run it again in the
        // active one, so both end with a count of one.
        o.SetActive(true);
        Assert.Equal(1, probe.AwakeCount);
        Assert.Equal(42, probe.SettingSeenInAwake);
    }

    [Fact]
    public void Add_component_with_init_without_initialiser_still_adds_the_component()
    {
        using var boot = Start();
        SceneObject o = SceneManager.CreateObject("Host");
        InitProbe probe = o.AddComponentWithInit<InitProbe>(null);
        Assert.Same(probe, o.GetComponent<InitProbe>());
        // Zero rather than -1 proves that Awake ran, and that it saw Setting untouched.
        Assert.Equal(0, probe.SettingSeenInAwake);
    }

    public enum Variant { SceneObject, Behaviour }

    /// <summary>
    /// The static call names BehaviourExtensions outright because the member-style call binds to
    /// the other implementation of the same name.
    /// </summary>
    private static void CallLater(Variant variant, Component c, float seconds, Action action)
    {
        if (variant == Variant.SceneObject) c.CallWithDelay(seconds, action);
        else BehaviourExtensions.CallWithDelay(c, seconds, action);
    }

    [Theory]
    [InlineData(Variant.SceneObject)]
    [InlineData(Variant.Behaviour)]
    public void Call_with_delay_calls_once_after_the_game_time_has_passed(Variant variant)
    {
        using var boot = Start();
        InitProbe c = SceneManager.CreateObject("Host").AddComponent<InitProbe>();
        int calls = 0;

        CallLater(variant, c, 0.5f, () => calls++);
        // A step is a sixtieth of a second, so 28 steps stop just short of the 0.5 s delay and the
        // next 4 pass it.
        boot.Host.Step(28); // 0.467 s
        Assert.Equal(0, calls);
        boot.Host.Step(4); // 0.533 s
        Assert.Equal(1, calls);
        boot.Host.Step(60);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(Variant.SceneObject)]
    [InlineData(Variant.Behaviour)]
    public void Call_with_delay_is_held_back_while_time_is_frozen(Variant variant)
    {
        using var boot = Start();
        InitProbe c = SceneManager.CreateObject("Host").AddComponent<InitProbe>();
        int calls = 0;

        Time.TimeScale = 0f;
        CallLater(variant, c, 0.25f, () => calls++);
        // Two seconds' worth of steps, far beyond the 0.25 s delay, yet game time stands still at
        // a scale of zero.
        boot.Host.Step(120);
        Assert.Equal(0, calls);

        Time.TimeScale = 1f;
        boot.Host.Step(20);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(Variant.SceneObject, false)]
    [InlineData(Variant.SceneObject, true)]
    [InlineData(Variant.Behaviour, false)]
    [InlineData(Variant.Behaviour, true)]
    public void Call_with_delay_never_happens_when_the_object_goes_away_first(Variant variant, bool destroy)
    {
        using var boot = Start();
        SceneObject o = SceneManager.CreateObject("Host");
        InitProbe c = o.AddComponent<InitProbe>();
        int calls = 0;

        CallLater(variant, c, 0.25f, () => calls++);
        // Five steps are about 0.083 s, so the call is still pending when the object is destroyed
        // or deactivated.
        boot.Host.Step(5);
        if (destroy) SceneManager.Destroy(o);
        else o.SetActive(false);
        boot.Host.Step(60);
        // Reactivating must not revive the pending call; the steps that follow leave it ample time
        // to show up if it did.
        if (!destroy) o.SetActive(true);
        boot.Host.Step(60);

        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(Variant.SceneObject, false)]
    [InlineData(Variant.Behaviour, true)]
    public void Call_with_delay_on_an_inactive_object_does_not_call(Variant variant, bool engineWarns)
    {
        using var boot = Start();
        SceneObject o = SceneManager.CreateObject("Host");
        InitProbe c = o.AddComponent<InitProbe>();
        o.SetActive(false);
        // Cleared so that the log check at the end sees only what the delayed call and later steps
        // write.
        boot.Host.ClearLog();
        int calls = 0;

        CallLater(variant, c, 0.1f, () => calls++);
        // Activated only after the request, so a request that had merely been queued would fire
        // within these 30 steps (0.5 s).
        o.SetActive(true);
        boot.Host.Step(30);

        Assert.Equal(0, calls);
        // The checked variant declines quietly; the other is turned down by the engine.
        Assert.Equal(engineWarns, boot.Host.LogContains("Routine not started"));
    }
}
