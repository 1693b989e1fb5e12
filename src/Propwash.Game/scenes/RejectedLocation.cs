namespace Propwash.Game.Scenes;

/// <summary>A location file that was refused: the scene it would have been, its file name and every problem found.</summary>
public sealed record RejectedLocation(string Name, string FileName, IReadOnlyList<string> Errors);
