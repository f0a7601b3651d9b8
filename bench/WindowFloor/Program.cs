using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens the game's window (same size, flags and title), draws one cleared frame, says so on
// standard error, and exits. `--size WxH` as the game takes it. With `--frames N` it draws N
// unpaced frames and prints their times: the floor of a frame in this window, what clearing and
// handing the picture to the display cost with nothing drawn; `--quads K` adds K window-sized
// blended quads to each, the cost of full-screen layers.
var width = 540;
var height = 960;
var frames = 0;
var quads = 0;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--size" when args[i + 1].Split('x') is [var w, var h]:
            width = int.Parse(w, CultureInfo.InvariantCulture);
            height = int.Parse(h, CultureInfo.InvariantCulture);
            break;
        case "--frames":
            frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--quads":
            quads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine($"error: unknown argument {args[i]}");
            return 2;
    }
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "RuvevEzar Kicking");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("error: could not open a window");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(12, 20, 38, 255));
Raylib.EndDrawing();
Console.Error.WriteLine("First frame shown");
if (frames > 0)
{
    Raylib.SetTargetFPS(0);
    const int warmUp = 60;
    var times = new double[frames];
    for (var f = -warmUp; f < frames; f++)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(12, 20, 38, 255));
        for (var q = 0; q < quads; q++) Raylib.DrawRectangle(0, 0, width, height, new Color(40, 60, 90, 96));
        Raylib.EndDrawing();
        if (f >= 0) times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(times);
    double At(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"floor {width}x{height} quads={quads}: frames={frames} median_ms={At(0.5):0.000} p99_ms={At(0.99):0.000} max_ms={times[^1]:0.000}"));
}
Raylib.CloseWindow();
return 0;
