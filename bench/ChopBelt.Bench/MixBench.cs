using System.Globalization;
using ChopBelt.Desktop.Audio;
using ChopBelt.Engine.Audio;
using ChopBelt.Engine.Core;
using ChopBelt.Engine.Storage;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;
using ChopBelt.Game.scene;

namespace ChopBelt.Bench;

/// <summary>
/// Measures the game's mix as BS.1770 loudness (K-weighted LUFS and LU), full band and through a 300 Hz high-pass
/// (a laptop's small speaker):
/// <list type="bullet">
/// <item><c>mix events</c>: every sound as the game asks for it, each alone through the mixer: its loudest 100 ms.</item>
/// <item><c>mix level N [--music] [--hit-boards] [--seed S] [--wav FILE]</c>: level N (as the game shows it) played
/// headless through the desktop's mixer, sample for sample: the events as played, each strike board against the
/// cutting it interrupts, the whole level's loudness and the share of time the 1.2-6.5 kHz band is loud.</item>
/// <item><c>mix analyze FILE.wav [--from S] [--to S] [--period S]</c>: the same loudness figures of a capture (ALSA's
/// file plugin), the gaps and the largest step in it, and whether it repeats itself sample for sample every period.</item>
/// </list>
/// </summary>
internal static class MixBench
{
    private const int Rate = CaptureOutput.Rate;
    /// <summary>A 100 ms window whose 1.2-6.5 kHz band reads above one of these (LUFS, unweighted) counts as loud there; -24 is the figure quoted.</summary>
    public static readonly double[] BandThresholds = { -27, -24, -21 };

    public static int Run(string[] args)
    {
        if (args.Length == 0) return Usage();
        try
        {
            return args[0] switch
            {
                "events" => Events(),
                "level" when args.Length > 1 => Level(args),
                "analyze" when args.Length > 1 => Analyze(args),
                _ => Usage(),
            };
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine("mix: " + ex.Message);
            return 2;
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: mix events | mix level N [--music] [--hit-boards] [--seed S] [--wav FILE] | mix analyze FILE.wav [--from S] [--to S] [--period S]");
        return 2;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string F(double v) => v <= Loudness.Silence ? "silent" : v.ToString("0.0", CultureInfo.InvariantCulture);

    // ---- one sound at a time -------------------------------------------------------------------

    private static AudioSource? _probe;

    /// <summary>A clip as the device plays it alone: through the mixer at its pitch and volume, and the limiter.</summary>
    public static float[] Alone(AudioClip clip, float volume, float pitch)
    {
        if (_probe == null)
        {
            var w = new World();
            _probe = w.CreateObject("probe").AddComponent<AudioSource>();
        }
        _probe.Pitch = pitch;
        var mixer = new Mixer(Rate);
        mixer.Play(_probe, clip, volume);
        var stream = new FloatStream();
        var buffer = new float[CaptureOutput.FramesPerStep * Mixer.Channels];
        // A little silence after, so every window of the sound is measured.
        int after = 10;
        while (after > 0)
        {
            if (!mixer.Mix(buffer)) after--;
            stream.Append(buffer);
        }
        return stream.Samples.ToArray();
    }

    private static (double full, double small) LoudestOf(ReadOnlySpan<float> stereo)
    {
        var full = Loudness.Power(stereo, 2, Loudness.KWeighting(Rate));
        var small = Loudness.Power(stereo, 2, Loudness.SmallSpeaker(Rate));
        return (Loudness.Loudest(full, Rate), Loudness.Loudest(small, Rate));
    }

    private static string Family(string clip)
    {
        var name = clip.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd();
        return name.Length > 0 ? name : clip;
    }

    private sealed class Row
    {
        public readonly List<double> Full = new(), Small = new();
        public double Peak;
    }

    private static void PrintTable(string title, IEnumerable<(string name, double full, double small, double peak)> measured)
    {
        var rows = new SortedDictionary<string, Row>(StringComparer.Ordinal);
        foreach (var (name, full, small, peak) in measured)
        {
            if (!rows.TryGetValue(name, out var r)) rows[name] = r = new Row();
            r.Full.Add(full);
            r.Small.Add(small);
            r.Peak = Math.Max(r.Peak, peak);
        }
        Console.WriteLine();
        Console.WriteLine($"{title}: loudest 100 ms, LUFS (full band | 300 Hz high-pass); the clip's peak at its volume, before the limiter");
        Console.WriteLine("| sound | plays | loudest | median | high-passed, loudest | high-pass loss, LU | peak |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var (name, r) in rows.OrderByDescending(kv => kv.Value.Full.Max()))
        {
            var sorted = r.Full.Order().ToList();
            double median = sorted[sorted.Count / 2];
            double loss = r.Full.Max() - r.Small.Max();
            Console.WriteLine($"| {name} | {r.Full.Count} | {F(r.Full.Max())} | {F(median)} | {F(r.Small.Max())} | {F(loss)} | {r.Peak:0.00} |");
        }
    }

    // ---- mix events ----------------------------------------------------------------------------

    private static int Events()
    {
        var store = new PreferenceStore(SaveKeys.storeOptions());
        var world = new World(new WorldOptions { Seed = 1, Preferences = store });
        var output = new CaptureOutput();
        world.Audio.Output = output;
        GameScenes.registerAll(world);
        world.LoadScene(GameScenes.Gameplay);
        for (int i = 0; i < 120; i++) world.Step();
        var sfx = SoundEffects.instance!;
        output.Plays.Clear();
        for (int i = 0; i < SoundEffects.SfxCount; i++)
        {
            sfx.play((Sfx)i);
            world.Step();
        }
        // Cuts and chops a second apart: each on its own, not in a run.
        for (int k = 0; k < SoundEffects.CutKinds; k++)
            for (int n = 0; n < 12; n++)
            {
                sfx.playCut((CutSound)k);
                for (int i = 0; i < 60; i++) world.Step();
            }
        var slice = world.FindComponent<SoundController>();
        for (int n = 0; n < 12; n++)
        {
            slice?.sliceSound();
            for (int i = 0; i < 60; i++) world.Step();
        }
        PrintTable("Each sound alone, as the game asks for it", Measure(output.Plays));
        return 0;
    }

    private static IEnumerable<(string, double, double, double)> Measure(IEnumerable<CapturedPlay> plays)
    {
        foreach (var p in plays)
        {
            var (full, small) = LoudestOf(Alone(p.Clip, p.Volume, p.Pitch));
            double peak = 0;
            foreach (var x in p.Clip.Samples) peak = Math.Max(peak, Math.Abs(x));
            yield return (Family(p.Clip.Name), full, small, peak * p.Volume);
        }
    }

    // ---- mix level -----------------------------------------------------------------------------

    private static int Level(string[] args)
    {
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        bool music = args.Contains("--music"), hit = args.Contains("--hit-boards");
        int seed = Option(args, "--seed") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : 1;
        var r = LevelCapture.Run(level, music, hit, seed);
        var o = r.Output;
        Console.WriteLine($"level {level}: {r.Line}; {(music ? "music on" : "music off")}; {(hit ? "chopping into every board" : "letting go before boards")}; seed {seed}");
        Console.WriteLine($"play {(r.GameOverFrame - r.StartFrame) / (double)Rate:0.0} s, capture {r.EndFrame / (double)Rate:0.0} s");
        if (Option(args, "--wav") is { } wav)
        {
            Wav.Write(wav, o.Mix.Samples, Rate, Mixer.Channels);
            Console.WriteLine($"wrote {wav}");
        }

        int from = (int)r.StartFrame, to = (int)(r.GameOverFrame > 0 ? r.GameOverFrame : r.EndFrame);
        var full = Loudness.Power(o.Mix.Samples, 2, Loudness.KWeighting(Rate));
        var small = Loudness.Power(o.Mix.Samples, 2, Loudness.SmallSpeaker(Rate));
        var effects = Loudness.Power(o.EffectsOnly.Samples, 2, Loudness.KWeighting(Rate));
        var musicOnly = Loudness.Power(o.MusicOnly.Samples, 2, Loudness.KWeighting(Rate));
        Console.WriteLine();
        Console.WriteLine($"integrated over play: mix {F(Loudness.Integrated(full, Rate, from, to))} LUFS, high-passed {F(Loudness.Integrated(small, Rate, from, to))}; " +
                          $"effects {F(Loudness.Integrated(effects, Rate, from, to))}, music {F(Loudness.Integrated(musicOnly, Rate, from, to))}");
        PrintBandShare(o.Mix.Samples, from, to);

        PrintTable($"Level {level}, each sound as played, alone", Measure(o.Plays.Where(p => p.Bus == AudioBus.Effects)));
        PrintBoards(o, full, small);
        return 0;
    }

    /// <summary>
    /// How much of a stretch is in the 1.2-6.5 kHz band, where a run of metal rings tires the ear: the share of 100 ms
    /// windows whose band reads over fixed levels and over the stretch's own loudness less 6 LU, and the band's share
    /// of the stretch's energy.
    /// </summary>
    private static void PrintBandShare(ReadOnlySpan<float> stereo, int from, int to)
    {
        var band = Loudness.Power(stereo, 2, Loudness.Band(Rate, 1200, 6500));
        var plain = Loudness.Power(stereo, 2, ReadOnlySpan<Biquad>.Empty);
        double integrated = Loudness.Integrated(Loudness.Power(stereo, 2, Loudness.KWeighting(Rate)), Rate, from, to);
        var windows = Loudness.Windows(band, Rate, 0.1, 0.1, from, to);
        string share(double t) => $"{100.0 * windows.Count(w => w > t) / Math.Max(1, windows.Length):0}%";
        var parts = BandThresholds.Select(t => $"{share(t)} over {t:0}");
        double energy = Loudness.Mean(band, from, to) / Math.Max(1e-20, Loudness.Mean(plain, from, to));
        Console.WriteLine($"1.2-6.5 kHz band: 100 ms windows loud {string.Join(", ", parts)} LUFS (unweighted); {share(integrated - 6)} over the stretch's own loudness less 6 LU; " +
                          $"{100 * energy:0}% of the energy");
    }

    private static void PrintBoards(CaptureOutput o, double[] full, double[] small)
    {
        var hits = o.Plays.Where(p => p.Clip.Name == "board hit").ToList();
        Console.WriteLine();
        if (hits.Count == 0)
        {
            Console.WriteLine("no strike board was hit");
            return;
        }
        Console.WriteLine("Strike boards against the cutting before them (loudest 100 ms of the mix in the 0.4 s from the hit, and in the 2 s before it)");
        Console.WriteLine("| hit at, s | board | cutting | board over cutting, LU | high-passed: board | cutting | over, LU |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var overs = new List<double>();
        var oversSmall = new List<double>();
        var readies = new List<double>();
        foreach (var h in hits)
        {
            int at = (int)h.Frame, after = at + (int)(0.4 * Rate), before = at - 2 * Rate;
            double b = Loudness.Loudest(full, Rate, 0.1, at, after), c = Loudness.Loudest(full, Rate, 0.1, before, at - Rate / 50);
            double bs = Loudness.Loudest(small, Rate, 0.1, at, after), cs = Loudness.Loudest(small, Rate, 0.1, before, at - Rate / 50);
            overs.Add(b - c);
            oversSmall.Add(bs - cs);
            Console.WriteLine($"| {at / (double)Rate:0.0} | {F(b)} | {F(c)} | {b - c:+0.0;-0.0} | {F(bs)} | {F(cs)} | {bs - cs:+0.0;-0.0} |");
            var ready = o.Plays.FirstOrDefault(p => p.Clip.Name == "ready" && p.Frame > at && p.Frame < at + 3 * Rate);
            if (ready.Clip != null) readies.Add(LoudestOf(Alone(ready.Clip, ready.Volume, ready.Pitch)).full - LoudestOf(Alone(h.Clip, h.Volume, h.Pitch)).full);
        }
        Console.WriteLine($"board over the cutting: least {overs.Min():+0.0;-0.0} LU, median {overs.Order().ElementAt(overs.Count / 2):+0.0;-0.0}; " +
                          $"high-passed least {oversSmall.Min():+0.0;-0.0}, median {oversSmall.Order().ElementAt(oversSmall.Count / 2):+0.0;-0.0}");
        if (readies.Count > 0) Console.WriteLine($"the ready ping against its board, alone: {readies.Max():+0.0;-0.0} LU at most");
    }

    // ---- mix analyze ---------------------------------------------------------------------------

    private static int Analyze(string[] args)
    {
        var (samples, rate, channels) = Wav.Read(args[1]);
        double fromS = Option(args, "--from") is { } f ? double.Parse(f, CultureInfo.InvariantCulture) : 0;
        double toS = Option(args, "--to") is { } t ? double.Parse(t, CultureInfo.InvariantCulture) : double.MaxValue;
        int frames = samples.Length / channels;
        int from = (int)Math.Min(frames, fromS * rate), to = (int)Math.Min(frames, toS * rate);
        if (rate != Rate) Console.WriteLine($"note: {rate} Hz, not {Rate}");
        var full = Loudness.Power(samples, channels, Loudness.KWeighting(rate));
        var small = Loudness.Power(samples, channels, Loudness.SmallSpeaker(rate));
        Console.WriteLine($"{args[1]}: {frames / (double)rate:0.00} s, {channels} channels, {rate} Hz; measured {from / (double)rate:0.00}-{to / (double)rate:0.00} s");
        Console.WriteLine($"integrated {F(Loudness.Integrated(full, rate, from, to))} LUFS, high-passed {F(Loudness.Integrated(small, rate, from, to))}; loudest 100 ms {F(Loudness.Loudest(full, rate, 0.1, from, to))}");
        if (rate == Rate) PrintBandShare(samples, from, to);
        PrintGaps(samples, channels, rate, from, to);
        if (Option(args, "--period") is { } period) PrintRepeats(samples, channels, rate, from, to, double.Parse(period, CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>
    /// Whether the sound repeats itself sample for sample every <paramref name="seconds"/>, as a loop that goes round
    /// without a break does while nothing else plays: the largest difference between a sample and the one a period on,
    /// over every period that fits, and where it is.
    /// </summary>
    public static void PrintRepeats(ReadOnlySpan<float> samples, int channels, int rate, int from, int to, double seconds)
    {
        int period = (int)Math.Round(seconds * rate);
        float worst = 0, loudest = 0;
        int worstAt = -1, compared = 0;
        for (int i = from; i + period < to; i++)
        {
            float a = samples[i * channels], b = samples[(i + period) * channels];
            loudest = MathF.Max(loudest, MathF.Abs(a));
            float d = MathF.Abs(a - b);
            compared++;
            if (d > worst) { worst = d; worstAt = i; }
        }
        if (compared == 0)
        {
            Console.WriteLine($"repeats every {seconds:0.###} s: the stretch is shorter than a period");
            return;
        }
        Console.WriteLine($"repeats every {seconds:0.###} s ({period} samples) over {compared / (double)rate:0.0} s compared: largest difference {worst:0.000000}" +
                          (worstAt >= 0 ? $" at {worstAt / (double)rate:0.0000} s" : "") + $", against a peak of {loudest:0.0000}");
    }

    /// <summary>
    /// The marks a broken loop leaves: every stretch of 5 ms or more of near silence (under -70 dBFS) inside the
    /// sound, and the largest step from one sample to the next, against the steps of the rest of it.
    /// </summary>
    public static void PrintGaps(ReadOnlySpan<float> samples, int channels, int rate, int from, int to)
    {
        const float quiet = 3.2e-4f; // -70 dBFS
        int minimum = rate / 200;
        var gaps = new List<(int at, int length)>();
        int run = 0;
        var steps = new List<float>();
        float step = 0;
        int stepAt = from;
        for (int i = from; i < to; i++)
        {
            float x = samples[i * channels];
            if (MathF.Abs(x) < quiet) run++;
            else
            {
                if (run >= minimum && i - run > from) gaps.Add((i - run, run));
                run = 0;
            }
            if (i > from)
            {
                float d = MathF.Abs(x - samples[(i - 1) * channels]);
                if ((i & 63) == 0) steps.Add(d);
                if (d > step) { step = d; stepAt = i; }
            }
        }
        steps.Sort();
        float typical = steps.Count > 0 ? steps[(int)(steps.Count * 0.999)] : 0;
        Console.WriteLine($"stretches of silence (5 ms or more, under -70 dBFS) inside it: {gaps.Count}" +
                          (gaps.Count == 0 ? "" : ": " + string.Join(", ", gaps.Take(12).Select(g => $"{g.at / (double)rate:0.000} s for {1000.0 * g.length / rate:0} ms"))));
        Console.WriteLine($"largest step between samples {step:0.0000} at {stepAt / (double)rate:0.0000} s; 99.9% of steps are under {typical:0.0000}");
    }
}

/// <summary>WAV files of 32-bit float samples, read also as 32-bit or 16-bit integers.</summary>
internal static class Wav
{
    public static void Write(string path, ReadOnlySpan<float> samples, int rate, int channels)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 4;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)3); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * 4); w.Write((short)(channels * 4)); w.Write((short)32);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }

    /// <summary>Reads a WAV of 32-bit float, 32-bit or 16-bit PCM; a data size left unset (a capture cut short) reads to the end.</summary>
    public static (float[] samples, int rate, int channels) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 12 || data[0] != 'R' || data[8] != 'W') throw new FormatException($"{path} is not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0, at = 12;
        while (at + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, at, 4);
            int size = BitConverter.ToInt32(data, at + 4);
            int body = at + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToInt16(data, body);
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                int length = size <= 0 || body + (long)size > data.Length ? data.Length - body : size;
                int width = bits / 8;
                if (width == 0 || channels == 0) throw new FormatException($"{path} has no format before its data");
                var samples = new float[length / width];
                for (int i = 0; i < samples.Length; i++)
                {
                    int p = body + i * width;
                    samples[i] = format == 3 && bits == 32 ? BitConverter.ToSingle(data, p)
                        : format == 1 && bits == 32 ? BitConverter.ToInt32(data, p) / 2147483648f
                        : bits == 16 ? BitConverter.ToInt16(data, p) / 32768f
                        : throw new FormatException($"{path}: {bits}-bit format {format} is not read here");
                }
                return (samples, rate, channels);
            }
            at = body + size + (size & 1);
        }
        throw new FormatException($"{path} has no data");
    }
}
