using System.Collections;
using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Routines;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.GameFlow;

/// <summary>
/// The gaze selector: looking at an object tagged "Respawn" fills both rings in two seconds and, two seconds
/// after they are full, loads the VR scene; looking away empties them. On a desktop the gaze is the ray from
/// this object's camera through the mouse pointer; without a pointer it is the object's forward direction. A
/// pointer gazes only once it has moved since the chooser loaded: coming back from the VR scene it still rests
/// on the marker, and would open the VR scene again on its own.
/// </summary>
public sealed class VRSelectScript : Behaviour
{
    public const string VrScene = "_Drone_VR";
    public const string MarkerTag = "Respawn";
    public const float GazeLength = 100f;

    public RaycastHit hit;
    public float buttonFill;
    public Image circleLoad_left = null!;
    public Image circleLoad_right = null!;

    private Camera? _camera;
    private Vector2? _pointerAtLoad;
    private bool _pointerMoved;

    public override void Awake()
    {
        _camera = GetComponent<Camera>();
        _pointerAtLoad = Runtime.Ui.PointerPosition;
    }

    public override void Update()
    {
        bool hits = false;
        if (Gaze() is var (origin, direction)) hits = Runtime.PhysicsWorld.Raycast(origin, direction, GazeLength, out hit);
        if (hits && hit.Collider.SceneObject.CompareTag(MarkerTag))
        {
            if (buttonFill < 1f)
            {
                buttonFill += Runtime.Clock.DeltaTime * 0.5f;
                if (buttonFill >= 1f) StartCoroutine(LoadLevel(VrScene));
            }
            else
                buttonFill = 0f;
        }
        else
            buttonFill = 0f;
        circleLoad_left.FillAmount = buttonFill;
        circleLoad_right.FillAmount = buttonFill;
    }

    /// <summary>
    /// The ray the player looks along this frame, in world space; none while the pointer rests on the flat UI (a
    /// card, the disclaimer over everything), which stands between the player and the room, and none while the
    /// pointer has not moved since the chooser loaded.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction)? Gaze()
    {
        if (_camera is null || Runtime.Ui.PointerPosition is not { } pointer) return (Transform.Position, Transform.Forward);
        if (!_pointerMoved && pointer == _pointerAtLoad) return null;
        _pointerMoved = true;
        return Runtime.Ui.Raycast(pointer) is null ? _camera.ScreenPointToRay(pointer) : null;
    }

    private IEnumerator LoadLevel(string levelName)
    {
        yield return new WaitForSeconds(2f);
        Runtime.Scenes.LoadScene(levelName);
    }
}
