using ChopBelt.Desktop.Rendering;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Logging;
using Raylib_cs;
using Sprite = ChopBelt.Engine.Rendering.Sprite;

namespace ChopBelt.Desktop.Window;

/// <summary>The game's icon at <paramref name="size"/> pixels in <paramref name="world"/>: a tile, and a picture drawn over it.</summary>
internal delegate (Sprite tile, Sprite picture) AppIconArt(World world, int size);

/// <summary>
/// The game's icon as pictures: the window's icon at run time, and the PNGs a release turns into the exe's,
/// the Mac bundle's and the Linux menu's icons. Drawn from the game's own art, which the host is handed
/// (<see cref="AppIconArt"/>); needs an open window, outside a drawing pass.
/// </summary>
internal static unsafe class AppIconImages
{
    /// <summary>The sizes a release ships (the Windows icon takes those up to 256, the Mac one 16 to 1024).</summary>
    public static readonly int[] ShippedSizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };
    /// <summary>The window's icon sizes: title bars, task bars and switchers pick the nearest.</summary>
    public static readonly int[] WindowSizes = { 16, 32, 48, 64, 128 };

    /// <summary>The icon at <paramref name="size"/>, the picture laid over the tile; the caller unloads it.</summary>
    public static Image Render(SpriteBaker baker, AppIconArt art, World world, int size)
    {
        var (tile, picture) = art(world, size);
        baker.Ensure(tile);
        baker.Ensure(picture);
        try
        {
            if (!baker.TryGet(tile, out var tileTexture) || !baker.TryGet(picture, out var pictureTexture))
                return Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
            var image = Raylib.LoadImageFromTexture(tileTexture);
            var over = Raylib.LoadImageFromTexture(pictureTexture);
            var whole = new Rectangle(0, 0, size, size);
            Raylib.ImageDraw(ref image, over, whole, whole, Color.White);
            Raylib.UnloadImage(over);
            return image;
        }
        finally
        {
            baker.Release(tile);
            baker.Release(picture);
        }
    }

    /// <summary>
    /// Gives the window the game's icon. A Mac shows the bundle's icon in the Dock and has no window icons;
    /// elsewhere the sizes are made from one picture at the largest.
    /// </summary>
    public static void SetWindowIcon(SpriteBaker baker, AppIconArt? art, Log log)
    {
        if (OperatingSystem.IsMacOS() || art == null) return;
        int largest = WindowSizes[^1];
        // A world of its own: the icon's models never join the game's.
        var source = Render(baker, art, new World(new WorldOptions { Log = log }), largest);
        var images = stackalloc Image[WindowSizes.Length];
        for (int i = 0; i < WindowSizes.Length; i++)
        {
            images[i] = Raylib.ImageCopy(source);
            if (WindowSizes[i] != largest) Raylib.ImageResize(ref images[i], WindowSizes[i], WindowSizes[i]);
        }
        Raylib.UnloadImage(source);
        Raylib.SetWindowIcons(images, WindowSizes.Length);
        for (int i = 0; i < WindowSizes.Length; i++) Raylib.UnloadImage(images[i]);
    }

    /// <summary>Writes <c>icon-&lt;size&gt;.png</c> for every shipped size into <paramref name="folder"/>; returns the exit code.</summary>
    public static int Export(string folder, AppIconArt art, Log log)
    {
        if (!WindowHost.CanOpenWindow(out var probe)) return 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "ChopBelt icons");
        probe?.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return 1;
        }
        try
        {
            using var shaders = new Shaders();
            using var meshes = new MeshCache(log);
            using var baker = new SpriteBaker(meshes, shaders, log);
            var world = new World(new WorldOptions { Log = log, Seed = 0 });
            Directory.CreateDirectory(folder);
            // Each size from the largest picture, so every one shows the same drawing.
            int largest = ShippedSizes[^1];
            var source = Render(baker, art, world, largest);
            try
            {
                foreach (var size in ShippedSizes)
                {
                    var image = Raylib.ImageCopy(source);
                    if (size != largest) Raylib.ImageResize(ref image, size, size);
                    var path = Path.GetFullPath(Path.Combine(folder, $"icon-{size}.png"));
                    bool ok = Raylib.ExportImage(image, path);
                    Raylib.UnloadImage(image);
                    if (!ok)
                    {
                        Console.Error.WriteLine($"chopbelt: could not write {path}");
                        return 1;
                    }
                }
            }
            finally { Raylib.UnloadImage(source); }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"chopbelt: could not write the icons to {folder}: {ex.Message}");
            return 1;
        }
        finally { Raylib.CloseWindow(); }
    }
}
