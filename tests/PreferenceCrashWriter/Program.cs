using RuvevEzarKicking.Platform.Diagnostics;
using RuvevEzarKicking.Platform.Stores;

// Rewrites a preference file as fast as it can until it is killed. Each round first bumps "n",
// then stores a long text derived from it, so every committed state has a checkable shape.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PreferenceCrashWriter FILE");
    return 2;
}

var store = new PreferenceStore(args[0], new GameLog(new ConsoleLogSink()));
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
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        announced = true;
    }
}

static string Blob(int n) => string.Concat(Enumerable.Repeat($"{n}:", 4000));
