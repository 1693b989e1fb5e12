using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering.Instancing;

/// <summary>Copies of one mesh with one surface: <see cref="Count"/> of them from copy <see cref="First"/> of the frame's laid-out data.</summary>
internal readonly record struct InstanceBatch(RlMesh Mesh, InstanceSurface Surface, int First, int Count);
