namespace Propwash.Engine.Input;

/// <summary>What a pointer did: went down, moved while down, or came up.</summary>
public enum PointerPhase { Pressed, Dragged, Released }
