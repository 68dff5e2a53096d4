using System.Diagnostics;
using System.Globalization;
using Zaz.Client.Shell;
using Zaz.Engine;
using Zaz.Engine.Desktop;

// Drives the real app in its window and measures it, for bench/desktop.sh:
//   Zaz.Desktop login            time from process start to the first frame that shows the login screen
//   Zaz.Desktop lobby SECONDS    signs in, lets the lobby settle, then processor use and resident memory
//   Zaz.Desktop table SECONDS    the same at the table of a new room (computer players in the other seats)
//   Zaz.Desktop deal SECONDS     the table from the moment it opens: the cards dealt and the first moves
//   Zaz.Desktop MODE SECONDS ARGS...  the app gets ARGS too (--server HOST --port N: the app without its own server)
// The app runs on a data folder of its own, as on a new machine.
var mode = args.Length > 0 ? args[0] : "login";
var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
var data = Directory.CreateTempSubdirectory("zaz-bench-").FullName;
var process = Process.GetCurrentProcess();
var settle = TimeSpan.FromSeconds(mode switch { "table" => 8, "deal" => 0, _ => 3 });
var toTable = mode is "table" or "deal";

bool loginSeen = false, reported = false;
int framesAtStart = 0, stepsAtStart = 0;
Stopwatch? since = null, measuring = null;
TimeSpan cpuStart = default;


var exit = Zaz.App.Program.Run(["--data", data, .. args[Math.Min(2, args.Length)..]], (host, stage) =>
{
    if (!reported)
    {
        // The hook runs before the frame is drawn: the login screen alive at one frame was drawn by the next.
        if (loginSeen)
        {
            reported = true;
            Console.WriteLine($"login-drawn-ms {(DateTime.Now - process.StartTime).TotalMilliseconds:F0}");
            if (mode == "login") stage.Quit();
        }
        loginSeen = stage.Windows().IsAlive("login");
        return;
    }
    var inLobby = stage.Windows().IsAlive("lobby");
    var atTable = stage.Windows().IsAlive("Gho");
    if (!inLobby && !atTable)
    {
        // On a new machine the first Return numbers the test identities, the second signs in.
        if (host.FrameCount % 15 == 0) stage.Input.SetKey(Key.Return, true);
        return;
    }
    if (stage.Windows().IsAlive("rule")) stage.Find("Canvas/window/rule/panel/ok")?.GetComponent<Zaz.Engine.Button>()?.Press();
    if (toTable && !atTable)
    {
        if (stage.Windows().IsAlive("roomoption")) stage.Find("Canvas/window/roomoption/panel/create")?.GetComponent<Zaz.Engine.Button>()?.Press();
        else if (host.FrameCount % 20 == 0) stage.Find("Canvas/main/lobby/create")?.GetComponent<Zaz.Engine.Button>()?.Press();
        return;
    }
    since ??= Stopwatch.StartNew();
    if (measuring is null && since.Elapsed >= settle)
    {
        process.Refresh();
        cpuStart = process.TotalProcessorTime;
        framesAtStart = host.DrawnFrames;
        stepsAtStart = host.FrameCount;
        measuring = Stopwatch.StartNew();
    }
    if (measuring is { } clock && clock.Elapsed.TotalSeconds >= seconds)
    {
        process.Refresh();
        var wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"cpu-percent {(process.TotalProcessorTime - cpuStart).TotalSeconds / wall * 100:F1}");
        Console.WriteLine($"rss-mib {process.WorkingSet64 / 1048576.0:F0}");
        Console.WriteLine($"fps {(host.DrawnFrames - framesAtStart) / wall:F1}");
        Console.WriteLine($"steps {(host.FrameCount - stepsAtStart) / wall:F1}");
        Console.WriteLine($"gc-committed-mib {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0}");
        Console.WriteLine($"managed-mib {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:F0}");
        Console.WriteLine($"jitted-methods {System.Runtime.JitInfo.GetCompiledMethodCount()} ({System.Runtime.JitInfo.GetCompiledILBytes() / 1024} KiB of IL, {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms)");
        Console.WriteLine($"threads {process.Threads.Count}");
        if (host.Renderer is { } renderer)
            Console.WriteLine($"textures {renderer.SpriteTextureCount} sprites ({renderer.SpriteTextureBytes / 1048576.0:F1} MiB, {renderer.SpritePageCount} pages), " +
                $"{renderer.TextTextureCount} texts ({renderer.TextTextureBytes / 1048576.0:F1} MiB, {renderer.TextPageCount} pages)");
        stage.Quit();
    }
});
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
return exit;
