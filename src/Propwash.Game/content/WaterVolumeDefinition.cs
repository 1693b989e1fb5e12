using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>A box of water: centre and size in metres (absolute heights); its top face is the surface.</summary>
public sealed record WaterVolumeDefinition(Vector3 Center, Vector3 Size, Color Colour)
{
    public float SurfaceHeightMetres => Center.Y + Size.Y / 2f;
}
