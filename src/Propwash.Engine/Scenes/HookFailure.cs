namespace Propwash.Engine.Scenes;

/// <summary>A hook that threw: which behaviour, which hook ("Update", "Start", …) and what it threw.</summary>
public readonly record struct HookFailure(Behaviour Behaviour, string HookName, Exception Exception);
