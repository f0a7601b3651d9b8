using Raylib_cs;

// Opens the game's window (same size, flags and title), draws one cleared frame, says so on
// standard error, and exits. `--size WxH` as the game takes it.
var width = 540;
var height = 960;
if (args.Length == 2 && args[0] == "--size" && args[1].Split('x') is [var w, var h])
{
    width = int.Parse(w, System.Globalization.CultureInfo.InvariantCulture);
    height = int.Parse(h, System.Globalization.CultureInfo.InvariantCulture);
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
Raylib.CloseWindow();
return 0;
