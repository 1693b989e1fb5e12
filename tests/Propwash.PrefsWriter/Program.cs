using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.PrefsWriter;

// Usage: Propwash.PrefsWriter <dataDir>
// Save n writes the values of PrefsWriterValues for n and then prints "saved n"; the parent test kills
// this process at a random moment and checks the file against the last line it saw.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Propwash.PrefsWriter <dataDir>");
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
