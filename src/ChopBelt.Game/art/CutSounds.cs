using ChopBelt.Engine.Audio;
using ChopBelt.Game.device;
using ChopBelt.Game.foundation;

namespace ChopBelt.Game.art;

/// <summary>
/// The sound of a slice coming off, one family per kind of item, each in a few takes that differ in their
/// noise, their pitch and their weight, so a run of cuts never repeats itself: a wet squelch for soft produce,
/// a bright crackle for crunchy things, a ringing clink for metal, a snap and a zap for electronics and a soft
/// muffled puff for cake, with a body in the middle of the range where a small speaker still plays it. Each
/// take comes in a short form too, its tail cut back, for cuts that come fast: a dense run then does not pile up
/// its rings. Every take is scaled to the cut's level by loudness (<see cref="MixLevels"/>). The chop's own tap
/// (<see cref="SliceSound"/>) goes on under them.
/// </summary>
internal static class CutSounds
{
    public const int SampleRate = 44100;
    public const int Takes = 4;
    /// <summary>Where a short take's tail starts to fall away faster, and how fast.</summary>
    public const float ShortHoldSeconds = 0.04f, ShortDecayPerSecond = 28f;

    private static readonly Lazy<AudioClip>[,] s_clips = makeAll(false);
    private static readonly Lazy<AudioClip>[,] s_shortClips = makeAll(true);

    /// <summary>The kind of cut an item makes.</summary>
    public static CutSound kindOf(Vegetable v) => v switch
    {
        Vegetable.Carrot or Vegetable.Cucumber or Vegetable.Potato or Vegetable.Apple
            or Vegetable.Cookie or Vegetable.Choclatebar => CutSound.Crunchy,
        Vegetable.Goldbar => CutSound.Metal,
        Vegetable.GameController or Vegetable.MobilePhone => CutSound.Electronic,
        Vegetable.StrawberryCake or Vegetable.CakeSlice or Vegetable.Donut or Vegetable.PizzaSlice => CutSound.Cake,
        _ => CutSound.Soft,
    };

    /// <summary>Take <paramref name="take"/> of a kind of cut; its short form when <paramref name="short"/>.</summary>
    public static AudioClip clip(CutSound kind, int take, bool @short = false) =>
        (@short ? s_shortClips : s_clips)[(int)kind, Math.Clamp(take, 0, Takes - 1)].Value;

    private static Lazy<AudioClip>[,] makeAll(bool @short)
    {
        int kinds = Enum.GetValues<CutSound>().Length;
        var clips = new Lazy<AudioClip>[kinds, Takes];
        for (int k = 0; k < kinds; k++)
            for (int t = 0; t < Takes; t++)
            {
                var kind = (CutSound)k;
                int take = t;
                clips[k, t] = new Lazy<AudioClip>(() => make(kind, take, @short));
            }
        return clips;
    }

    private static AudioClip make(CutSound kind, int take, bool @short)
    {
        // Each take is its own noise and sits a little higher or lower than the others.
        uint seed = 0x9E3779B9u * (uint)(1 + take + 7 * (int)kind);
        float shift = 1f + 0.07f * (take - (Takes - 1) / 2f);
        var (seconds, draw) = kind switch
        {
            CutSound.Crunchy => (0.16f, (Action<float[], uint, float>)crunchy),
            CutSound.Metal => (0.34f, metal),
            CutSound.Electronic => (0.2f, electronic),
            CutSound.Cake => (0.17f, cake),
            _ => (0.2f, soft),
        };
        var samples = new float[(int)(SampleRate * seconds)];
        draw(samples, seed, shift);
        if (@short) samples = shorten(samples);
        Synth.FadeOut(samples, 0.012f, SampleRate);
        // The takes differ in weight too, but every one is heard over the chop.
        Loudness.NormalizeTo(samples, SampleRate, MixLevels.clip(MixLevels.Cut - 0.8f * (take % 2)));
        string name = "cut " + kind.ToString().ToLowerInvariant() + (@short ? " short " : " ") + (take + 1);
        return new AudioClip(name, samples, SampleRate);
    }

    // The same onset, and a tail that dies away fast after it.
    private static float[] shorten(float[] s)
    {
        int hold = (int)(ShortHoldSeconds * SampleRate);
        int length = Math.Min(s.Length, hold + (int)(MathF.Log(1000f) / ShortDecayPerSecond * SampleRate));
        var result = new float[length];
        for (int i = 0; i < length; i++)
            result[i] = s[i] * (i < hold ? 1f : MathF.Exp(-(i - hold) / (float)SampleRate * ShortDecayPerSecond));
        return result;
    }

    // Juice: a wet, falling blob of low noise, a bubbly pitch drop and a hiss of spray after it.
    private static void soft(float[] s, uint seed, float shift)
    {
        var noise = new Synth.Noise(seed);
        float low = 0, low2 = 0, hiLow = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            low += 0.12f * (n - low);
            low2 += 0.12f * (low - low2);
            float squelch = low2 * 3.2f * MathF.Exp(-t * 22f) * (1f + 0.6f * MathF.Sin(2 * MathF.PI * 38f * shift * t));
            float f = shift * (150f + 260f * MathF.Exp(-t * 30f));
            phase += 2 * MathF.PI * f / SampleRate;
            float blob = MathF.Sin(phase) * MathF.Exp(-t * 26f);
            hiLow += 0.5f * (n - hiLow);
            float spray = (n - hiLow) * 0.35f * MathF.Exp(-MathF.Pow((t - 0.05f) / 0.04f, 2));
            s[i] = (squelch + 0.55f * blob + spray) * Synth.Rise(t, 0.003f);
        }
    }

    // Crunch: a hard crack and a dense crackle of little grains, bright and short, over a woody knock.
    private static void crunchy(float[] s, uint seed, float shift)
    {
        var noise = new Synth.Noise(seed);
        float low = 0, band = 0, grain = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            low += 0.55f * (n - low);
            band += 0.09f * (low - band);
            float bright = low - band;
            // Grains: a random rattle that thins out as the crunch dies.
            float g = noise.Next();
            if (g > 0.93f - 0.3f * t) grain = 1f;
            grain *= 0.965f;
            float crackle = bright * (0.35f + grain) * MathF.Exp(-t * 30f);
            float crack = t < 0.004f ? n * (1f - t / 0.004f) : 0f;
            phase += 2 * MathF.PI * 210f * shift * (1f + 0.5f * MathF.Exp(-t * 60f)) / SampleRate;
            float knock = MathF.Sin(phase) * MathF.Exp(-t * 45f);
            s[i] = 1.2f * crackle + 0.8f * crack + 0.45f * knock;
        }
    }

    // Metal: a bright, inharmonic clink that rings on, and a short scrape of the edge across it.
    private static void metal(float[] s, uint seed, float shift)
    {
        // Gold is a soft, heavy metal: a full low ring and softer upper ones, so a run of these is heard as metal,
        // not as a hiss.
        float[] partials = { 660f, 1080f, 1650f, 2520f, 3700f };
        float[] gains = { 0.55f, 0.5f, 0.28f, 0.13f, 0.05f };
        float[] decays = { 8f, 11f, 16f, 24f, 34f };
        var noise = new Synth.Noise(seed);
        float hiLow = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float ring = 0;
            for (int k = 0; k < partials.Length; k++)
                ring += gains[k] * MathF.Sin(2 * MathF.PI * partials[k] * shift * t + k) * MathF.Exp(-t * decays[k]);
            float n = noise.Next();
            hiLow += 0.6f * (n - hiLow);
            float scrape = (n - hiLow) * 0.3f * MathF.Exp(-t * 80f);
            s[i] = (ring + scrape) * Synth.Rise(t, 0.0008f);
        }
    }

    // Electronics: a plastic snap, then a zap that falls through the band with a little buzz in it.
    private static void electronic(float[] s, uint seed, float shift)
    {
        var noise = new Synth.Noise(seed);
        float low = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            low += 0.3f * (n - low);
            float snap = (n - low) * MathF.Exp(-t * 90f);
            float f = shift * (380f + 1700f * MathF.Exp(-t * 24f));
            phase += 2 * MathF.PI * f / SampleRate;
            // A square with a few harmonics: a buzz rather than a tone.
            float zap = MathF.Sin(phase) + MathF.Sin(3 * phase) / 3f + MathF.Sin(5 * phase) / 5f;
            float env = MathF.Exp(-t * 16f) * (0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 90f * t));
            s[i] = 0.9f * snap + 0.45f * zap * env * Synth.Rise(t, 0.006f);
        }
    }

    // Cake: a soft, muffled puff with a crumbly middle, and a thump whose overtones carry it on a small speaker.
    private static void cake(float[] s, uint seed, float shift)
    {
        var noise = new Synth.Noise(seed);
        float low = 0, low2 = 0, mid = 0, midLow = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            low += 0.08f * (n - low);
            low2 += 0.08f * (low - low2);
            float puff = low2 * 4f * MathF.Exp(-t * 20f) * Synth.Rise(t, 0.008f);
            // Crumbs: noise from about 400 Hz to 1.5 kHz.
            mid += 0.2f * (n - mid);
            midLow += 0.055f * (mid - midLow);
            float crumbs = (mid - midLow) * 2.2f * MathF.Exp(-t * 24f) * Synth.Rise(t, 0.004f);
            phase += 2 * MathF.PI * 105f * shift * (1f + 0.3f * MathF.Exp(-t * 40f)) / SampleRate;
            float thump = (MathF.Sin(phase) + 0.7f * MathF.Sin(3 * phase) + 0.45f * MathF.Sin(5 * phase))
                * MathF.Exp(-t * 30f) * Synth.Rise(t, 0.002f);
            s[i] = puff + 0.9f * crumbs + 0.6f * thump;
        }
    }
}
