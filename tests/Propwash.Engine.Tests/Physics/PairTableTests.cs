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
