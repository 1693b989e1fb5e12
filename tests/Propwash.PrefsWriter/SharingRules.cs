using Propwash.Engine.Storage;

namespace Propwash.PrefsWriter;

/// <summary>
/// Merge rules of the sharing tests: "count" and keys starting "count " add up, keys starting "best " keep the
/// lowest, "splits " + name follows "best " + name, everything else goes to the later save. Shared with the
/// test, which links this file.
/// </summary>
public sealed class SharingRules : IPreferenceMergeRules
{
    public static readonly SharingRules Instance = new();

    public PreferenceMergeRule RuleFor(string key) =>
        key == "count" || key.StartsWith("count ", StringComparison.Ordinal) ? PreferenceMergeRule.Counter
        : key.StartsWith("best ", StringComparison.Ordinal) ? PreferenceMergeRule.Lowest
        : PreferenceMergeRule.Latest;

    public string? LeaderOf(string key) =>
        key.StartsWith("splits ", StringComparison.Ordinal) ? "best " + key["splits ".Length..] : null;
}
