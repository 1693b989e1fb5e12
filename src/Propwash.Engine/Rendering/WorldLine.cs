using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Rendering;

/// <summary>A line through ordered world positions, drawn as a camera-facing ribbon in its material's colour.</summary>
public sealed class WorldLine : Behaviour
{
    private Vector3[] _positions = [];

    public Material Material { get; set; } = new() { Unlit = true };

    /// <summary>Ribbon width in metres.</summary>
    public float Width { get; set; } = 0.1f;

    public int PositionCount => _positions.Length;

    public ReadOnlySpan<Vector3> Positions => _positions;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every position; reuses storage when the count stays.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (_positions.Length != positions.Length) _positions = new Vector3[positions.Length];
        positions.CopyTo(_positions);
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Sets the number of positions, keeping the first ones.</summary>
    public void SetPositionCount(int count)
    {
        if (count != _positions.Length) Array.Resize(ref _positions, Math.Max(0, count));
    }
}
