namespace Propwash.Engine.Storage;

/// <summary>
/// What the keys of a <see cref="PreferenceStore"/> mean when two copies of the game save into one file. Called
/// on the store's writer thread as well as the main thread, so an implementation must not keep state.
/// </summary>
public interface IPreferenceMergeRules
{
    /// <summary>The rule of <paramref name="key"/>.</summary>
    PreferenceMergeRule RuleFor(string key);

    /// <summary>
    /// The <see cref="PreferenceMergeRule.Lowest"/> key whose winning side <paramref name="key"/> follows (the
    /// splits of a best time), or null for a key that stands alone.
    /// </summary>
    string? LeaderOf(string key);
}
