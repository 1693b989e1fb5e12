using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The track's guide line: draws the stretch of the racing line around the previous and the target gate,
/// gliding along it after a target change, and hands the live camera's position to the line's material
/// ("_PlayerPosition") so the line can fade with distance from the pilot's eye. The stretch is looked up when the
/// line is next read (drawn), from the gates' glide as it stood when it moved: headless, nothing reads it.
/// </summary>
public sealed class LineRendererShader : Behaviour
{
    public const string PlayerPositionParameter = "_PlayerPosition";

    /// <summary>Racing-line points shown before the previous gate's nearest point and after the target's.</summary>
    public const int PointsBefore = 40, PointsAfter = 80;

    private const float SmoothingPerSecond = 5f;
    private const float SamePointSquaredMetres = 1e-10f;

    public string description = "THIS SCRIPT GETS THE LINE RENDERER MATERIAL AND ADDS OUT MAIN CAMERA POSITION TO THE SHADER TO WORK PROPERLY";
    public Transform? waypoint0;
    public Transform? waypoint1;
    public Vector3 smoothWaypointPos0;
    public Vector3 smoothWaypointPos1;
    public WorldLine? render;
    public Camera? cachedCamera;
    public Vector3[] points = [];
    public WorldLine? lineRenderer;
    public Vector3[] cachedSmoothWaypointPoses = new Vector3[2];

    private readonly List<Camera> _cameraScratch = new();
    private Action? _fillStretch;
    private Vector3[] _stretchPoints = [];
    private WorldLine? _stretchLine;
    private Vector3 _stretchFrom, _stretchTo;

    public void SetWaypoint(Transform waypoint0, Transform waypoint1)
    {
        this.waypoint0 = waypoint0;
        this.waypoint1 = waypoint1;
    }

    public void SetLineRendererAndPoints(WorldLine lr, Vector3[] points)
    {
        // Reading the old line settles a stretch still waiting on it, before its points go.
        _ = lineRenderer?.PositionCount;
        lineRenderer = lr;
        this.points = (Vector3[])points.Clone();
    }

    public override void Start() => render = GetComponent<WorldLine>();

    public override void Update()
    {
        if (waypoint0 is not null && waypoint1 is not null)
        {
            float k = MathX.Clamp(Runtime.Clock.DeltaTime * SmoothingPerSecond, 0f, 1f);
            smoothWaypointPos0 += (waypoint0.Position - smoothWaypointPos0) * k;
            smoothWaypointPos1 += (waypoint1.Position - smoothWaypointPos1) * k;
            if (Vector3.DistanceSquared(smoothWaypointPos0, cachedSmoothWaypointPoses[0]) >= SamePointSquaredMetres
                || Vector3.DistanceSquared(smoothWaypointPos1, cachedSmoothWaypointPoses[1]) >= SamePointSquaredMetres)
            {
                if (lineRenderer is not null)
                {
                    _stretchPoints = points;
                    _stretchLine = lineRenderer;
                    _stretchFrom = smoothWaypointPos0;
                    _stretchTo = smoothWaypointPos1;
                    lineRenderer.SetPositionsWhenRead(_fillStretch ??= FillStretch);
                }
                cachedSmoothWaypointPoses[0] = smoothWaypointPos0;
                cachedSmoothWaypointPoses[1] = smoothWaypointPos1;
            }
        }
        GuideCamera.Update(Runtime, ref cachedCamera, _cameraScratch);
        if (cachedCamera is null || render is null) return;
        var eye = cachedCamera.Transform.Position;
        render.Material.SetVector(PlayerPositionParameter, new Vector4(eye, 0f));
    }

    private void FillStretch()
    {
        var points = _stretchPoints;
        var (i0, i1) = Find2ClosestPoints(points, _stretchFrom, _stretchTo);
        int n = points.Length;
        int start = MathX.Clamp(i0 - PointsBefore, 0, n);
        int end = MathX.Clamp(i1 + PointsAfter, 0, n);
        _stretchLine?.SetPositions(points.AsSpan(start, Math.Max(0, end - start)));
    }

    /// <summary>The indices of the points nearest to each given point (first on ties), in ascending order.</summary>
    public static (int, int) Find2ClosestPoints(Vector3[] points, Vector3 point0, Vector3 point1)
    {
        int r0 = 0, r1 = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (Vector3.DistanceSquared(points[r0], point0) > Vector3.DistanceSquared(points[i], point0)) r0 = i;
            if (Vector3.DistanceSquared(points[r1], point1) > Vector3.DistanceSquared(points[i], point1)) r1 = i;
        }
        return r0 >= r1 ? (r1, r0) : (r0, r1);
    }
}
