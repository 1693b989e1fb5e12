namespace Propwash.Game.Scenes;

/// <summary>The collision shape of one solid part of a prop.</summary>
public enum PropSolidShape
{
    /// <summary>A box of the solid's size.</summary>
    Box,

    /// <summary>A sphere whose diameter is the size's x.</summary>
    Sphere,

    /// <summary>An upright capsule: diameter the size's x, overall height the size's y.</summary>
    Capsule,

    /// <summary>The triangles of the solid's mesh, fixed in place.</summary>
    Mesh,
}
