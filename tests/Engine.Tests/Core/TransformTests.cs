/*
 * Checks how a transform turns angles into directions and how world poses follow a parent chain.
 * Fixed cases pin hand-computed positions and angles. A seeded random case compares cached reads
 * with a composition rebuilt from local poses. A case builds its own world, disposes it on exit,
 * and compares vectors through a shared distance check that absorbs float rounding.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_is_positive_from_forward_towards_right_and_euler_angles_round_trip()
    {
        // Yaw 90 carries forward from +Z to +X, so facing -X must read back as 270 rather than
        // -90.
        using var w = TestWorld.New();
        var t = w.CreateObject("o").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        t.eulerAngles = new Vector3(30, 200, 10);
        var e = t.eulerAngles;
        Assert.Equal(30, e.X, 3);
        Assert.Equal(200, e.Y, 3);
        Assert.Equal(10, e.Z, 3);
        t.LookAt(t.position + new Vector3(-1, 0, 0));
        Assert.Equal(270, t.eulerAngles.Y, 3);
    }

    [Fact]
    public void A_child_follows_every_change_of_its_ancestors_after_it_was_read()
    {
        using var w = TestWorld.New();
        var root = w.CreateObject("root").transform;
        var mid = w.CreateObject("mid", root).transform;
        var leaf = w.CreateObject("leaf", mid).transform;
        mid.localPosition = new Vector3(0, 0, 2);
        leaf.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 2), leaf.position);   // read once, so its pose is cached

        root.position = new Vector3(10, 0, 0);
        Near(new Vector3(11, 0, 2), leaf.position);
        // The leaf sits at offset (1, 0, 2) from the root. A yaw of 90 maps +Z to +X and +X to -Z,
        // giving (2, 0, -1) and a world position of (12, 0, -1).
        root.rotation = MathUtil.Euler(0, 90, 0);
        Near(new Vector3(12, 0, -1), leaf.position);
        // Scaling mid stretches the leaf's offset from 1 to 2 but leaves mid's own position alone:
        // (2, 0, 2) turns into (2, 0, -2) under the root.
        mid.localScale = new Vector3(2, 2, 2);
        Near(new Vector3(12, 0, -2), leaf.position);
        Near(new Vector3(2, 2, 2), leaf.lossyScale);
        Near(Vector3.UnitX, leaf.forward);

        leaf.SetParent(null);
        Near(new Vector3(12, 0, -2), leaf.position);   // the world pose stays
        root.position = Vector3.Zero;
        Near(new Vector3(12, 0, -2), leaf.position);   // and no longer follows
    }

    // Writes bump a subtree's versions and reads cache poses and matrices apart, with short
    // cuts on both sides; whatever the order of writes and reads, a read gives what composing
    // the local poses afresh gives.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Cached_world_poses_match_a_fresh_composition_after_any_writes_and_reads(int seed)
    {
        using var w = TestWorld.New();
        var random = new Random(seed);
        var nodes = new List<Transform> { w.CreateObject("n0").transform };
        // A parent is drawn from the nodes made earlier, so the tree has no cycles and the seed
        // fixes its shape.
        for (int i = 1; i < 8; i++) nodes.Add(w.CreateObject($"n{i}", nodes[random.Next(i)]).transform);
        // Values run from -2 to 2: angles reach 180 degrees either way, and scales stay between
        // 0.5 and 1.5, so no matrix collapses or mirrors.
        float F() => (float)(random.NextDouble() * 4 - 2);

        for (int op = 0; op < 400; op++)
        {
            var t = nodes[random.Next(nodes.Count)];
            // Kinds 0 to 2 write and 3 to 5 read, so about half the operations check a result.
            int kind = random.Next(6);
            switch (kind)
            {
                case 0: t.localPosition = new Vector3(F(), F(), F()); break;
                case 1: t.localRotation = MathUtil.Euler(F() * 90, F() * 90, F() * 90); break;
                case 2: t.localScale = new Vector3(1 + F() / 4, 1 + F() / 4, 1 + F() / 4); break;
                default:
                    var fresh = Matrix4x4.Identity;
                    var turn = Quaternion.Identity;
                    for (var x = t; x is not null; x = x.parent)
                    {
                        // Vectors are rows here, so the child's matrix stands left of its
                        // parent's. The rotation is composed apart, parent on the left, because
                        // uneven scales under a turn shear the matrix.
                        fresh *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
                        turn = x.localRotation * turn;
                    }
                    // One kind of read at a time, so either cache can be fresh while the other is not.
                    var probe = new Vector3(0.5f, -1, 2);
                    if (kind == 3) Near(fresh.Translation, t.position);
                    else if (kind == 4) Near(Vector3.Transform(probe, fresh), t.TransformPoint(probe));
                    else Near(Vector3.Transform(Vector3.UnitZ, turn), t.forward);
                    break;
            }
        }
    }

    [Fact]
    public void Rotating_about_a_point_moves_and_turns_together()
    {
        using var w = TestWorld.New();
        var t = w.CreateObject("o").transform;
        t.position = new Vector3(0, 0, 5);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(5, 0, 0), t.position);
        Assert.Equal(90, t.eulerAngles.Y, 3);
    }
}
