using Propwash.Engine.Scenes;

namespace Propwash.Engine.Rendering;

/// <summary>Draws a primitive or a built mesh with a material at its object's pose (scale included).</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveShape Primitive { get; set; } = PrimitiveShape.Box;

    /// <summary>A built mesh; when set it is drawn instead of <see cref="Primitive"/>.</summary>
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>Whether the object darkens the ground below it.</summary>
    public bool CastsShadow { get; set; } = true;
}
