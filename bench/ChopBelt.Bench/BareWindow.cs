using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChopBelt.Desktop.Audio;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Logging;
using Raylib_cs;

namespace ChopBelt.Bench;

/// <summary>
/// The yardsticks for the window benchmarks, run as children. Both open a plain raylib window of the game's
/// flags (multisampling only where the game would use it) at a locked 60 fps, and the game's sound output,
/// idle, so sound costs the same on both sides.
/// <list type="bullet">
/// <item><c>bare-window --draw-list FILE [--frames F] [--frame K] [--screenshot PNG]</c>: the game's own frames,
/// recorded by <c>chopbelt --draw-list</c>, drawn again the plain way (<see cref="DrawListReplay"/>).</item>
/// <item><c>bare-window --meshes N --frames F [--no-msaa]</c>: N small unlit cubes, each with its own DrawMesh.</item>
/// <item><c>bare-window --idle --frames F [--size WxH]</c>: a window that only clears, 60 times a second: what a
/// plain raylib program costs when it has nothing to show.</item>
/// </list>
/// <c>--stats-from N</c> starts the figures at frame N (default 61). Prints "bare: first frame" once the first
/// frame is shown, "bare: stats begin" when the figures start, and its frame figures, in the game's own format,
/// at the end. The window benchmarks run these from the benchmark published as the game is (Native AOT).
/// </summary>
internal static class BareWindow
{
    private static bool _msaa = WindowHost.WantsMultisampling();

    public static int Run(string[] args)
    {
        int meshes = 100;
        bool idle = false;
        int width = VirtualScreen.Width, height = VirtualScreen.Height;
        long? frames = null;
        int? only = null;
        string? drawList = null, screenshot = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--meshes" && i + 1 < args.Length) meshes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = long.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frame" && i + 1 < args.Length) only = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--draw-list" && i + 1 < args.Length) drawList = args[++i];
            else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
            else if (args[i] == "--stats-from" && i + 1 < args.Length) StatsFrom = long.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--idle") idle = true;
            else if (args[i] == "--size" && i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h])
            {
                width = int.Parse(w, CultureInfo.InvariantCulture);
                height = int.Parse(h, CultureInfo.InvariantCulture);
                i++;
            }
            // The game's own choice (none on software OpenGL; CHOPBELT_MSAA overrides), unless told otherwise.
            else if (args[i] == "--no-msaa") _msaa = false;
            else { Console.Error.WriteLine($"bare-window: unknown option '{args[i]}'"); return 2; }
        }
        if (drawList != null) return DrawListReplay.Run(drawList, frames, only, screenshot);
        return idle ? Idle(width, height, frames ?? 600) : Cubes(meshes, frames ?? 600);
    }

    /// <summary>The frame the figures start at.</summary>
    public static long StatsFrom { get; private set; } = WindowHost.TargetFps + 1;

    /// <summary>Starts the figures afresh at <see cref="StatsFrom"/>, saying so for the benchmark reading the CPU.</summary>
    public static void BeginAt(long frame, FrameStats stats)
    {
        if (frame != StatsFrom) return;
        stats.Begin();
        Console.WriteLine("bare: stats begin");
    }

    private static int Idle(int width, int height, long frames)
    {
        using var audio = OpenWindow(width, height);
        var stats = new FrameStats();
        stats.Begin();
        for (long frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            BeginAt(frame, stats);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            stats.Add(0, t1 - t0, 0, 0);
            if (frame == 1) Console.WriteLine("bare: first frame");
        }
        Console.WriteLine("bare: " + stats);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Opens the window as the game does, and the game's sound output; dispose that after closing.</summary>
    public static IDisposable OpenWindow(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(_msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        Raylib.SetTargetFPS(WindowHost.TargetFps);
        return AlsaAudioOutput.Open(new Log());
    }

    /// <summary>Writes a PNG of the frame drawn so far.</summary>
    public static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"bare-window: could not write {path}");
        return ok;
    }

    private static int Cubes(int meshes, long frames)
    {
        using var audio = OpenWindow(VirtualScreen.Width, VirtualScreen.Height);
        var mesh = Raylib.GenMeshCube(0.4f, 0.4f, 0.4f);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 6, 9), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);

        // A grid across the view, as the belt and its load spread across the game's.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(meshes * 2f)));
        var placements = new Matrix4x4[meshes];
        for (int i = 0; i < meshes; i++)
        {
            float x = (i % columns - columns / 2f) * 0.5f, z = (i / columns - columns / 4f) * 0.5f;
            placements[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0, z));
        }

        var stats = new FrameStats();
        stats.Begin();
        for (long frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            BeginAt(frame, stats);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < meshes; i++) Raylib.DrawMesh(mesh, material, placements[i]);
            Raylib.EndMode3D();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            stats.Add(0, t1 - t0, 0, 0);
            if (frame == 1) Console.WriteLine("bare: first frame");
        }
        Console.WriteLine("bare: " + stats);
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return 0;
    }
}
