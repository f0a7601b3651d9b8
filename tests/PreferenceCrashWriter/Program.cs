using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Stores;

// Rewrites a preference file as fast as it can until it is killed, through the background writer
// the game uses. Each round first bumps "n", then stores a long text derived from it, so every
// committed state has a checkable shape. "writing" is announced once a first round is on disk.
// With "--set-and-return KEY VALUE" it stores one value and returns from Main at once, leaving the
// write to the store's own flush on the way out of the process.
if (args.Length == 4 && args[1] == "--set-and-return")
{
    var once = new PreferenceStore(args[0], new GameLog(new ConsoleLogSink()), TimeProvider.System);
    once.SetString(args[2], args[3]);
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PreferenceCrashWriter FILE [--set-and-return KEY VALUE]");
    return 2;
}

var store = new PreferenceStore(args[0], new GameLog(new ConsoleLogSink()), TimeProvider.System);
var n = store.GetInt("n", 0);
var announced = false;
while (true)
{
    n++;
    store.SetInt("n", n);
    store.SetString("blob", Blob(n));
    store.SetInt("check", n * 7);
    if (!announced)
    {
        store.Flush();
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}

static string Blob(int n) => string.Concat(Enumerable.Repeat($"{n}:", 4000));
