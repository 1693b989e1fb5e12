namespace Propwash.Engine.Curves;

/// <summary>A curve key: a value at a time with the slopes arriving (in) and leaving (out).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
