using System.Numerics;

namespace Propwash.Engine.Input;

/// <summary>
/// One pointer event in screen pixels from the lower-left corner. <see cref="PointerId"/> tells fingers
/// apart (the mouse is 0; keyboard fingers use their own ids).
/// </summary>
public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position, int PointerId);
