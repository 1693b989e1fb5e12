/*
 * Checks how copies of meshes are packed into one float array for instanced drawing, using meshes
 * that carry just an id and a triangle count, so nothing is uploaded. The batches are used in a
 * fixed order: Clear when reusing them, Add or TryAdd for each copy, Finish, and only then reads
 * of Batches and Data. Two tests feed hand-made copies and check the grouping and the float
 * layout. The third gathers the Meadow scene, fills the batches through AddAll, and compares what
 * Copies reads back with positions and colours taken straight from the snapshot.
 */
using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Instancing;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Tests.Rendering;

public class InstanceBatchesTests
{
    /// <summary>
    /// The stride of Data: copy i starts at i * F. The offsets read here are 0 to 15 for the model
    /// matrix, 16 to 24 for the normal matrix and 25 to 28 for the colour.
    /// </summary>
    private const int F = InstanceBatches.FloatsPerInstance;

    /// <summary>
    /// The id alone tells one mesh from another in these tests, so two calls with the same number
    /// count as the same mesh and must land in one batch.
    /// </summary>
    private static RlMesh FakeMesh(uint vao) => new() { VaoId = vao, TriangleCount = (int)vao * 10 };

    [Fact]
    public void Copies_are_grouped_by_mesh_and_look_in_the_order_they_came_and_laid_out_batch_after_batch()
    {
        var matte = new InstanceSurface(Vector3.Zero, 0.2f, false);
        var glowing = new InstanceSurface(new Vector3(1f, 0.5f, 0f), 0.2f, false);
        var batches = new InstanceBatches();
        // Nearest first, as the renderer adds them: sphere, box, sphere, glowing sphere, box.
        (uint Vao, InstanceSurface Look, float X)[] copies =
            [(1, matte, 1f), (2, matte, 2f), (1, matte, 3f), (1, glowing, 4f), (2, matte, 5f)];
        foreach (var (vao, look, x) in copies)
            batches.Add(FakeMesh(vao), look, GlSpace.ToRaylib(Matrix4x4.CreateTranslation(x, 0f, 0f)), new Vector4(x / 10f, 0f, 0f, 1f));
        batches.Finish();

        // Batches come in the order their mesh and look first appeared, so First is the running
        // total of the counts before it: 0, then 2, then 4. Mesh 1 appears twice because the
        // glowing look needs a batch of its own.
        var found = batches.Batches.ToArray().Select(b => (b.Mesh.VaoId, b.Surface, b.First, b.Count)).ToArray();
        Assert.Equal([(1u, matte, 0, 2), (2u, matte, 2, 2), (1u, glowing, 4, 1)], found);
        // Each copy's translation (fourth column) and colour, in batch order.
        var data = batches.Data.ToArray();
        // Added as 1, 2, 3, 4, 5, the copies regroup as 1 and 3 (matte mesh 1), 2 and 5 (mesh 2),
        // then 4 (glowing). The colours are x / 10, so they prove that colour moved along with its
        // matrix.
        Assert.Equal([1f, 3f, 2f, 5f, 4f], Enumerable.Range(0, 5).Select(i => data[i * F + 12]));
        Assert.Equal([0.1f, 0.3f, 0.2f, 0.5f, 0.4f], Enumerable.Range(0, 5).Select(i => data[i * F + 25]));

        batches.Clear();
        Assert.Equal((0, 0), (batches.BatchCount, batches.InstanceCount));
    }

    [Fact]
    public void A_copy_carries_its_whole_model_matrix_and_the_inverse_transpose_for_its_normals()
    {
        // Stretched, turned and moved: a plain rotation would hide a wrong normal matrix.
        var engine = Matrix4x4.CreateScale(3.6f, 1.2f, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(4f, 5f, -6f);
        var model = GlSpace.ModelMatrix(engine);
        var batches = new InstanceBatches();
        batches.Add(FakeMesh(7), default, model, Vector4.One);
        batches.Finish();
        var d = batches.Data;

        // The shader reads column after column: column j holds model's M1j..M4j (raylib's layout).
        var columns = new Matrix4x4(d[0], d[4], d[8], d[12], d[1], d[5], d[9], d[13], d[2], d[6], d[10], d[14], d[3], d[7], d[11], d[15]);
        Assert.Equal(model, columns);
        // The normal matrix is packed as three columns of three floats, so d[16], d[19], d[22]
        // form its first row. It is padded to 4x4 only to be indexed like the expected one.
        var normal = new Matrix4x4(d[16], d[19], d[22], 0f, d[17], d[20], d[23], 0f, d[18], d[21], d[24], 0f, 0f, 0f, 0f, 1f);
        Matrix4x4.Invert(model, out var inverse);
        var expected = Matrix4x4.Transpose(inverse);
        // Only the upper 3x3 is compared, since transposing the inverse moves translation terms
        // into the fourth column, which normals don't use.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                Assert.Equal(expected[r, c], normal[r, c], 5);
    }

    [Fact]
    public void Every_primitive_of_a_location_becomes_one_copy_at_its_pose_and_colour_and_a_moved_drone_moves_its_copies()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime);
        Assert.True(runtime.Scenes.LoadSceneNow("Meadow"));
        // Past the first frame, which sets the drone on its pad.
        for (int i = 0; i < 3; i++) runtime.Tick(0.02f);
        var snapshot = new SceneSnapshot();
        snapshot.Gather(runtime);
        var batches = new InstanceBatches();

        var (expected, built) = AddAll(snapshot, batches);
        Assert.True(expected.Count > 500, $"only {expected.Count} primitives in the Meadow");
        Assert.True(built > 0, "the terrain is a built mesh and draws on its own");
        Assert.Equal(expected.Count, batches.InstanceCount);
        // Batching reorders the copies, so the two lists can only be compared without regard to
        // order.
        Assert.Equal(Multiset(expected), Multiset(Copies(batches)));
        // Copies of one shape share a batch whatever their colour: a handful of batches, not one per prop.
        Assert.InRange(batches.BatchCount, 1, 40);

        var drone = runtime.FindObjectOfType<DroneController>()!.SceneObject;
        var body = drone.GetComponent<Rigidbody>()!;
        var before = drone.Transform.Position;
        body.SceneObject.Transform.Position = before + new Vector3(0f, 10f, 0f);
        runtime.Tick(0.02f);
        snapshot.Gather(runtime);
        (expected, _) = AddAll(snapshot, batches);
        // Both sides come from the new snapshot, so this would hold even if the drone had stayed
        // put; the distance check below proves that it moved.
        Assert.Equal(Multiset(expected), Multiset(Copies(batches)));
        // The drone's parts, drawn a step behind at most, are all near where it was put (copies hold OpenGL positions).
        var moved = GlSpace.Point(before + new Vector3(0f, 10f, 0f));
        var nearest = Copies(batches).MinBy(c => Vector3.Distance(c.Position, moved));
        Assert.True(Vector3.Distance(nearest.Position, moved) < 0.5f, $"{before} -> {drone.Transform.Position} body {body.SceneObject.Name}; nearest {nearest.Position}");
    }

    /// <summary>
    /// Refills the batches from a snapshot and lists what they should hold. Positions come from the
    /// world translation through GlSpace.Point, not from the packed matrix, so the two routes check
    /// each other. Draws that TryAdd turns down are counted as built and left out of the list.
    /// </summary>
    private static (List<(Vector3 Position, Vector4 Colour)> Expected, int Built) AddAll(SceneSnapshot snapshot, InstanceBatches batches)
    {
        batches.Clear();
        var expected = new List<(Vector3, Vector4)>();
        int built = 0;
        foreach (var draw in snapshot.Meshes)
        {
            // One id per primitive shape, so copies of a shape can share a batch.
            var mesh = FakeMesh((uint)draw.Renderer.Primitive + 1);
            if (batches.TryAdd(draw, mesh)) expected.Add((GlSpace.Point(draw.World.Translation), InstanceBatches.ColourOf(draw.Renderer.Material.Color)));
            else built++;
        }
        batches.Finish();
        return (expected, built);
    }

    private static List<(Vector3 Position, Vector4 Colour)> Copies(InstanceBatches batches)
    {
        var d = batches.Data.ToArray();
        return Enumerable.Range(0, batches.InstanceCount)
            .Select(i => (new Vector3(d[i * F + 12], d[i * F + 13], d[i * F + 14]), new Vector4(d[i * F + 25], d[i * F + 26], d[i * F + 27], d[i * F + 28])))
            .ToList();
    }

    /// <summary>
    /// Sorted text keeps duplicates, so two props at the same place must appear twice on both
    /// sides. Three decimals absorb small float differences in position.
    /// </summary>
    private static List<string> Multiset(IEnumerable<(Vector3 Position, Vector4 Colour)> copies) =>
        copies.Select(c => $"{c.Position.X:0.000} {c.Position.Y:0.000} {c.Position.Z:0.000} {c.Colour}").Order(StringComparer.Ordinal).ToList();
}
