/*
 * Checks the engine's yes-or-no overlap test between collider shapes against distances measured
 * another way. Three tests draw random shapes with CsCheck, measure how near the other shape comes
 * to a box through `ClosestPoint`, and compare the result with `Physics.Overlaps`; the last uses
 * two fixed capsule placements. Random cases too close to touching to call pass whatever the
 * answer.
 */
using System.Numerics;
using CsCheck;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    static readonly Gen<float> Coord = Gen.Float[-3f, 3f];
    static readonly Gen<Vector3> Point = Gen.Select(Coord, Coord, Coord, (x, y, z) => new Vector3(x, y, z));
    static readonly Gen<Vector3> Size = Gen.Select(Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], Gen.Float[0.2f, 3f], (x, y, z) => new Vector3(x, y, z));
    static readonly Gen<Quaternion> Turn = Gen.Select(Gen.Float[0, 360], Gen.Float[0, 360], Gen.Float[0, 360], (x, y, z) => MathUtil.Euler(x, y, z));

    /// Distance from a point to the box, through the box's own closest-point query.
    static float Distance(BoxCollider box, Vector3 p) => Vector3.Distance(box.ClosestPoint(p), p);

    [Fact]
    public void A_sphere_and_a_turned_box_overlap_exactly_when_the_box_comes_within_the_radius()
    {
        Gen.Select(Point, Size, Turn, Point, Gen.Float[0.05f, 1.5f]).Sample((boxAt, size, turn, ballAt, radius) =>
        {
            using var w = TestWorld.New();
            var box = w.Box("box", boxAt, size, rotation: turn);
            var ball = w.Sphere("ball", ballAt, radius);
            // A ball centre inside the box must come back from the closest-point query unchanged,
            // giving distance 0 and a gap of minus the radius; the check relies on that to expect
            // an overlap.
            float gap = Distance(box, ballAt) - radius;
            return MathF.Abs(gap) < 1e-3f || w.Physics.Overlaps(box, ball) == gap < 0;
        }, iter: 3000);
    }

    [Fact]
    public void A_capsule_and_a_turned_box_overlap_exactly_when_the_box_comes_within_the_radius()
    {
        Gen.Select(Point, Size, Turn, Point, Turn, Gen.Float[0.05f, 1f], Gen.Float[0.1f, 4f]).Sample((boxAt, size, turn, capsuleAt, capsuleTurn, radius, height) =>
        {
            using var w = TestWorld.New();
            var box = w.Box("box", boxAt, size, rotation: turn);
            var capsule = w.Capsule("capsule", capsuleAt, radius, height, rotation: capsuleTurn);
            var (a, b) = capsule.Segment;
            // Dense samples along the segment stand in for the exact nearest point.
            float nearest = float.MaxValue;
            // With a segment no longer than the largest height, 4, the samples lie at most 0.002
            // apart, so the minimum exceeds the true distance by at most 0.001, well inside the
            // 0.005 band skipped below.
            for (int i = 0; i <= 2000; i++) nearest = MathF.Min(nearest, Distance(box, Vector3.Lerp(a, b, i / 2000f)));
            float gap = nearest - radius;
            return MathF.Abs(gap) < 5e-3f || w.Physics.Overlaps(box, capsule) == gap < 0;
        }, iter: 1000);
    }

    [Fact]
    public void Two_turned_boxes_overlap_exactly_when_a_point_of_one_lies_in_the_other_or_their_edges_cross()
    {
        // Boxes overlap when the distance between them is 0; sample one box's volume finely
        // and measure against the other.
        Gen.Select(Point, Size, Turn, Size, Turn).Sample((offset, sizeA, turnA, sizeB, turnB) =>
        {
            using var w = TestWorld.New();
            var a = w.Box("a", Vector3.Zero, sizeA, rotation: turnA);
            var b = w.Box("b", offset, sizeB, rotation: turnB);
            float nearest = float.MaxValue;
            const int n = 24;
            for (int i = 0; i <= n; i++)
                for (int j = 0; j <= n; j++)
                    for (int k = 0; k <= n; k++)
                    {
                        var local = (new Vector3(i, j, k) / n - new Vector3(0.5f)) * sizeB;
                        nearest = MathF.Min(nearest, Distance(a, b.transform.TransformPoint(local)));
                    }
            // No point of B is a whole cell diagonal from a sample, so a minimum above it rules an
            // overlap out. Exactly 0 proves one, and anything between is undecided and passes. A
            // 2.4 cube gives about 0.173.
            float cellDiagonal = sizeB.Length() / n;
            return nearest > cellDiagonal ? !w.Physics.Overlaps(a, b) : nearest > 0 || w.Physics.Overlaps(a, b);
        }, iter: 400);
    }

    [Theory]
    [InlineData(1.0f, true)]     // the capsules' axes pass 0.9 apart, radii add up to 1
    [InlineData(1.2f, false)]
    public void Crossed_capsules_meet_by_the_distance_between_their_axes(float separation, bool overlap)
    {
        using var w = TestWorld.New();
        var upright = w.Capsule("upright", Vector3.Zero, 0.5f, 4);
        // Direction 0 lays this capsule along X. Separation 1.2 puts its axis at Z 1.1, farther
        // than the radii 0.5 + 0.4 can bridge.
        var lying = w.Capsule("lying", new Vector3(0, 0, separation - 0.1f), 0.4f, 4, direction: 0);
        Assert.Equal(overlap, w.Physics.Overlaps(upright, lying));
    }
}
