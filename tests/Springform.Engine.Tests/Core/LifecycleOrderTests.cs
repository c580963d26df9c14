/*
 * Loads small scenes into a headless host and checks in which frame and order components get their
 * lifecycle callbacks. Each LifecycleProbe writes its callbacks to the Journal as
 * "frame:Id.Callback", and a test compares those lines with the expected list. To act in the
 * middle of an Update pass, a test sets a probe's OnUpdate hook, mostly guarded by a frame number.
 * Loading happens at frame 0, and each Step adds one frame.
 */
using Springform.Engine.Tests.Serialization;

namespace Springform.Engine.Tests.Core;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test, but the Journal belongs to the thread and may
    /// still hold lines of an earlier test, so it is cleared first. Tests add more scenes after the
    /// host exists and load them by name.
    /// </summary>
    public LifecycleOrderTests()
    {
        Journal.Clear();
        _assets.Scene("AB", """
            { "objects": [
              { "name": "A", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "A" } } ] },
              { "name": "B", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "B" } } ] }
            ] }
            """);
        _host = _assets.CreateHost();
    }

    /// <summary>
    /// The host goes first, because it was created from the assets.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Looks the probe up by path from the root. A wrong path or a missing probe ends in a null
    /// reference, so call it only while the object can still be found.
    /// </summary>
    private static LifecycleProbe ProbeAt(string path) => SceneManager.Find(path)!.GetComponent<LifecycleProbe>()!;

    [Fact]
    public void Scene_start_wakes_every_object_before_any_start_and_starts_all_before_any_update()
    {
        _host.LoadScene("AB");
        _host.Step();

        // Awake and OnEnable run as a pair for each object, while Start, Update and LateUpdate are
        // passes over all objects. That is why A.OnEnable comes before B.Awake, but B.Start before
        // A.Update.
        Assert.Equal(
        [
            "0:A.Awake", "0:A.OnEnable", "0:B.Awake", "0:B.OnEnable",
            "1:A.Start", "1:B.Start", "1:A.Update", "1:B.Update", "1:A.LateUpdate", "1:B.LateUpdate",
        ], Journal.Lines);
    }

    [Fact]
    public void Component_disabled_at_load_wakes_then_starts_only_when_enabled_in_frame_3()
    {
        _assets.Scene("Disabled", """
            { "objects": [
              { "name": "A", "components": [ { "type": "LifecycleProbe", "enabled": false, "fields": { "Id": "A" } } ] },
              { "name": "B", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "B" } } ] }
            ] }
            """);
        _host.LoadScene("Disabled");
        LifecycleProbe a = ProbeAt("/A");
        // The hook sits on B because the disabled A gets no Update in which it could enable
        // itself.
        ProbeAt("/B").OnUpdate = _ => { if (Time.FrameCount == 3) a.Enabled = true; };

        _host.Step(4);

        // Enabled during frame 3's Update: OnEnable at once, Start before its first LateUpdate, first Update in frame 4.
        Assert.Equal(
            ["0:A.Awake", "3:A.OnEnable", "3:A.Start", "3:A.LateUpdate", "4:A.Update", "4:A.LateUpdate"],
            Journal.Of("A"));
    }

    [Fact]
    public void Object_inactive_at_load_and_destroyed_gets_no_callback_at_all()
    {
        _assets.Scene("Inactive", """
            { "objects": [
              { "name": "A", "active": false,
                "components": [ { "type": "LifecycleProbe", "fields": { "Id": "A" } } ],
                "children": [ { "name": "Kid", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "Kid" } } ] } ] }
            ] }
            """);
        _host.LoadScene("Inactive");
        // Find returns the object although it is inactive. It never woke, so destroying it must
        // not bring OnDisable or OnDestroy either.
        SceneObject a = SceneManager.Find("/A")!;
        _host.Step(2);
        SceneManager.Destroy(a);
        _host.Step(2);

        Assert.True(a.IsDestroyed);
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void Destroy_self_in_update_stays_readable_for_the_pass_then_disables_and_destroys()
    {
        _host.LoadScene("AB");
        // Both references are taken before the destroy, since Find returns null for the object
        // afterwards.
        LifecycleProbe a = ProbeAt("/A");
        SceneObject aObject = a.SceneObject;
        a.OnUpdate = self => { if (Time.FrameCount == 2) SceneManager.Destroy(self.SceneObject); };
        ProbeAt("/B").OnUpdate = _ =>
        {
            if (Time.FrameCount == 2) Journal.Mark($"B sees {aObject.Name}/{a.Id} destroyed={aObject.IsDestroyed}");
        };

        _host.Step(2);
        // Destroy only marks the object: B, later in the same pass, still sees it alive. The
        // teardown comes between the Update and LateUpdate passes, so A gets no LateUpdate in
        // frame 2.
        Assert.Equal(
            ["2:A.Update", "2:B.Update", "2:B sees A/A destroyed=False", "2:A.OnDisable", "2:A.OnDestroy", "2:B.LateUpdate"],
            Journal.InFrame(2));

        _host.Step();
        Assert.True(aObject.IsDestroyed);
        Assert.True(a.IsDestroyed);
        Assert.False(aObject.IsAlive());
        Assert.Null(SceneManager.Find("/A"));
        Assert.Equal(["3:B.Update", "3:B.LateUpdate"], Journal.InFrame(3));
    }

    [Fact]
    public void Destroying_a_parent_destroys_every_child_and_none_updates_again()
    {
        _assets.Scene("Family", """
            { "objects": [
              { "name": "P", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "P" } } ],
                "children": [
                  { "name": "C1", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "C1" } } ] },
                  { "name": "C2", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "C2" } } ] },
                  { "name": "C3", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "C3" } } ] }
                ] }
            ] }
            """);
        _host.LoadScene("Family");
        SceneObject p = SceneManager.Find("/P")!;
        // Copies the children into an array while the family is intact, so each can be checked
        // after the parent is gone.
        SceneObject[] kids = [.. p.Children];
        ProbeAt("/P").OnUpdate = self => { if (Time.FrameCount == 2) SceneManager.Destroy(self.SceneObject); };

        _host.Step(3);

        // The children still finish the Update pass in which their parent was destroyed. Teardown
        // then goes parent first, with OnDisable and OnDestroy paired for each object, and no
        // LateUpdate follows.
        Assert.Equal(
        [
            "2:P.Update", "2:C1.Update", "2:C2.Update", "2:C3.Update",
            "2:P.OnDisable", "2:P.OnDestroy", "2:C1.OnDisable", "2:C1.OnDestroy",
            "2:C2.OnDisable", "2:C2.OnDestroy", "2:C3.OnDisable", "2:C3.OnDestroy",
        ], Journal.InFrame(2));
        Assert.Empty(Journal.InFrame(3));
        Assert.All(kids, k => Assert.True(k.IsDestroyed, k.Name));
        Assert.All(kids, k => Assert.False(k.ActiveInHierarchy, k.Name));
    }

    [Fact]
    public void Deactivate_then_activate_in_one_frame_gives_disable_then_enable_and_no_second_awake_or_start()
    {
        _host.LoadScene("AB");
        SceneObject a = SceneManager.Find("/A")!;
        // B updates after A, so A has already had its frame 2 Update when it is switched off and
        // on. Each SetActive calls back at once, which leaves A active for that frame's
        // LateUpdate.
        ProbeAt("/B").OnUpdate = _ =>
        {
            if (Time.FrameCount != 2) return;
            a.SetActive(false);
            a.SetActive(true);
        };

        _host.Step(3);

        Assert.Equal(
        [
            "0:A.Awake", "0:A.OnEnable", "1:A.Start", "1:A.Update", "1:A.LateUpdate",
            "2:A.Update", "2:A.OnDisable", "2:A.OnEnable", "2:A.LateUpdate",
            "3:A.Update", "3:A.LateUpdate",
        ], Journal.Of("A"));
    }

    [Fact]
    public void Instantiate_in_update_wakes_the_copy_before_returning_and_starts_it_within_the_frame()
    {
        Scene scene = _host.Runtime.CreateScene("Code");
        // The template is made outside the scene and only lends its Id to the copy, so the C lines
        // in the checked frames show a single Awake and a single Update per frame.
        var template = new SceneObject("Template");
        template.AddComponent<LifecycleProbe>().Id = "C";
        LifecycleProbe b = scene.CreateObject("B").AddComponent<LifecycleProbe>();
        b.Id = "B";
        b.OnUpdate = _ =>
        {
            if (Time.FrameCount != 2) return;
            Journal.Mark("instantiate");
            SceneManager.Instantiate(template);
            Journal.Mark("returned");
        };

        _host.Step(3);

        // The copy misses the Update pass it was created in, but gets Start and LateUpdate in
        // frame 2. Its first Update comes in frame 3.
        Assert.Equal(
        [
            "2:B.Update", "2:instantiate", "2:C.Awake", "2:C.OnEnable", "2:returned",
            "2:C.Start", "2:B.LateUpdate", "2:C.LateUpdate",
        ], Journal.InFrame(2));
        Assert.Equal(["3:B.Update", "3:C.Update", "3:B.LateUpdate", "3:C.LateUpdate"], Journal.InFrame(3));
    }

    [Fact]
    public void Scene_load_requested_in_frame_n_lets_old_objects_finish_frame_n_and_wakes_new_ones_before_frame_n_plus_1()
    {
        _assets.Scene("Next", """
            { "objects": [ { "name": "N", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "N" } } ] } ] }
            """);
        _host.LoadScene("AB");
        SceneObject b = SceneManager.Find("/B")!;
        // B has to outlive the scene change, to show that a kept object goes on updating beside
        // the new scene's objects.
        SceneManager.DontDestroyOnLoad(b);
        ProbeAt("/A").OnUpdate = _ =>
        {
            if (Time.FrameCount != 2) return;
            SceneManager.LoadScene("Next");
            Journal.Mark("after LoadScene");
        };

        _host.Step(2);
        // Between the two frames (where a host draws) the old scene is still the one there: the new
        // one is not shown before it has run a frame.
        Assert.Equal("AB", SceneManager.ActiveScene!.Name);
        _host.Step();

        // LoadScene only files a request: the mark is written before any N line. The swap follows
        // the LateUpdate pass, so A's teardown and N's Awake still carry frame number 2.
        Assert.Equal(
        [
            "2:A.Update", "2:after LoadScene", "2:B.Update", "2:A.LateUpdate", "2:B.LateUpdate",
            "2:A.OnDisable", "2:A.OnDestroy", "2:N.Awake", "2:N.OnEnable",
        ], Journal.InFrame(2));
        // N starts before any Update of frame 3, even that of B, which was there first.
        Assert.Equal(["3:N.Start", "3:B.Update", "3:N.Update", "3:B.LateUpdate", "3:N.LateUpdate"], Journal.InFrame(3));
        Assert.Equal("Next", SceneManager.ActiveScene!.Name);
        Assert.True(b.IsAlive());
    }

    [Fact]
    public void Awake_that_hides_its_own_object_leaves_the_children_asleep_until_it_is_shown()
    {
        _assets.Scene("Panel", """
            { "objects": [
              { "name": "Panel", "components": [ { "type": "HideOnAwake" } ],
                "children": [ { "name": "Button", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "Button" } } ] } ] }
            ] }
            """);
        _host.LoadScene("Panel");
        SceneObject panel = SceneManager.Find("/Panel")!;
        _host.Step(2);

        Assert.False(panel.ActiveSelf);
        Assert.False(panel.FindChild("Button")!.ActiveInHierarchy);
        Assert.Empty(Journal.Lines);

        // Waking happens inside SetActive, so Button's first lines carry frame 2, the last one
        // run, and Start waits for frame 3. The panel's own Awake is not repeated, or HideOnAwake
        // would hide it again.
        panel.SetActive(true);
        _host.Step();
        Assert.Equal(["2:Button.Awake", "2:Button.OnEnable", "3:Button.Start", "3:Button.Update", "3:Button.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void An_object_destroyed_in_its_awake_at_load_never_starts_or_updates()
    {
        _assets.Scene("Duplicate", """
            { "objects": [
              { "name": "Extra", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "Extra" } }, { "type": "DestroyOnAwake" } ] },
              { "name": "B", "components": [ { "type": "LifecycleProbe", "fields": { "Id": "B" } } ] }
            ] }
            """);
        _host.LoadScene("Duplicate");
        _host.Step(2);

        // All four lines carry frame 0: the object is torn down during the load, before the first
        // Step. OnEnable still gets its matching OnDisable.
        Assert.Equal(["0:Extra.Awake", "0:Extra.OnEnable", "0:Extra.OnDisable", "0:Extra.OnDestroy"], Journal.Of("Extra"));
        Assert.Null(SceneManager.Find("/Extra"));
        Assert.Contains("2:B.Update", Journal.Lines);
    }
}
