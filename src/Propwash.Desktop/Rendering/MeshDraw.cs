using System.Numerics;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// A running mesh renderer and its object's local-to-world matrix (engine frame, row vectors); <paramref name="Moves"/>
/// when a rigid body carries it (its own or an ancestor's).
/// </summary>
internal readonly record struct MeshDraw(MeshRenderer Renderer, Matrix4x4 World, bool Moves);
