using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens the window as the game does (same size, title and flags, multisampling off as on a software GL) and
// presents one cleared frame, then prints when that frame's present returned, as the game's --start-times does.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "GunSim");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: the window could not be opened");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(21, 23, 26, 255));
Raylib.EndDrawing();
long unix = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
double since;
using (var self = Process.GetCurrentProcess()) since = (DateTime.Now - self.StartTime).TotalMilliseconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-times: {since,8:F1} ms  first frame presented"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-times: last mark at unix {unix} ms"));
Raylib.CloseWindow();
return 0;
