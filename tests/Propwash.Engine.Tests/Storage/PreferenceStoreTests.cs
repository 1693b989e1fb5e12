/*
 * Checks the in-memory behaviour of the typed key store: what reads return, how entries are
 * replaced and when the store counts as changed. Each test builds its own empty store and drives
 * it through the typed setters and getters, so no state passes between tests. A read never fails
 * here: a missing key or a key of another type falls back to the caller's default. The last test
 * calls Save first to clear the dirty flag, because the earlier writes have already set it.
 */
using Propwash.Engine.Storage;

namespace Propwash.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    [Fact]
    public void Missing_keys_give_the_callers_default()
    {
        var store = new PreferenceStore();

        // None of the reads below creates the key; without an explicit default they give 0 for an
        // int and empty text for a string.
        Assert.False(store.HasKey("BatteryCharge"));
        Assert.Equal(0, store.GetInt("BatteryCharge"));
        Assert.Equal(7, store.GetInt("BatteryCharge", 7));
        Assert.Equal(1f, store.GetFloat("BatteryCharge", 1f));
        Assert.Equal("", store.GetString("BatteryCharge"));
        Assert.Equal("none", store.GetString("BatteryCharge", "none"));
    }

    [Fact]
    public void A_key_holding_another_type_gives_the_default_but_exists()
    {
        var store = new PreferenceStore();
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("t", "text");

        Assert.True(store.HasKey("i") && store.HasKey("f") && store.HasKey("t"));
        // The int 5 is not converted to 5f; the type must match exactly, so HasKey alone does not
        // tell which getter will find the value.
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("f", "d"));
        Assert.Equal(-1, store.GetInt("t", -1));
        Assert.Equal(-1f, store.GetFloat("t", -1f));
    }

    [Fact]
    public void Setting_another_type_replaces_the_entry()
    {
        var store = new PreferenceStore();
        store.SetInt("k", 3);
        store.SetString("k", "now text");

        Assert.Equal("now text", store.GetString("k"));
        Assert.Equal(0, store.GetInt("k"));
        // One key holds one entry whatever its type, so the int 3 is gone and not kept beside the
        // text.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive()
    {
        var store = new PreferenceStore();
        store.SetInt("DefaultDrone", 1);

        Assert.False(store.HasKey("defaultdrone"));
        Assert.False(store.HasKey("DefaultDrone "));
        Assert.False(store.HasKey(" DefaultDrone"));
        Assert.True(store.HasKey("DefaultDrone"));
    }

    [Fact]
    public void Null_text_is_stored_as_empty_text()
    {
        var store = new PreferenceStore();
        store.SetString("axis", null!);

        Assert.True(store.HasKey("axis"));
        Assert.Equal("", store.GetString("axis", "default"));
    }

    [Fact]
    public void Only_a_real_change_marks_the_store_dirty()
    {
        var store = new PreferenceStore();
        store.SetFloat("f", 0f);
        // NaN is stored on purpose: it is unequal to itself under ==, so a plain comparison would
        // report a change on every repeated write.
        store.SetFloat("nan", float.NaN);
        store.SetString("t", "a");
        store.Save();
        Assert.False(store.IsDirty);

        long version = store.Version;
        store.SetFloat("f", 0f);
        store.SetFloat("nan", float.NaN);
        store.SetString("t", "a");
        Assert.False(store.IsDirty);
        Assert.Equal(version, store.Version);

        // Same as 0 to ==, but a different value to store.
        store.SetFloat("f", -0f);
        // Both == and float.Equals treat 0f and -0f as equal, so the change check has to tell
        // their bit patterns apart.
        Assert.True(store.IsDirty);
        Assert.NotEqual(version, store.Version);
        Assert.True(float.IsNegative(store.GetFloat("f")));
    }
}
