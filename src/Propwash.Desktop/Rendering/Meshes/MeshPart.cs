using System.Numerics;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>One piece of a mesh on the GPU and the sphere around it in the mesh's own (engine) coordinates, for culling.</summary>
internal readonly record struct MeshPart(Raylib_cs.Mesh Mesh, Vector3 Centre, float Radius);
