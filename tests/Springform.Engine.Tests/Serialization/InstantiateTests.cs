/*
 * Checks SceneManager.Instantiate on a headless host: which references a copy redirects, whether
 * copies are active, and where they are placed. xUnit builds a new instance of the class for each
 * test case, so each case has its own temp folder, host and scene. Templates are made with new
 * SceneObject and belong to no scene, while _scene.CreateObject makes objects that live in one. A
 * copy made without a parent lands among the scene's root objects.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Serialization;

public sealed class InstantiateTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly HeadlessHost _host;
    private readonly Scene _scene;

    public InstantiateTests()
    {
        _host = _assets.CreateHost();
        // No Instantiate call names this scene, yet copies land in it; the second test compares
        // copy.Scene with it.
        _scene = _host.Runtime.CreateScene("Copies");
    }

    public void Dispose()
    {
        // The host goes first, so that it holds no file open when the folder is deleted.
        _host.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        SceneObject outside = _scene.CreateObject("Outside");
        CopyHolder outsideHolder = outside.AddComponent<CopyHolder>();

        // Template: Root (holder h) / Kid (holder k, disabled).
        var root = new SceneObject("Root");
        var kid = new SceneObject("Kid");
        kid.SetParent(root);
        CopyHolder h = root.AddComponent<CopyHolder>();
        CopyHolder k = kid.AddComponent<CopyHolder>();
        // Set to false so that the check on ck.Enabled below proves the flag was copied.
        k.Enabled = false;
        h.Child = kid;
        h.Peer = k;
        h.Outside = outside;
        // One item for each case: inside the tree, outside it, the root itself, and null. The copy
        // must hold copyKid, outside, copy, null in that order.
        h.Items = [kid, outside, root, null];
        h.Link = new CopyLink { Target = kid, Holder = k, Items = [kid, outside] };
        h.Value = new CopyValue { Target = kid, Numbers = [1, 2] };
        h.Numbers = [1, 2, 3];
        h.Secret = 42;
        // The target k is inside the copied tree and outsideHolder is not, so the two bindings
        // must part ways in the copy. Hit takes no argument, hence the null.
        h.Fired.Bindings.Add(new PersistentBinding(k, typeof(CopyHolder).GetMethod(nameof(CopyHolder.Hit))!, null));
        h.Fired.Bindings.Add(new PersistentBinding(outsideHolder, typeof(CopyHolder).GetMethod(nameof(CopyHolder.Hit))!, null));

        SceneObject copy = SceneManager.Instantiate(root);

        SceneObject copyKid = copy.FindChild("Kid")!;
        CopyHolder ch = copy.GetComponent<CopyHolder>()!;
        CopyHolder ck = copyKid.GetComponent<CopyHolder>()!;
        Assert.NotSame(kid, copyKid);
        Assert.NotSame(h, ch);
        Assert.Same(copyKid, ch.Child);
        Assert.Same(ck, ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.Equal<SceneObject?>([copyKid, outside, copy, null], ch.Items);
        Assert.NotSame(h.Items, ch.Items);

        Assert.NotSame(h.Link, ch.Link);
        Assert.Same(copyKid, ch.Link.Target);
        Assert.Same(ck, ch.Link.Holder);
        Assert.Equal<SceneObject?>([copyKid, outside], ch.Link.Items);

        Assert.Same(copyKid, ch.Value.Target);
        // Assigning a struct copies its fields, but a list field still points at the same list, so
        // the list needs a copy of its own.
        Assert.NotSame(h.Value.Numbers, ch.Value.Numbers);
        Assert.Equal([1, 2], ch.Value.Numbers!);

        Assert.Equal([1, 2, 3], ch.Numbers);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(42, ch.Secret);
        Assert.False(ck.Enabled);

        // The template is untouched.
        Assert.Same(kid, h.Child);
        Assert.Same(kid, h.Value.Target);

        // Bindings: the one inside follows the copy, the one outside stays.
        Assert.Equal([ck, outsideHolder], ch.Fired.PersistentBindings.Select(b => b.Target));
        ch.Fired.Invoke();
        // One invocation reaches ck and outsideHolder once each; the 0 for k shows that the copied
        // binding no longer points into the template.
        Assert.Equal((1, 1, 0), (ck.Hits, outsideHolder.Hits, k.Hits));
    }

    [Fact]
    public void Copy_of_a_template_wakes_in_the_scene_and_the_template_never_does()
    {
        var template = new SceneObject("T");
        CopyHolder th = template.AddComponent<CopyHolder>();
        var inactive = new SceneObject("Off");
        inactive.SetActive(false);

        SceneObject copy = SceneManager.Instantiate(template);
        SceneObject offCopy = SceneManager.Instantiate(inactive);

        Assert.Same(_scene, copy.Scene);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(template.Scene);
        // False although SetActive(false) was not called on it: an object outside any scene does
        // not count as active.
        Assert.False(template.ActiveInHierarchy);
        Assert.False(offCopy.ActiveSelf);
        // Copies are appended to the roots in the order they were made, so the last two are
        // compared and earlier roots do not matter.
        Assert.Equal([copy, offCopy], _scene.RootObjects.Skip(_scene.RootObjects.Count - 2));
        Assert.True(copy.GetComponent<CopyHolder>()!.IsActiveAndEnabled);
        Assert.False(th.IsActiveAndEnabled);
    }

    /// <summary>
    /// Selects the Instantiate call to make. Attribute arguments must be constants, so a data row
    /// carries this value and the test switches on it.
    /// </summary>
    public enum Placement
    {
        NoOptions,
        PositionAndRotation,
        ParentWithWorldPosition,
        ParentOnly,
        ChildOfMovedObject,
    }

    // Template root: local (1,2,3), rotated (0,90,0). Parent P: at (10,0,0), rotated (0,90,0), which turns
    // +z into +x and +x into -z. Expected values worked out by hand.
    [Theory]
    [InlineData(Placement.NoOptions, 1f, 2f, 3f, 0f, 90f, 0f, 1f, 2f, 3f)]
    [InlineData(Placement.PositionAndRotation, 4f, 5f, 6f, 0f, 0f, 90f, 4f, 5f, 6f)]
    [InlineData(Placement.ParentWithWorldPosition, 10f, 0f, 5f, 0f, 0f, 0f, -5f, 0f, 0f)]
    [InlineData(Placement.ParentOnly, 13f, 2f, -1f, 0f, 180f, 0f, 1f, 2f, 3f)]
    [InlineData(Placement.ChildOfMovedObject, 1f, 10f, 0f, 0f, 0f, 0f, 1f, 10f, 0f)]
    public void Copy_is_placed_by_its_options(Placement placement, float wx, float wy, float wz, float ex, float ey, float ez, float lx, float ly, float lz)
    {
        var template = new SceneObject("T");
        template.Transform.LocalPosition = new Vec3(1, 2, 3);
        template.Transform.LocalEulerAngles = new Vec3(0, 90, 0);
        SceneObject parent = _scene.CreateObject("P");
        parent.Transform.LocalPosition = new Vec3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vec3(0, 90, 0);

        SceneObject copy;
        switch (placement)
        {
            case Placement.NoOptions:
                copy = SceneManager.Instantiate(template);
                break;
            case Placement.PositionAndRotation:
                copy = SceneManager.Instantiate(template, new Vec3(4, 5, 6), Euler.ToQuaternion(0, 0, 90));
                break;
            case Placement.ParentWithWorldPosition:
                // The position is in world space. Its offset from P is (0,0,5), and P turns local
                // -x into world +z, so the local position comes out as (-5,0,0).
                copy = SceneManager.Instantiate(template, new Vec3(10, 0, 5), Quaternion.Identity, parent);
                break;
            case Placement.ParentOnly:
                // The template's own pose is kept as the local pose under P. Local z 3 becomes
                // world +x 3 and local x 1 becomes world -z 1, giving (10+3, 2, 0-1), and the yaws
                // add up to 90 + 90 = 180.
                copy = SceneManager.Instantiate(template, parent);
                break;
            default:
                SceneObject mover = _scene.CreateObject("Mover");
                mover.Transform.LocalPosition = new Vec3(0, 10, 0);
                SceneObject child = _scene.CreateObject("Child");
                child.SetParent(mover, worldPositionStays: false);
                child.Transform.LocalPosition = new Vec3(1, 0, 0);
                // The source stands at (0,10,0) + (1,0,0) in the world. Its copy has no parent, so
                // that world position also becomes the local one, instead of the child's (1,0,0).
                copy = SceneManager.Instantiate(child);
                break;
        }

        bool parented = placement is Placement.ParentWithWorldPosition or Placement.ParentOnly;
        Assert.Same(parented ? parent : null, copy.Parent);
        TransformAssert.Near(new Vec3(wx, wy, wz), copy.Transform.Position);
        TransformAssert.AnglesNear(new Vec3(ex, ey, ez), copy.Transform.EulerAngles);
        TransformAssert.Near(new Vec3(lx, ly, lz), copy.Transform.LocalPosition);
    }
}
