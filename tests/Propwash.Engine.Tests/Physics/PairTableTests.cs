using System.Numerics;
using Jitter2;
using Propwash.Engine.Physics;

namespace Propwash.Engine.Tests.Physics;

/// <summary>
/// The broad phase's pair table is re-seated small through Jitter2's private fields. These fail when a
/// Jitter2 upgrade moves those fields, so that the upgrade is looked at rather than quietly slower.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void A_fresh_Jitter_world_gets_the_small_pair_table()
    {
        using var world = new World();

        Assert.Null(PairTable.Shrink(world.DynamicTree));
        Assert.Equal(PairTable.Slots, world.DynamicTree.HashSetInfo.TotalSize);
    }

    [Fact]
    public void The_physics_world_says_once_in_the_log_that_it_uses_the_small_table()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        scene.Box(new Vector3(0f, 1f, 0f), Vector3.One);
        scene.Steps(5);

        Assert.Single(scene.Runtime.Log.Lines, l => l.Contains($"pair table starts at {PairTable.Slots} slots"));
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
