using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

/// <summary>Builds physics scenes the way the game does and steps them with a manual clock.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    public PhysicsScene() => Runtime = new Runtime();

    public Runtime Runtime { get; }

    public PhysicsWorld World => Runtime.PhysicsWorld;

    /// <summary>A static box whose top face is at y = <paramref name="topY"/>, 200 m square.</summary>
    public SceneObject Ground(float topY = 0f, float friction = 0.6f, float restitution = 0.2f)
    {
        var obj = Runtime.CreateObject("Ground");
        obj.Transform.Position = new Vector3(0f, topY - 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Friction = friction;
        box.Restitution = restitution;
        return obj;
    }

    /// <summary>A flat triangle grid at height <paramref name="y"/>, cells of <paramref name="cell"/> metres, front faces up.</summary>
    public SceneObject Terrain(int cells, float cell, float y = 0f)
    {
        var obj = Runtime.CreateObject("Terrain");
        var (vertices, indices) = Grid(cells, cell, y);
        obj.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        return obj;
    }

    public static (Vector3[] Vertices, int[] Indices) Grid(int cells, float cell, float y = 0f)
    {
        float half = cells * cell * 0.5f;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
                vertices[j * (cells + 1) + i] = new Vector3(-half + i * cell, y, -half + j * cell);
        return (vertices, Mesh.GridIndices(cells));
    }

    /// <summary>A dynamic box body.</summary>
    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, Quaternion? rotation = null, string name = "Box")
    {
        var obj = Runtime.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        obj.AddComponent<BoxCollider>().Size = size;
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A body that feels nothing but what a test gives it.</summary>
    public Rigidbody FloatingBox(Vector3 position, Vector3 size, float mass = 1f, Quaternion? rotation = null)
    {
        var rb = Box(position, size, mass, rotation);
        rb.UseGravity = false;
        rb.AngularDamping = 0f;
        return rb;
    }

    /// <summary>Runs whole physics steps (one frame of exactly one step each).</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(Step);
    }

    /// <summary>Advances by seconds in 60 Hz frames, as the game does.</summary>
    public void Advance(double seconds) => Runtime.Advance(seconds);

    public void Dispose() => Runtime.Dispose();
}
