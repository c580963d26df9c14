/*
 * Loads one scene that uses many field kinds and object settings, and compares the built objects
 * with the values in the file. The constructor writes a text asset, the Crate prefab and the
 * "Rich" scene, then starts the host, so the tests share the same input. The scene uses Crate in
 * two ways, as the placed instance "Later" and as a template held in a field, which lets the tests
 * check that changes to the instance stay out of the template. The second test loads the scene
 * twice to see what is rebuilt and what is kept.
 */
using System.Numerics;

namespace Springform.Engine.Tests.Serialization;

public sealed class SceneFileRoundTripTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly HeadlessHost _host;

    public SceneFileRoundTripTests()
    {
        _assets.Write("languages/en.txt", "hello");
        // The Lid's reference is written as "/Crate", the name inside the prefab. The scene
        // renames its instance to "Later", so a lookup by that path in the finished scene would
        // find nothing; the reference has to follow the instance.
        _assets.Write("prefabs/Crate.prefab.json", """
            { "root": {
                "name": "Crate", "tag": "Box",
                "components": [ { "type": "FieldProbe", "fields": { "count": 1, "mode": "Slow" } } ],
                "children": [
                  { "name": "Lid", "components": [ { "type": "FieldProbe", "fields": { "count": 2, "target": { "ref": "/Crate" } } } ] }
                ] } }
            """);
        // "First" points forward at objects that come later in the file.
        _assets.Scene("Rich", """
            { "name": "RichScene", "objects": [
              { "name": "First", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "RichProbe", "fields": {
                  "i": -7, "l": 5000000000, "f": 0.25, "inf": "Infinity", "d": 1e-9, "b": true, "s": "text", "nothing": null,
                  "mode": "Fast", "flags": "Red, Blue",
                  "v2": [1.5, -2], "v3": [1, 2, 3], "q": [90, 0, 0],
                  "hex": "#FF800040", "rgba": [0.5, 0.25, 1],
                  "arr": [3, 1, 2], "names": ["a", "b"],
                  "record": { "label": "L", "weights": [0.5, 1.5], "where": { "ref": "/Later/Lid" } },
                  "records": [ { "label": "r0" }, { "label": "r1", "where": { "ref": "/First" } } ],
                  "pair": { "a": 4, "b": [7, 8] },
                  "later": { "ref": "/Later/Lid" },
                  "probe": { "ref": "/Later", "component": "FieldProbe" },
                  "template": { "prefab": "prefabs/Crate.prefab.json" },
                  "text": { "asset": "languages/en.txt" },
                  "onHit": [ { "target": "/Later", "component": "FieldProbe", "method": "Hit" } ],
                  "onScore": [
                    { "target": "/Later", "component": "FieldProbe", "method": "Add", "arg": 7 },
                    { "target": "/Later", "component": "FieldProbe", "method": "Add" } ],
                  "hidden": 11 } } ],
                "children": [ { "name": "Sleeper", "active": false, "components": [ { "type": "Marker" } ] } ] },
              { "prefab": "prefabs/Crate.prefab.json", "name": "Later", "position": [0, 0, 9],
                "overrides": [
                  { "component": "FieldProbe", "fields": { "count": 5 } },
                  { "path": "Lid", "component": "FieldProbe", "enabled": false, "fields": { "levels": [1, 2] } } ],
                "children": [ { "name": "Extra" } ] }
            ] }
            """);
        // Created last, so the assets are in place before the host exists.
        _host = _assets.CreateHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    [Fact]
    public void Every_kind_of_field_and_object_setting_arrives()
    {
        Scene scene = _host.LoadScene("Rich");
        SceneObject first = SceneManager.Find("/First")!;
        SceneObject later = SceneManager.Find("/Later")!;
        SceneObject lid = SceneManager.Find("/Later/Lid")!;
        RichProbe r = first.GetComponent<RichProbe>()!;

        Assert.Equal("RichScene", scene.Name);
        // Root objects keep the order of the file, with the prefab instance listed like a plain
        // object.
        Assert.Equal([first, later], scene.RootObjects);
        Assert.Equal("Player", first.Tag);
        TransformAssert.Near(new Vec3(1, 2, 3), first.Transform.LocalPosition);
        // Rotation in the file is three angles in degrees. They are compared with a tolerance,
        // since going through a rotation and back does not give exact numbers.
        TransformAssert.AnglesNear(new Vec3(0, 90, 0), first.Transform.LocalEulerAngles);
        Assert.Equal(new Vec3(2, 2, 2), first.Transform.LocalScale);
        Assert.False(first.FindChild("Sleeper")!.ActiveSelf);

        // 5000000000 is past the 32-bit limit of 2147483647, so it would not survive being read as
        // an int. JSON has no number for infinity, so the file gives it as the string "Infinity".
        Assert.Equal((-7, 5000000000L, 0.25f, float.PositiveInfinity, 1e-9, true, "text"), (r.i, r.l, r.f, r.inf, r.d, r.b, r.s));
        Assert.Null(r.nothing);
        Assert.Equal(ProbeMode.Fast, r.mode);
        Assert.Equal(ProbeFlags.Red | ProbeFlags.Blue, r.flags);
        Assert.Equal(new Vec2(1.5f, -2f), r.v2);
        Assert.Equal(new Vec3(1, 2, 3), r.v3);
        // The three numbers [90, 0, 0] are angles here too. The check is on what the rotation
        // does, turning forward to straight down, because a quaternion and its negative are the
        // same rotation and comparing components could fail for no reason.
        TransformAssert.Near(new Vec3(0, -1, 0), Vec3.Transform(Vectors.Forward, r.q));
        // Two hex digits per channel, alpha last: FF is 255, 80 is 128, 00 is 0 and 40 is 64, each
        // divided by 255.
        Assert.Equal(new ColorRgba(1f, 128 / 255f, 0f, 64 / 255f), r.hex);
        // The file gives three numbers, so alpha falls back to 1.
        Assert.Equal(new ColorRgba(0.5f, 0.25f, 1f, 1f), r.rgba);
        Assert.Equal([3, 1, 2], r.arr);
        Assert.Equal(["a", "b"], r.names);
        Assert.Equal("L", r.record.label);
        Assert.Equal([0.5f, 1.5f], r.record.weights);
        Assert.Same(lid, r.record.where);
        Assert.Equal(["r0", "r1"], r.records.Select(x => x.label));
        // The first record has no "where" in the file, so the reference stays null, while the
        // second record's is resolved.
        Assert.Null(r.records[0].where);
        Assert.Same(first, r.records[1].where);
        Assert.Equal((4, new Vec2(7, 8)), (r.pair.a, r.pair.b));
        Assert.Equal(11, r.Hidden);

        // Forward references resolve to the objects built after this one.
        Assert.Same(lid, r.later);
        Assert.Same(later.GetComponent<FieldProbe>(), r.probe);

        // A template reference is the prefab's inactive template, outside any scene.
        Assert.NotNull(r.template);
        Assert.Equal("Crate", r.template.Name);
        Assert.Null(r.template.Scene);
        Assert.Equal("hello", r.text!.Text);
        Assert.Equal("languages/en.txt", r.text.AssetPath);

        // Prefab instance: renamed, placed, its own fields overridden, its inner reference pointing at the instance.
        FieldProbe crate = later.GetComponent<FieldProbe>()!;
        FieldProbe lidProbe = lid.GetComponent<FieldProbe>()!;
        Assert.Equal("Box", later.Tag);
        Assert.Equal(new Vec3(0, 0, 9), later.Transform.LocalPosition);
        // The override sets count to 5 and does not mention mode, which keeps the prefab's Slow:
        // overrides merge field by field.
        Assert.Equal((5, ProbeMode.Slow), (crate.count, crate.mode));
        // The Lid's override, found by its path within the instance, adds levels and switches the
        // component off, and leaves count at the prefab's 2.
        Assert.Equal(2, lidProbe.count);
        Assert.Equal([1, 2], lidProbe.levels);
        Assert.False(lidProbe.Enabled);
        Assert.Same(later, lidProbe.target);
        // The prefab's own children come first, then those the scene adds.
        Assert.Equal(["Lid", "Extra"], later.Children.Select(c => c.Name));
        // Still the prefab's 1 although the instance now has 5, so overrides are not written into
        // the shared template.
        Assert.Equal(1, r.template.GetComponent<FieldProbe>()!.count);

        // Bindings from the file: the fixed argument, then the event's own value.
        Assert.Equal(1, r.onHit.PersistentBindingCount);
        r.onHit.Invoke();
        Assert.Equal(1, crate.Hits);
        Assert.Equal(2, r.onScore.PersistentBindingCount);
        // Bindings run in file order. The first has "arg": 7 and ignores the event's value; the
        // second has none and passes on the 3, which gives 7, 3.
        r.onScore.Invoke(3);
        Assert.Equal([7, 3], crate.Scores);
    }

    [Fact]
    public void Loading_the_same_file_twice_builds_fresh_objects_that_share_the_prefab_template()
    {
        _host.LoadScene("Rich");
        SceneObject firstLater = SceneManager.Find("/Later")!;
        // Both are taken before the second load, because afterwards the paths lead to the new
        // objects.
        SceneObject template = SceneManager.Find("/First")!.GetComponent<RichProbe>()!.template!;

        _host.LoadScene("Rich");

        // The second load replaces the first scene and destroys its objects.
        Assert.True(firstLater.IsDestroyed);
        SceneObject secondLater = SceneManager.Find("/Later")!;
        Assert.NotSame(firstLater, secondLater);
        // The template belongs to no scene, so it outlives the one that was replaced and is used
        // again by the same host.
        Assert.Same(template, SceneManager.Find("/First")!.GetComponent<RichProbe>()!.template);
        // The override is applied again to the fresh instance.
        Assert.Equal(5, secondLater.GetComponent<FieldProbe>()!.count);
    }
}
