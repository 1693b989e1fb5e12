using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>What a location folder gave: the locations registered as scenes and the files refused.</summary>
public sealed record LocationCatalogResult(IReadOnlyList<LocationDefinition> Locations, IReadOnlyList<RejectedLocation> Rejected);
