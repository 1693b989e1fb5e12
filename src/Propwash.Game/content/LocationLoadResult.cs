namespace Propwash.Game.Content;

/// <summary>A location file's outcome: the definition, or every problem found ("file: field: reason").</summary>
public sealed record LocationLoadResult(LocationDefinition? Definition, IReadOnlyList<string> Errors)
{
    public bool Succeeded => Definition is not null;
}
