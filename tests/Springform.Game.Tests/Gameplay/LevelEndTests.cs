/*
 * Checks the end-of-level blocks: the factor and plate list a Multiplier works out for itself, and
 * the row of copies CreateEndLevel makes from one template. Each test configures its objects while
 * they are inactive on a headless host, activates them and steps one frame before reading results.
 * Row assembles template and builder for the row tests, and Copies picks the made blocks out of
 * the scene's root objects.
 */
using System.Numerics;
using Springform.Engine;
using Springform.Game.Gameplay;

namespace Springform.Game.Tests.Gameplay;

public sealed class LevelEndTests
{
    /// <summary>
    /// Kinds 0 to 7 have factors that rise in uneven steps, so each pair is listed. 8 and -1 lie
    /// just outside the range and must give 0 rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 7)]
    [InlineData(4, 10)]
    [InlineData(5, 13)]
    [InlineData(6, 15)]
    [InlineData(7, 20)]
    [InlineData(8, 0)]
    [InlineData(-1, 0)]
    public void A_block_takes_the_factor_of_its_kind(int kind, int factor)
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        Scene scene = host.Runtime.CreateScene("End");
        SceneObject block = scene.CreateObject("Block");
        block.SetActive(false);
        Multiplier m = block.AddComponent<Multiplier>();
        // A C# enum cast is not range-checked, so 8 and -1 reach the component unchanged.
        m.multiplierType = (Multiplier.MultiplierType)kind;
        block.SetActive(true);

        host.Step();

        Assert.Equal(factor, m.ValueToMultiply);
    }

    [Fact]
    public void A_block_offers_its_direct_children_tagged_plates_in_child_order()
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        Scene scene = host.Runtime.CreateScene("End");
        SceneObject block = scene.CreateObject("Block");
        block.SetActive(false);
        Multiplier m = block.AddComponent<Multiplier>();
        SceneObject[] kids = [Kid(block, "A", "Plates"), Kid(block, "B", "Plates"), Kid(block, "Sign", "Decor"), Kid(block, "D", "Plates")];
        // Nested has the right tag but sits one level too deep, so a search through all
        // descendants would list it and fail the test.
        Kid(kids[2], "Nested", "Plates");
        block.SetActive(true);

        host.Step();

        Assert.Equal(["A", "B", "D"], m.AvailablePlates.Select(p => p.Name));
    }

    /// <summary>
    /// With the template at x 10 and an offset of 2, copy n stands at 10 + 2n: 10, 12, 14. Copy 0
    /// shares the template's own position.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 10f, 12f, 14f })]
    [InlineData(1, new[] { 10f })]
    [InlineData(0, new float[0])]
    [InlineData(-2, new float[0])]
    public void The_row_is_copies_of_the_template_along_x_from_its_own_position(int amount, float[] xs)
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        (CreateEndLevel builder, SceneObject template) = Row(host, amount, offset: 2f, Multiplier.MultiplierType.x5, raise: false);

        host.Step();

        List<SceneObject> copies = Copies(host, template);
        Assert.Equal(xs, copies.Select(c => c.Transform.Position.X));
        Assert.Equal(Math.Max(amount, 0), builder.BlocksIntatiated);
        foreach (SceneObject c in copies)
        {
            Assert.Null(c.Parent);
            Assert.Equal(1f, c.Transform.Position.Y);
            Assert.Equal(2f, c.Transform.Position.Z);
            // Row turns the template 30 degrees about y, so identity here shows that its rotation
            // is not carried over.
            Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
            Multiplier m = c.GetComponent<Multiplier>()!;
            Assert.Equal(5, m.ValueToMultiply);
            Assert.Equal(c.Children, m.AvailablePlates); // its own plates, not the template's
        }
    }

    /// <summary>
    /// x15 is kind 6, so three raised copies would be kinds 6, 7 and 8; the last is held at 7,
    /// which gives x15 x20 x20.
    /// </summary>
    [Theory]
    [InlineData(Multiplier.MultiplierType.x1, false, "x1 x1 x1")]
    [InlineData(Multiplier.MultiplierType.x1, true, "x1 x3 x5")]
    [InlineData(Multiplier.MultiplierType.x15, true, "x15 x20 x20")]
    public void Copy_n_may_raise_the_template_kind_by_n_up_to_x20(Multiplier.MultiplierType kind, bool raise, string kinds)
    {
        using var host = new HeadlessHost(GameAssembly.CreateOptions());
        (_, SceneObject template) = Row(host, 3, offset: 2f, kind, raise);

        host.Step();

        Assert.Equal(kinds, string.Join(' ', Copies(host, template).Select(c => c.GetComponent<Multiplier>()!.multiplierType)));
    }

    private static (CreateEndLevel, SceneObject) Row(HeadlessHost host, int amount, float offset, Multiplier.MultiplierType kind, bool raise)
    {
        Scene scene = host.Runtime.CreateScene("End");
        SceneObject holder = scene.CreateObject("Level");
        holder.SetActive(false);
        var template = new SceneObject("EndBlock") { Tag = "EndLevelBlock" };
        template.SetParent(holder, worldPositionStays: false);
        template.Transform.Position = new Vec3(10f, 1f, 2f);
        template.Transform.LocalEulerAngles = new Vec3(0f, 30f, 0f);
        template.AddComponent<Multiplier>().multiplierType = kind;
        Kid(template, "Plate0", "Plates");
        Kid(template, "Plate1", "Plates");
        CreateEndLevel builder = holder.AddComponent<CreateEndLevel>();
        // Set finds the field by name through reflection, so renaming one of these fields breaks
        // the tests at run time, not at compile time.
        RunFixture.Set(builder, "endLevel", template);
        RunFixture.Set(builder, "AmountOfBlocks", amount);
        RunFixture.Set(builder, "Offset", offset);
        RunFixture.Set(builder, "raiseKindAlongRow", raise);
        holder.SetActive(true);
        return (builder, template);
    }

    /// <summary>
    /// Relies on copies keeping the template's name and having no parent; a copy made under the
    /// holder would be missing here and fail the comparison of x positions.
    /// </summary>
    private static List<SceneObject> Copies(HeadlessHost host, SceneObject template) =>
        host.Runtime.ActiveScene!.RootObjects.Where(o => o.Name == template.Name && !ReferenceEquals(o, template)).ToList();

    private static SceneObject Kid(SceneObject parent, string name, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.SetParent(parent, worldPositionStays: false);
        return o;
    }
}
