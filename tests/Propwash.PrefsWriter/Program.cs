using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.PrefsWriter;

// Usage: Propwash.PrefsWriter <dataDir>
// Save n writes the values of PrefsWriterValues for n and then prints "saved n"; the parent test kills
// this process at a random moment and checks the file against the last line it saw.
// Usage: Propwash.PrefsWriter <dataDir> share <name> <saves>
// Beside another copy on the same folder: each save adds 1 to "count", sets "<name> last" and offers a best
// time to "best shared" with its splits; prints "done" at the end.
if (args.Length == 4 && args[1] == "share")
    return Share(args[0], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Propwash.PrefsWriter <dataDir> [share <name> <saves>]");
    return 2;
}

var log = new Log(null, echoToConsole: true);
var store = PreferenceStore.Open(args[0], log);
for (var n = 1; ; n++)
{
    PrefsWriterValues.Apply(store, n);
    if (!store.Save())
        return 1;
    Console.Out.WriteLine($"saved {n}");
    Console.Out.Flush();
}

static int Share(string dataDir, string name, int saves)
{
    var log = new Log(null, echoToConsole: true);
    using var store = PreferenceStore.Open(dataDir, log);
    store.MergeRules = SharingRules.Instance;
    for (var n = 1; n <= saves; n++)
    {
        store.SetInt("count", store.GetInt("count") + 1);
        store.SetInt(name + " last", n);
        // Each copy's best keeps falling; which copy holds the lowest is a race, but its splits must match it.
        var best = 1000f - n - (name == "a" ? 0.25f : 0f);
        if (best < store.GetFloat("best shared", float.PositiveInfinity))
        {
            store.SetFloat("best shared", best);
            store.SetString("splits shared", name + " " + n);
        }
        if (!store.Save())
            return 1;
    }
    Console.Out.WriteLine("done");
    return 0;
}
