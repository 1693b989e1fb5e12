namespace Propwash.Game.Content;

/// <summary>A location file used up its <see cref="LocationLoadBudget"/>; the message says which part, as a reason.</summary>
internal sealed class LocationBudgetExceededException(string reason) : Exception(reason);
