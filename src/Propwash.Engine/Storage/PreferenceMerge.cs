namespace Propwash.Engine.Storage;

/// <summary>
/// Merges what one copy of the game changed into the file as another copy may have left it. Three states of
/// the entries: the file now (disk), the file as this copy last read or wrote it (base), and this copy's
/// values (local). A key this copy did not change keeps the file's value; one only this copy changed takes
/// this copy's; a counter adds this copy's steps to the file's value; a best time changed on both sides keeps
/// the better, and its followers (the splits) come from the same side; any other key both changed takes this
/// copy's, the later save. Pure, so it runs on any thread.
/// </summary>
internal static class PreferenceMerge
{
    public static Dictionary<string, PreferenceValue> Merge(IReadOnlyDictionary<string, PreferenceValue> disk,
        IReadOnlyDictionary<string, PreferenceValue> @base, IReadOnlyDictionary<string, PreferenceValue> local, IPreferenceMergeRules? rules)
    {
        var merged = new Dictionary<string, PreferenceValue>(disk, StringComparer.Ordinal);
        foreach (var (key, mine) in local)
        {
            bool changedHere = !@base.TryGetValue(key, out var was) || !was.Equals(mine);
            var rule = rules?.RuleFor(key) ?? PreferenceMergeRule.Latest;
            if (rules?.LeaderOf(key) is { } leader)
            {
                switch (Winner(leader, disk, @base, local, rules))
                {
                    case Side.Local:
                        merged[key] = mine;
                        continue;
                    // The file's best stands: so do its splits, when it has any.
                    case Side.Disk when disk.TryGetValue(key, out var theirs):
                        merged[key] = theirs;
                        continue;
                }
            }
            if (!changedHere) continue;
            if (rule == PreferenceMergeRule.Counter && mine.Kind == PreferenceKind.Int)
            {
                long steps = (long)mine.Int - (was.Kind == PreferenceKind.Int && @base.ContainsKey(key) ? was.Int : 0);
                long stored = disk.TryGetValue(key, out var now) && now.Kind == PreferenceKind.Int ? now.Int : 0;
                merged[key] = PreferenceValue.Of((int)Math.Clamp(stored + steps, int.MinValue, int.MaxValue));
            }
            else if (rule == PreferenceMergeRule.Lowest)
                merged[key] = Winner(key, disk, @base, local, rules) == Side.Disk ? disk[key] : mine;
            else
                merged[key] = mine;
        }
        return merged;
    }

    /// <summary>True for a value a race can produce as a record: a finite float, not negative.</summary>
    public static bool IsRecord(PreferenceValue value) =>
        value.Kind == PreferenceKind.Float && float.IsFinite(value.Float) && value.Float >= 0f;

    private enum Side { Neither, Local, Disk }

    /// <summary>Which side's value of a <see cref="PreferenceMergeRule.Lowest"/> key stands after the merge.</summary>
    private static Side Winner(string key, IReadOnlyDictionary<string, PreferenceValue> disk,
        IReadOnlyDictionary<string, PreferenceValue> @base, IReadOnlyDictionary<string, PreferenceValue> local, IPreferenceMergeRules? rules)
    {
        bool inBase = @base.TryGetValue(key, out var was);
        bool inLocal = local.TryGetValue(key, out var mine);
        bool onDisk = disk.TryGetValue(key, out var theirs);
        bool changedHere = inLocal && (!inBase || !was.Equals(mine));
        bool changedThere = onDisk && (!inBase || !was.Equals(theirs));
        if (!changedHere) return changedThere ? Side.Disk : Side.Neither;
        if (!changedThere || rules?.RuleFor(key) != PreferenceMergeRule.Lowest) return Side.Local;
        // Both copies set a new record: the better one stays; on a tie the one already stored.
        if (!IsRecord(mine)) return IsRecord(theirs) ? Side.Disk : Side.Local;
        return IsRecord(theirs) && theirs.Float <= mine.Float ? Side.Disk : Side.Local;
    }
}
