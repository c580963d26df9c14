/*
 * Lays a few things on a short track, has RacingLine.Plan work out a path past them, and reads the
 * path's sideways position z at chosen distances x with ZAt. The table of cases goes through At
 * and PlanOf and accepts a band of z rather than one value; the last test calls Plan itself to set
 * its own start and length, and checks the shape of the line.
 */
using Springform.Game.Gameplay;
using static Springform.Game.Gameplay.RacingLine;

namespace Springform.Game.Tests.Gameplay;

public sealed class RacingLineTests
{
    /// <summary>
    /// Turns a centre and half sizes into edges: x 20 with halfX 0.4 spans 19.6 to 20.4.
    /// </summary>
    private static Thing At(ThingKind kind, float x, float z, float halfX = 0.4f, float halfZ = 0.5f) =>
        new(kind, x - halfX, x + halfX, z - halfZ, z + halfZ);

    private static RacingLine PlanOf(params Thing[] things) =>
        Plan(things, startX: 0f, endX: 40f, limitZ: 2.2f, startZ: 0f, pieceSpacing: 1.1f, maxPieces: 16);

    /// <summary>
    /// In the last case the obstacles' inner edges are at z 1.0 and -1.0, so the band of 0.3 either
    /// side of zero asks for the middle of the gap.
    /// </summary>
    public static TheoryData<string, Thing[], float, float, float> Cases() => new()
    {
        // name, things, x to read, lowest and highest z accepted there (of |z| where both sides are as good)
        { "a flavour the mould needs pulls the line onto it", [At(ThingKind.WantedFlavour, 20f, 1.8f, 0.45f, 0.45f)], 20f, 1.55f, 2.05f },
        { "a flavour that would spoil the cake pushes it away", [At(ThingKind.OtherFlavour, 20f, 0f, 0.45f, 0.45f)], 20f, 1.3f, 2.2f },
        { "a factory on the left is taken", [At(ThingKind.Piece, 20f, -1.8f, 0.4f, 1f)], 20f, -2.2f, -1.0f },
        // The row of four pieces runs 4.4 ahead: the obstacle is avoided before the runner reaches it.
        { "the row is kept clear of an obstacle before the runner gets there",
            [At(ThingKind.Piece, 5f, 0f, 0.4f, 1f), At(ThingKind.Piece, 7f, 0f, 0.4f, 1f), At(ThingKind.Piece, 9f, 0f, 0.4f, 1f),
             At(ThingKind.Piece, 11f, 0f, 0.4f, 1f), At(ThingKind.Hazard, 24f, 0f, 0.3f, 0.8f)], 20.5f, 1.4f, 2.2f },
        { "of two obstacles the gap between them is taken",
            [At(ThingKind.Hazard, 20f, 1.8f, 0.3f, 0.8f), At(ThingKind.Hazard, 20f, -1.8f, 0.3f, 0.8f)], 20f, -0.3f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_line_goes_for_what_the_run_needs_and_around_what_hurts(string name, Thing[] things, float x, float minZ, float maxZ)
    {
        float z = PlanOf(things).ZAt(x);
        // When each thing is centred on z 0, passing left or right is equally good, so the sign is
        // dropped before comparing.
        bool symmetric = Array.TrueForAll(things, t => MathF.Abs(t.MinZ + t.MaxZ) < 1e-4f);
        if (symmetric) z = MathF.Abs(z);
        Assert.True(z >= minZ && z <= maxZ, $"{name}: z {z} at x {x}");
    }

    [Fact]
    public void The_line_turns_no_faster_than_a_lane_a_step_and_starts_where_the_runner_is()
    {
        // The flavours are 3 apart along the track but 4 across it, on opposite sides. The start
        // is off centre, so a line that simply began at 0 would fail.
        RacingLine line = Plan([At(ThingKind.WantedFlavour, 3f, 2f, 0.45f, 0.45f), At(ThingKind.WantedFlavour, 6f, -2f, 0.45f, 0.45f)],
            startX: 0f, endX: 20f, limitZ: 2.2f, startZ: 0.4f, pieceSpacing: 1.1f, maxPieces: 16);
        Assert.Equal(0.4f, line.ZAt(0f), 1e-4f);
        // Samples at the planner's own step; the small margin is for float rounding.
        for (float x = 0f; x < 20f; x += Step)
            Assert.InRange(MathF.Abs(line.ZAt(x + Step) - line.ZAt(x)), 0f, LaneStep + 1e-4f);
        // Too close together to take both: it goes for one, not for the middle.
        Assert.True(MathF.Abs(line.ZAt(3f) - 2f) < 0.3f || MathF.Abs(line.ZAt(6f) + 2f) < 0.3f);
    }
}
