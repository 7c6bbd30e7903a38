using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;

// Saves one consistent state after another into the preferences of the folder given as the
// argument, continuing from the counter found there, and prints each counter once its save has
// returned. The parent kills it at random moments and checks that the file always holds one
// complete state, no older than the last one printed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tolvane.Engine.KillHelper DATA_DIR");
    return 2;
}

using var log = new Logger(null, Console.Error);
var store = new PreferenceStore(args[0], log);
for (var counter = store.GetInt(KillState.CounterKey) + 1; ; counter++)
{
    KillState.Write(store, counter);
    store.Save();
    Console.Out.WriteLine(counter);
    Console.Out.Flush();
}

/// <summary>One state: every key derives from the same counter, so a mixed or partial state shows.</summary>
public static class KillState
{
    public const string CounterKey = "Counter";
    public const int StringKeys = 200;

    public static void Write(PreferenceStore store, int counter)
    {
        store.SetInt(CounterKey, counter);
        store.SetFloat("Half", counter / 2f);
        for (var k = 0; k < StringKeys; k++)
            store.SetString($"Key{k:000}", Expected(counter, k));
    }

    public static string Expected(int counter, int key) => $"{counter}:{key}:" + new string('x', 64);
}
