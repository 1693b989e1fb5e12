using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Rendering;

/// <summary>
/// A line through ordered world positions, drawn as a camera-facing ribbon in its material's colour. The
/// storage only grows, so a line whose length changes from frame to frame allocates nothing once it has
/// held its longest stretch. The positions can also be left to a fill that runs when they are next read
/// (<see cref="SetPositionsWhenRead"/>), so a line nobody draws or reads costs nothing.
/// </summary>
public sealed class WorldLine : Behaviour
{
    private Vector3[] _positions = [];
    private int _count;
    private Action? _fill;

    public Material Material { get; set; } = new() { Unlit = true };

    /// <summary>Ribbon width in metres.</summary>
    public float Width { get; set; } = 0.1f;

    public int PositionCount
    {
        get
        {
            RunFill();
            return _count;
        }
    }

    public ReadOnlySpan<Vector3> Positions
    {
        get
        {
            RunFill();
            return _positions.AsSpan(0, _count);
        }
    }

    public Vector3 GetPosition(int index) => Positions[index];

    /// <summary>Replaces every position (and a fill still waiting).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _fill = null;
        Resize(positions.Length);
        positions.CopyTo(_positions);
    }

    /// <summary>
    /// Leaves the positions to <paramref name="fill"/>, which sets them (through <see cref="SetPositions"/>) when
    /// they are next read. It must capture what it needs now: the line reads as if it had run at this call.
    /// </summary>
    public void SetPositionsWhenRead(Action fill) => _fill = fill;

    public void SetPosition(int index, Vector3 position)
    {
        RunFill();
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _positions[index] = position;
    }

    /// <summary>Sets the number of positions, keeping the first ones; new ones start at the origin.</summary>
    public void SetPositionCount(int count)
    {
        RunFill();
        Resize(count);
    }

    private void RunFill()
    {
        if (_fill is not { } fill) return;
        _fill = null;
        fill();
    }

    private void Resize(int count)
    {
        count = Math.Max(0, count);
        if (count > _positions.Length) Array.Resize(ref _positions, Math.Max(count, _positions.Length * 2));
        if (count > _count) Array.Clear(_positions, _count, count - _count);
        _count = count;
    }
}
