namespace Propwash.Engine.Storage;

/// <summary>How a key that this copy of the game changed is merged into the file another copy may have changed too.</summary>
public enum PreferenceMergeRule
{
    /// <summary>The later save wins.</summary>
    Latest,

    /// <summary>An integer that only grows by steps: this copy's steps are added to the stored value.</summary>
    Counter,

    /// <summary>A float record where lower is better (a best time): the better of the two stays.</summary>
    Lowest,
}
