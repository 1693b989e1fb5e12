using System.Numerics;

namespace Propwash.Engine.Physics;

/// <summary>What a ray cast hit: distance along the ray (metres), the point, the surface normal and the collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(float distance, Vector3 point, Vector3 normal, Collider collider)
    {
        Distance = distance;
        Point = point;
        Normal = normal;
        Collider = collider;
    }

    /// <summary>Metres from the ray's origin to the hit point.</summary>
    public float Distance { get; }

    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit, pointing back towards the ray's side.</summary>
    public Vector3 Normal { get; }

    /// <summary>The collider hit.</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the hit collider belongs to, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
