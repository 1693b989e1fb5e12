using System.Numerics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.RacingTrack;

/// <summary>Draws the line on its own object through a set of marker objects, a metre above each.</summary>
public sealed class LineRendererMore : Behaviour
{
    public SceneObject[] Dots = [];
    public Vector3[] pos = [];

    public override void Update()
    {
        if (pos.Length != Dots.Length) pos = new Vector3[Dots.Length];
        for (int i = 0; i < Dots.Length; i++) pos[i] = Dots[i].Transform.Position + Vector3.UnitY;
        GetComponent<WorldLine>()?.SetPositions(pos);
    }
}
