using System.Globalization;

namespace ChopBelt.Desktop;

/// <summary>The options of <c>chopbelt</c>.</summary>
internal sealed class CommandLine
{
    public const string Usage =
        "usage: chopbelt [--headless] [--frames N] [--data-dir DIR] [--seed N] [--autoplay] [--screenshot FILE] [--record FILE] [--replay FILE] [--gallery FILE] [--render-scale S] [--version] [--help]";

    public const string HelpText = Usage + """


          --data-dir DIR     where prefs.json lives (default: %APPDATA%\ChopBelt on Windows,
                             ~/Library/Application Support/ChopBelt on macOS, $XDG_DATA_HOME/chopbelt or
                             ~/.local/share/chopbelt elsewhere)
          --headless         run the game without a window, one 1/60 s step after another, as fast as it can
          --frames N         stop after N steps (and save)
          --autoplay         the built-in player plays
          --seed N           seed the random source
          --screenshot FILE  with a window: write a PNG at the last step, then exit
          --record FILE      write every input with the step it took effect in
          --replay FILE      play a recording back instead of live input; ends where it ends
          --gallery FILE     render a contact sheet of every item, knife, prop and icon to a PNG, then exit
          --render-scale S   draw the 3D view at S (0.25 to 1) of the window's resolution, the interface at full
          --version          print the game's version and exit
          -h, --help         print this and exit
        """;

    public bool HelpAsked { get; private set; }
    public bool VersionAsked { get; private set; }
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = Environment.TickCount & 0x7fffffff;
    public bool SeedGiven { get; private set; }
    public bool Autoplay { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    public string? Gallery { get; private set; }
    /// <summary>The 3D view's resolution against the window's, 0.25 to 1; null for the host's choice.</summary>
    public float? RenderScale { get; private set; }
    /// <summary>Hidden: print frame timings at exit.</summary>
    public bool Stats { get; private set; }
    /// <summary>Hidden: the timings count from this step on (default a second in).</summary>
    public long? StatsFrom { get; private set; }
    /// <summary>Hidden: open the window at this size, whatever was remembered (benchmarks at big sizes).</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    /// <summary>Hidden: write the game's icon as PNGs of every shipped size into this folder, for a release.</summary>
    public string? AppIcon { get; private set; }
    /// <summary>Hidden: write every frame's draw list to this file, for the window benchmark's yardstick.</summary>
    public string? DrawList { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // A value that starts with "--" is the next option, not a value: "--data-dir --autoplay" forgot the folder.
            string? swallowed = null;
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                if (args[i + 1].StartsWith("--", StringComparison.Ordinal)) { swallowed = args[i + 1]; return null; }
                return args[++i];
            }
            switch (a)
            {
                case "-h":
                case "--help": return new CommandLine { HelpAsked = true };
                case "--version": return new CommandLine { VersionAsked = true };
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--stats": o.Stats = true; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 0)
                    { error = "--frames needs a whole number of frames"; break; }
                    o.Frames = f; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    { error = "--seed needs a 32-bit integer"; break; }
                    o.Seed = s; o.SeedGiven = true; break;
                case "--data-dir": o.DataDir = PathValue(Next(), a, "a directory", ref error); break;
                case "--screenshot": o.Screenshot = PathValue(Next(), a, "a file name", ref error); break;
                case "--record": o.Record = PathValue(Next(), a, "a file name", ref error); break;
                case "--replay": o.Replay = PathValue(Next(), a, "a file name", ref error); break;
                case "--gallery": o.Gallery = PathValue(Next(), a, "a file name", ref error); break;
                case "--render-scale":
                    if (!float.TryParse(Next(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rs) || !(rs >= 0.25f && rs <= 1f))
                    { error = "--render-scale needs a number from 0.25 to 1"; break; }
                    o.RenderScale = rs; break;
                case "--stats-from":
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var sf))
                    { error = "--stats-from needs a whole number of steps"; break; }
                    o.StatsFrom = sf; break;
                case "--window":
                    if (Next() is not { } ws || ws.Split('x') is not [var ww, var wh]
                        || !int.TryParse(ww, NumberStyles.None, CultureInfo.InvariantCulture, out var width) || !int.TryParse(wh, NumberStyles.None, CultureInfo.InvariantCulture, out var height)
                        || width < 320 || height < 180 || width > 8192 || height > 8192)
                    { error = "--window needs a size such as 1920x1080 (320x180 to 8192x8192)"; break; }
                    o.WindowSize = (width, height); break;
                case "--app-icon": o.AppIcon = PathValue(Next(), a, "a folder", ref error); break;
                case "--draw-list": o.DrawList = PathValue(Next(), a, "a file name", ref error); break;
                default: error = $"unknown option '{a}'"; return null;
            }
            if (error != null && swallowed != null) error += $", not the option {swallowed}";
            if (error != null) return null;
        }
        if (o.Headless && (o.Screenshot != null || o.Gallery != null || o.DrawList != null)) { error = "--screenshot, --gallery and --draw-list need a window; drop --headless"; return null; }
        if (o.Record != null && o.Replay != null) { error = "--record and --replay cannot be used together"; return null; }
        if (o.Autoplay && o.Replay != null) { error = "--replay plays recorded input; drop --autoplay"; return null; }
        return o;
    }

    // An empty argument ("") names no file or folder at all. One that was not UTF-8 arrives with U+FFFD in place of
    // its bytes, and would name another file than the one meant.
    private static string? PathValue(string? value, string option, string what, ref string? error)
    {
        if (string.IsNullOrEmpty(value)) error = $"{option} needs {what}";
        else if (value.Contains('\uFFFD')) error = $"{option} needs {what} in UTF-8; this one holds bytes that are not (the game would save somewhere else)";
        else return value;
        return null;
    }

    /// <summary>This platform's save folder (see <see cref="Platform.SaveFolder"/>).</summary>
    public static string DefaultDataDir() => Platform.SaveFolder.Default();
}
