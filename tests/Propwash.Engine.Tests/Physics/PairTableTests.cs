using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Propwash.Engine.Physics;

namespace Propwash.Engine.Tests.Physics;

/// <summary>
/// The broad phase's pair table is re-seated small through Jitter2's private fields. These fail when a
/// Jitter2 upgrade moves those fields, so that the upgrade is looked at rather than quietly slower.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void A_Jitter_world_gets_the_small_pair_table_and_gets_it_back_after_a_crowd_has_gone()
    {
        using var world = new World();
        var table = PairTable.Attach(world.DynamicTree, out var problem);

        Assert.Null(problem);
        Assert.NotNull(table);
        Assert.Equal(PairTable.Slots, world.DynamicTree.HashSetInfo.TotalSize);

        // 40 boxes in one place: 780 pairs, and Jitter grows its table.
        var crowd = new List<RigidBody>();
        for (int i = 0; i < 40; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.AffectedByGravity = false;
            crowd.Add(body);
        }
        world.Step(0.01f, multiThread: false);
        table.Trim();
        Assert.True(world.DynamicTree.HashSetInfo.TotalSize > PairTable.Slots);

        foreach (var body in crowd.Skip(2)) world.Remove(body);
        world.Step(0.01f, multiThread: false);
        table.Trim();

        // Back below Jitter's own least size, with room for four times the pairs still held.
        var (size, pairs) = world.DynamicTree.HashSetInfo;
        Assert.InRange(size, PairTable.Slots, 16384 / 2);
        Assert.Equal(PairTable.SlotsFor(pairs), size);
        Assert.True(pairs * 4 <= size);
    }

    [Fact]
    public void A_crowd_that_gathers_thins_and_gathers_again_a_body_a_step_never_sends_the_table_back_to_Jitters_size()
    {
        using var world = new World();
        var table = PairTable.Attach(world.DynamicTree, out _)!;
        var crowd = new List<RigidBody>();
        var sizes = new List<int>();
        void Step()
        {
            world.Step(0.01f, multiThread: false);
            table.Trim();
            sizes.Add(world.DynamicTree.HashSetInfo.TotalSize);
        }

        // Bodies in one place: k of them make k(k - 1)/2 pairs, a dozen more at most each step.
        for (int round = 0; round < 2; round++)
        {
            while (crowd.Count < 13)
            {
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(1f));
                body.AffectedByGravity = false;
                crowd.Add(body);
                Step();
            }
            while (crowd.Count > 6)
            {
                world.Remove(crowd[^1]);
                crowd.RemoveAt(crowd.Count - 1);
                Step();
            }
        }

        Assert.All(sizes, size => Assert.InRange(size, PairTable.Slots, 16384 / 2));
        // Grown as the first crowd gathered, then kept through the swings.
        Assert.True(sizes.Skip(12).Distinct().Count() == 1, string.Join(", ", sizes));
    }

    [Fact]
    public void The_physics_world_says_once_in_the_log_that_it_uses_the_small_table()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Box(new Vector3(0f, 1f, 0f), Vector3.One);
        scene.Steps(5);

        Assert.Single(scene.Runtime.Log.Lines, l => l.Contains($"pair table is kept at {PairTable.Slots} slots"));
        Assert.Empty(scene.Runtime.Log.Errors);
    }

    [Fact]
    public void With_more_pairs_than_the_small_table_holds_it_grows_and_every_contact_holds()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // 12 × 12 boxes side by side: each touches its eight neighbours and the ground, some 700 pairs.
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        for (int j = 0; j < 12; j++)
            boxes.Add(scene.Box(new Vector3(i * 0.505f, 0.25f, j * 0.505f), new Vector3(0.5f), name: $"Box {i},{j}"));

        scene.Steps(100);

        Assert.All(boxes, b => Assert.InRange(b.Position.Y, 0.23f, 0.27f));
        Assert.Empty(scene.Runtime.Log.Errors);
    }
}
