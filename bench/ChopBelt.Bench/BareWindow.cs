using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChopBelt.Desktop.Window;
using Raylib_cs;

namespace ChopBelt.Bench;

/// <summary>
/// The yardstick for the window benchmarks: a plain raylib window of the game's size and flags (multisampling
/// included or not, as the game decides) that draws a
/// given number of small meshes, each with its own DrawMesh call, at a locked 60 fps. Run as a child:
/// <c>bare-window --meshes N --frames F [--no-msaa]</c>. Prints "bare: first frame" once the first frame is shown and its
/// frame figures, in the game's own format, at the end.
/// </summary>
internal static class BareWindow
{
    public static int Run(string[] args)
    {
        int meshes = 100;
        long frames = 600;
        // The game's own choice (none on software OpenGL; CHOPBELT_MSAA overrides), unless told otherwise.
        bool msaa = WindowHost.WantsMultisampling();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--meshes" && i + 1 < args.Length) meshes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = long.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-msaa") msaa = false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(VirtualScreen.Width, VirtualScreen.Height, "bare");
        Raylib.SetTargetFPS(WindowHost.TargetFps);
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
            if (frame == WindowHost.TargetFps + 1) stats.Begin();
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
