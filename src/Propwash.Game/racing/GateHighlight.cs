using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// Makes the gate the pilot flies to next stand out: its lit parts glow in their own colour while it is the
/// target and sit plain otherwise.
/// </summary>
public sealed class GateHighlight : Behaviour
{
    /// <summary>The gate's parts that light up; each keeps its own material.</summary>
    public List<MeshRenderer> lit = new();

    /// <summary>Glow strength of a target gate's lit parts, a fraction of their colour.</summary>
    public float glow = 0.85f;

    public bool IsTarget { get; private set; }

    public void SetTarget(bool isTarget)
    {
        IsTarget = isTarget;
        for (int i = 0; i < lit.Count; i++)
        {
            var material = lit[i].Material;
            var c = material.Color;
            material.Emission = isTarget ? new Color(c.R * glow, c.G * glow, c.B * glow) : Color.Black;
        }
    }
}
