#pragma warning disable RS0030 // a plain Raylib program is the point of this tool
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The yardstick for the game's window figures: the smallest Raylib-cs program opening a window
// with the game's flags (resizable; 4× multisampling with --msaa) and drawing a text every frame
// at 60 fps, as a plain Raylib program does. It prints when its first frame was presented,
// counted from the process's start as the game's log counts it, and runs until closed or killed.
var msaa = args.Contains("--msaa");
var size = args.SkipWhile(a => a != "--window").Skip(1).FirstOrDefault() ?? "1600x900";
var parts = size.Split('x');
var width = int.Parse(parts[0], CultureInfo.InvariantCulture);
var height = int.Parse(parts[1], CultureInfo.InvariantCulture);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "minimal window");
Raylib.SetTargetFPS(60);
var first = true;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 90, 50, 255));
    Raylib.DrawText("minimal window", 40, 40, 40, Color.White);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - self.StartTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {sinceStart.TotalMilliseconds:F0} ms after the process started"));
    }
}
Raylib.CloseWindow();
