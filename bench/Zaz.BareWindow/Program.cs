using System.Diagnostics;
using Raylib_cs;

// The baseline the app is measured against: a bare Raylib-cs window of the app's size drawing one line of
// text at the app's 40 frames a second. Prints the time from process start to its first frame, then (with a
// number of seconds) its processor use and resident memory over that time.
//   Zaz.BareWindow [seconds]
var seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 0;
var process = Process.GetCurrentProcess();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "bare");
Raylib.SetTargetFPS(40);
var frames = 0;
var clock = Stopwatch.StartNew();
TimeSpan? cpuStart = null;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkGreen);
    Raylib.DrawText("bare window", 40, 40, 30, Color.White);
    Raylib.EndDrawing();
    if (frames++ == 0)
    {
        Console.WriteLine($"first-frame-ms {(DateTime.Now - process.StartTime).TotalMilliseconds:F0}");
        if (seconds <= 0) break;
    }
    // Measured after a second of settling, like the app's scenes.
    if (cpuStart is null && clock.Elapsed.TotalSeconds >= 1) { process.Refresh(); cpuStart = process.TotalProcessorTime; clock.Restart(); }
    if (cpuStart is { } start && clock.Elapsed.TotalSeconds >= seconds)
    {
        process.Refresh();
        Console.WriteLine($"cpu-percent {(process.TotalProcessorTime - start).TotalSeconds / clock.Elapsed.TotalSeconds * 100:F1}");
        Console.WriteLine($"rss-mib {process.WorkingSet64 / 1048576.0:F0}");
        Console.WriteLine($"fps {frames / (clock.Elapsed.TotalSeconds + 1):F0}");
        Console.WriteLine($"steps {frames / (clock.Elapsed.TotalSeconds + 1):F0}");
        break;
    }
}
Raylib.CloseWindow();
