/*
 * Pins down how the static SaveController maps progress to preference keys and which stored values
 * it accepts. Tests write to the runtime's store directly to set up odd entries, then read through
 * SaveController, or write through it and look at the raw key. SaveController reads the store of
 * the current runtime, so the order in which runtimes are created or made current decides what it
 * returns.
 */
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.RacingTrack;
using Propwash.Game.GameFlow;

namespace Propwash.Game.Tests.GameFlow;

public sealed class SaveControllerTests : IDisposable
{
    /// <summary>
    /// Creating a runtime makes it the current one, which is why the tests use SaveController
    /// without calling MakeCurrent first.
    /// </summary>
    private readonly Runtime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void A_track_never_finished_has_no_best_time_and_a_stored_zero_is_a_record()
    {
        // Null means no record. Zero has to stay distinct from it, because a stored zero is a time
        // that nothing can beat.
        Assert.Null(SaveController.GetBestTime("meadow-1"));

        _runtime.Prefs.SetFloat("track_meadow-1", 0f);
        Assert.Equal(0f, SaveController.GetBestTime("meadow-1"));
        // Neither offer may change the record: 0.01 is larger than 0, and 0 is equal but not
        // strictly smaller.
        SaveController.TryToSetBestTime("meadow-1", 0.01f);
        SaveController.TryToSetBestTime("meadow-1", 0f);
        Assert.Equal(0f, SaveController.GetBestTime("meadow-1"));
    }

    [Theory]
    [InlineData(42.5f, 42.5f, 42.5f)]
    [InlineData(42.5f, 42.49f, 42.49f)]
    [InlineData(42.5f, 43f, 42.5f)]
    public void Only_a_strictly_smaller_time_replaces_the_best(float stored, float offered, float expected)
    {
        SaveController.TryToSetBestTime("t", stored);
        Assert.Equal(stored, SaveController.GetBestTime("t"));
        // With 42.5 stored, 42.49 replaces it, while an equal 42.5 or a slower 43 leaves it alone.
        SaveController.TryToSetBestTime("t", offered);
        Assert.Equal(expected, SaveController.GetBestTime("t"));
    }

    [Fact]
    public void The_first_time_offered_is_stored_under_the_verbatim_identifier_and_shared_by_equal_identifiers()
    {
        SaveController.TryToSetBestTime("Pond Loop", 300f);
        // The key is track_ plus the identifier as given, with its space and capitals, so the
        // lower-case name at the end finds nothing.
        Assert.True(_runtime.Prefs.HasKey("track_Pond Loop"));
        Assert.Equal(300f, _runtime.Prefs.GetFloat("track_Pond Loop"));

        // A second track with the same identifier reads and beats the same record.
        SaveController.TryToSetBestTime("Pond Loop", 250f);
        Assert.Equal(250f, SaveController.GetBestTime("Pond Loop"));
        Assert.Null(SaveController.GetBestTime("pond loop"));
    }

    [Fact]
    public void A_best_time_entry_of_another_type_is_no_record()
    {
        // An integer under a best-time key is not converted to 5 seconds. It reads as no record,
        // so the next offer of 61 is stored although it is larger.
        _runtime.Prefs.SetInt("track_x", 5);
        Assert.Null(SaveController.GetBestTime("x"));
        SaveController.TryToSetBestTime("x", 61f);
        Assert.Equal(61f, SaveController.GetBestTime("x"));
    }

    /// <summary>
    /// Each row holds a label, the raw stored value and the best time to expect, with null for a
    /// value that is no record. Negative, infinite, NaN and integer entries are refused; zero is
    /// kept.
    /// </summary>
    public static TheoryData<string, PreferenceValue, float?> StoredBests() => new()
    {
        { "a negative time", PreferenceValue.Of(-1f), null },
        { "positive infinity", PreferenceValue.Of(float.PositiveInfinity), null },
        { "negative infinity", PreferenceValue.Of(float.NegativeInfinity), null },
        { "NaN", PreferenceValue.Of(float.NaN), null },
        { "an integer", PreferenceValue.Of(48), null },
        { "zero", PreferenceValue.Of(0f), 0f },
        { "a race's time", PreferenceValue.Of(48.75f), 48.75f },
    };

    [Theory]
    [MemberData(nameof(StoredBests))]
    public void A_stored_best_no_race_can_produce_is_no_record_with_one_log_line_and_the_next_race_replaces_it(
        string _, PreferenceValue stored, float? expected)
    {
        // Written straight to the store, since offering the value through TryToSetBestTime would
        // put it through the comparison under test.
        _runtime.Prefs.SetValue("track_meadow_loop", stored);
        var log = new Log();
        SaveController.ReportUnusableRecords(_runtime.Prefs, log);

        Assert.Equal(expected, SaveController.GetBestTime("meadow_loop"));
        if (expected is null)
        {
            var line = Assert.Single(log.Errors);
            Assert.StartsWith("Progress: the best time \"track_meadow_loop\" holds ", line);
            // The refused entry must not take part in the comparison. If negative infinity or -1
            // did, 60 would never be smaller and the record would stay unusable.
            SaveController.TryToSetBestTime("meadow_loop", 60f);
            Assert.Equal(60f, SaveController.GetBestTime("meadow_loop"));
        }
        else
        {
            // Checks all lines and not just the errors, so a usable record must leave the log
            // untouched.
            Assert.Empty(log.Lines);
        }
    }

    [Theory]
    [InlineData("4.69;11.94;48.8", false)]
    [InlineData("", false)]
    [InlineData("4.69;eleven;48.8", true)]
    [InlineData("4.69;;48.8", true)]
    [InlineData("4.69;Infinity", true)]
    public void A_split_list_that_does_not_parse_reads_as_no_splits_with_one_log_line(string stored, bool unusable)
    {
        _runtime.Prefs.SetString("splits_meadow_loop", stored);
        var log = new Log();
        SaveController.ReportUnusableRecords(_runtime.Prefs, log);

        // One bad entry discards the whole list: with eleven in the middle, the valid 4.69 and
        // 48.8 are dropped too.
        Assert.Equal(unusable || stored.Length == 0, RaceSplits.Get(_runtime.Prefs, "meadow_loop").Length == 0);
        Assert.Equal(unusable ? 1 : 0, log.Errors.Count);
        if (unusable) Assert.Contains("\"splits_meadow_loop\"", log.Errors[0]);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_disclaimer_reads_true_only_for_one(int stored, bool expected)
    {
        _runtime.Prefs.SetInt("SeenDisclamer", stored);
        // Tests for exactly 1, so other non-zero integers such as 2 and -1 read as false.
        Assert.Equal(expected, SaveController.SeenDisclamer);
    }

    [Fact]
    public void The_disclaimer_is_written_as_one_and_zero()
    {
        Assert.False(SaveController.SeenDisclamer);
        SaveController.SeenDisclamer = true;
        // The default of -5 tells a stored value from a missing key. Without it, the 0 written for
        // false would look the same as nothing written.
        Assert.Equal(1, _runtime.Prefs.GetInt("SeenDisclamer", -5));
        SaveController.SeenDisclamer = false;
        Assert.Equal(0, _runtime.Prefs.GetInt("SeenDisclamer", -5));
    }

    [Fact]
    public void Absent_keys_give_the_defaults_and_each_property_has_its_own_key()
    {
        // An absent charge reads as full, while absent counters and the tutorial stage read as
        // zero.
        Assert.Equal(1f, SaveController.BatteryCharge);
        Assert.Equal(0, SaveController.VisitedScenesCount);
        Assert.Equal(0, SaveController.TotalTracksStartedCount);
        Assert.Equal(0, SaveController.TotalTracksFinishedCount);
        Assert.Equal(0, SaveController.CurrentTutorialStage);

        // The five values all differ, so two properties sharing a key would show up as a wrong
        // number below.
        SaveController.BatteryCharge = 0.25f;
        SaveController.VisitedScenesCount++;
        SaveController.TotalTracksStartedCount = 3;
        SaveController.TotalTracksFinishedCount = 2;
        SaveController.CurrentTutorialStage = 4;

        Assert.Equal(0.25f, _runtime.Prefs.GetFloat("BatteryCharge"));
        Assert.Equal(1, _runtime.Prefs.GetInt("VisitedScenesCount"));
        Assert.Equal(3, _runtime.Prefs.GetInt("TotalTracksStartedCount"));
        Assert.Equal(2, _runtime.Prefs.GetInt("TotalTracksFinishedCount"));
        Assert.Equal(4, _runtime.Prefs.GetInt("CurrentTutorialStage"));
    }

    [Fact]
    public void The_facade_follows_the_current_runtime()
    {
        SaveController.VisitedScenesCount = 7;
        // The new runtime becomes current with an empty store, so the count of 7 disappears until
        // the first runtime is made current again.
        using var other = new Runtime();
        Assert.Equal(0, SaveController.VisitedScenesCount);
        _runtime.MakeCurrent();
        Assert.Equal(7, SaveController.VisitedScenesCount);
    }
}
