using ChopBelt.Desktop.Feedback;
using ChopBelt.Desktop.Window;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Hosting;
using ChopBelt.Engine.Logging;
using ChopBelt.Engine.Storage;
using ChopBelt.Engine.UI;
using ChopBelt.Game.foundation;
using ChopBelt.Game.gameplay;
using ChopBelt.Game.scene;

namespace ChopBelt.Desktop.Tests.Window;

/// <summary>
/// The game's own scene in a real window, stepped by the test one step per drawn frame, with the picture read back
/// whenever the test looks.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private long _frames;

    public GameWindow(int width, int height, PreferenceStore? save = null, int seed = 5)
    {
        Log = new Log();
        Shake = new ScreenShake();
        Save = save ?? new PreferenceStore(SaveKeys.storeOptions());
        World = new World(new WorldOptions { Log = Log, Preferences = Save, Seed = seed, Bridge = new DesktopHostBridge(Shake) });
        GameScenes.registerAll(World);
        World.LoadScene(GameScenes.Gameplay);
        Loop = new StepLoop(World);
        Host = new WindowHost(Loop, Shake, new HostOptions
        {
            Width = width, Height = height, Audio = false, FrameRateLimit = 0, HonorFullscreenSetting = false,
        }, Log);
        if (!Host.Open(out int code)) throw new InvalidOperationException($"the window did not open ({code})");
        // The first frame runs no step: it only starts the clock.
        Host.Frame(0);
    }

    public Log Log { get; }
    public ScreenShake Shake { get; }
    public PreferenceStore Save { get; }
    public World World { get; }
    public StepLoop Loop { get; }
    public WindowHost Host { get; }
    public GameplayManager Game => GameplayManager.instance!;

    /// <summary>Runs <paramref name="n"/> steps, each in a drawn frame of its own.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(++_frames / (double)WindowHost.TargetFps);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s * WindowHost.TargetFps));

    /// <summary>Runs steps until <paramref name="condition"/> holds; false when it never did.</summary>
    public bool Until(Func<bool> condition, int maxSteps = 2000)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return true;
            Steps(1);
        }
        return condition();
    }

    /// <summary>The picture of the world as it stands now.</summary>
    public Pixels Look() => new(Host.DrawStill(out int w, out int h), w, h);

    public SceneObject Named(string name) => World.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public void Click(string button)
    {
        var b = Named(button).GetComponent<Button>() ?? throw new InvalidOperationException($"'{button}' is no button");
        b.Click();
        Steps(1);
    }

    public void Dispose() => Host.Close(finished: false);
}

/// <summary>A picture read back from the window: RGBA bytes, top row first.</summary>
internal sealed class Pixels
{
    private static readonly float[] Linear = BuildLinear();

    public Pixels(byte[] rgba, int width, int height)
    {
        Rgba = (byte[])rgba.Clone();
        Width = width;
        Height = height;
    }

    public byte[] Rgba { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The relative luminance of pixel (x, y), 0 to 1 (the sRGB weights on linear light).</summary>
    public float Luminance(int x, int y) => Luminance(Rgba, (y * Width + x) * 4);

    public static float Luminance(byte[] rgba, int i) => Luminance(rgba[i], rgba[i + 1], rgba[i + 2]);

    public static float Luminance(byte r, byte g, byte b) => 0.2126f * Linear[r] + 0.7152f * Linear[g] + 0.0722f * Linear[b];

    /// <summary>How far two pixels differ, the largest of their channel steps (0 to 255).</summary>
    public int Difference(Pixels other, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Math.Max(Math.Abs(Rgba[i] - other.Rgba[i]), Math.Max(Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]), Math.Abs(Rgba[i + 2] - other.Rgba[i + 2])));
    }

    /// <summary>The contrast ratio of two relative luminances, 1 to 21.</summary>
    public static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    public void SavePng(string path)
    {
        unsafe
        {
            fixed (byte* p = Rgba)
            {
                var image = new Raylib_cs.Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                Raylib_cs.Raylib.ExportImage(image, path);
            }
        }
    }

    private static float[] BuildLinear()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++)
        {
            float c = i / 255f;
            t[i] = c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        }
        return t;
    }
}
