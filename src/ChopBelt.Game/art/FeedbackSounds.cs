using ChopBelt.Engine.Audio;

namespace ChopBelt.Game.art;

/// <summary>
/// The game's feedback sounds beside the chop, each synthesized once per process: the wooden clonk of a
/// strike board, the clang and falling tune of a loss, the rising win fanfare, the ting of a coin landing,
/// the soft pop of a button, the shimmer of an unlock, the two-note chime of a goal met, the swish of the
/// knife coming down, the chime of a star (pitched up for each one), the tick of the speed gauge stepping up
/// and its whoosh at the top, the little tick of the menu focus, the drop of the back key, the ping of a
/// knife ready again after a strike, the chime of a milestone of the goal and the call of a cutting streak.
/// Each is scaled to its place in the mix by loudness (<see cref="MixLevels"/>).
/// </summary>
internal static class FeedbackSounds
{
    public const int SampleRate = 44100;

    private static readonly Lazy<AudioClip> s_board = new(() => Make("board hit", 0.34f, BoardHit, MixLevels.Hazard));
    private static readonly Lazy<AudioClip> s_loss = new(() => Make("loss", 1.45f, Loss, MixLevels.Hazard));
    private static readonly Lazy<AudioClip> s_win = new(() => Make("win", 1.5f, Win, MixLevels.BigReward));
    private static readonly Lazy<AudioClip> s_coin = new(() => Make("coin", 0.32f, Coin, MixLevels.SmallReward));
    private static readonly Lazy<AudioClip> s_click = new(() => Make("click", 0.07f, Click, MixLevels.Interface));
    private static readonly Lazy<AudioClip> s_unlock = new(() => Make("unlock", 1.0f, Unlock, MixLevels.BigReward));
    private static readonly Lazy<AudioClip> s_goal = new(() => Make("goal", 0.9f, Goal, MixLevels.BigReward));
    private static readonly Lazy<AudioClip> s_swish = new(() => Make("swish", 0.1f, Swish, MixLevels.Swish));
    private static readonly Lazy<AudioClip> s_star = new(() => Make("star", 0.9f, Star, MixLevels.Reward));
    private static readonly Lazy<AudioClip> s_speedUp = new(() => Make("speed up", 0.16f, SpeedUp, MixLevels.InterfaceTick));
    private static readonly Lazy<AudioClip> s_speedMax = new(() => Make("speed max", 0.6f, SpeedMax, MixLevels.SmallReward));
    private static readonly Lazy<AudioClip> s_focus = new(() => Make("focus", 0.05f, Focus, MixLevels.InterfaceTick));
    private static readonly Lazy<AudioClip> s_back = new(() => Make("back", 0.12f, Back, MixLevels.InterfaceSoft));
    private static readonly Lazy<AudioClip> s_ready = new(() => Make("ready", 0.22f, Ready, MixLevels.Interface));
    private static readonly Lazy<AudioClip> s_milestone = new(() => Make("milestone", 0.8f, Milestone, MixLevels.Reward));
    private static readonly Lazy<AudioClip> s_streak = new(() => Make("streak", 0.5f, Streak, MixLevels.SmallReward));

    public static AudioClip BoardHitClip => s_board.Value;
    public static AudioClip LossClip => s_loss.Value;
    public static AudioClip WinClip => s_win.Value;
    public static AudioClip CoinClip => s_coin.Value;
    public static AudioClip ClickClip => s_click.Value;
    public static AudioClip UnlockClip => s_unlock.Value;
    public static AudioClip GoalClip => s_goal.Value;
    public static AudioClip SwishClip => s_swish.Value;
    public static AudioClip StarClip => s_star.Value;
    public static AudioClip SpeedUpClip => s_speedUp.Value;
    public static AudioClip SpeedMaxClip => s_speedMax.Value;
    public static AudioClip FocusClip => s_focus.Value;
    public static AudioClip BackClip => s_back.Value;
    public static AudioClip ReadyClip => s_ready.Value;
    public static AudioClip MilestoneClip => s_milestone.Value;
    public static AudioClip StreakClip => s_streak.Value;

    /// <summary>The pitch of the chime for star <paramref name="i"/> of three: a rising major triad.</summary>
    public static float starPitch(int i) => i <= 0 ? 1f : i == 1 ? 1.2599f : 1.4983f;

    /// <summary>
    /// The pitch of coin <paramref name="i"/> of a count-up: up the major scale a step a coin, as the stars climb,
    /// and round again an octave's top.
    /// </summary>
    public static float coinPitch(int i)
    {
        int[] scale = { 0, 2, 4, 5, 7, 9, 11, 12 };
        return MathF.Pow(2f, scale[Math.Clamp(i, 0, int.MaxValue) % scale.Length] / 12f);
    }

    /// <summary>The pitch of the gauge's tick on reaching multiplier <paramref name="step"/> (2 to 5): up a whole tone each.</summary>
    public static float speedPitch(int step) => MathF.Pow(1.1225f, Math.Clamp(step, 2, 5) - 2);

    /// <summary>The pitch of a milestone's chime, <paramref name="i"/> counting the quarters up and then the last ten: a fourth higher each.</summary>
    public static float milestonePitch(int i) => MathF.Pow(2f, 5f * Math.Clamp(i, 0, 3) / 12f);

    /// <summary>The pitch of a streak's call, <paramref name="rung"/> counting the calls of one streak: a major third higher each, to two octaves.</summary>
    public static float streakPitch(int rung) => MathF.Pow(2f, 4f * Math.Clamp(rung, 0, 6) / 12f);

    private static AudioClip Make(string name, float seconds, Action<float[]> draw, float lufs)
    {
        var samples = new float[(int)(SampleRate * seconds)];
        draw(samples);
        Synth.FadeOut(samples, 0.01f, SampleRate);
        Loudness.NormalizeTo(samples, SampleRate, MixLevels.clip(lufs));
        return new AudioClip(name, samples, SampleRate);
    }

    // Air past the blade on the way down: band-passed noise that rises and is gone before the edge lands.
    private static void Swish(float[] s)
    {
        var noise = new Synth.Noise(0x51F15Fu);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = t / 0.1f;
            // The band opens up as the blade speeds up.
            float k = 0.05f + 0.25f * p;
            float n = noise.Next();
            low += k * (n - low);
            band += 0.03f * (low - band);
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, p)) * MathF.Pow(1f - p * 0.5f, 2);
            s[i] = (low - band) * env;
        }
    }

    // A star: a clear bell with a sparkle over it, ringing long enough for the next two to make a chord with it.
    private static void Star(float[] s)
    {
        Synth.Bell(s, SampleRate, 0f, 1046.5f, 0.55f, 4f);
        Synth.Bell(s, SampleRate, 0f, 2093f, 0.16f, 9f);
        Synth.Bell(s, SampleRate, 0.03f, 3136f, 0.08f, 16f);
    }

    // The gauge stepping up: a bright blip that bends upward.
    private static void SpeedUp(float[] s)
    {
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 740f + 520f * MathF.Min(1f, t / 0.05f);
            phase += 2 * MathF.PI * f / SampleRate;
            float wave = MathF.Sin(phase) + 0.25f * MathF.Sin(3 * phase);
            s[i] = wave * MathF.Exp(-t * 22f) * Synth.Rise(t, 0.002f);
        }
    }

    // Top speed: a whoosh that climbs and a bright fifth on top of it.
    private static void SpeedMax(float[] s)
    {
        var noise = new Synth.Noise(0xFA57u);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = t / 0.6f;
            float n = noise.Next();
            low += (0.04f + 0.4f * p) * (n - low);
            band += 0.02f * (low - band);
            s[i] = (low - band) * MathF.Sin(MathF.PI * p) * 0.8f;
        }
        Synth.Bell(s, SampleRate, 0.12f, 1318.5f, 0.3f, 6f);
        Synth.Bell(s, SampleRate, 0.2f, 1975.5f, 0.3f, 5f);
    }

    // The menu focus moving: the smallest tick.
    private static void Focus(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(2 * MathF.PI * 1760f * t) * MathF.Exp(-t * 110f) * Synth.Rise(t, 0.0008f);
        }
    }

    // Back: a soft pop that falls away.
    private static void Back(float[] s)
    {
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 660f * MathF.Exp(-t * 9f);
            phase += 2 * MathF.PI * f / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 30f) * Synth.Rise(t, 0.002f);
        }
    }

    // The knife can chop again: two quick rising notes.
    private static void Ready(float[] s)
    {
        Synth.Bell(s, SampleRate, 0f, 880f, 0.4f, 18f);
        Synth.Bell(s, SampleRate, 0.06f, 1318.5f, 0.45f, 14f);
    }

    // A hard wooden clonk a small speaker still plays: a knock of a few inharmonic wood modes between 500 Hz and
    // 2 kHz, a splintery crack over them, a body at 150 Hz whose overtones carry it where the speaker has no bass,
    // and a short dull buzz that falls: something went wrong.
    private static void BoardHit(float[] s)
    {
        var noise = new Synth.Noise(0x1234567u);
        float low = 0, band = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float body = 0;
            for (int h = 1; h <= 4; h++)
                body += MathF.Sin(2 * MathF.PI * h * (150f * t + 40f * (1 - MathF.Exp(-t * 30f)) / 30f)) / h;
            body *= MathF.Exp(-t * 16f);
            float wood = 0.7f * MathF.Sin(2 * MathF.PI * 560f * t) * MathF.Exp(-t * 26f)
                + 0.55f * MathF.Sin(2 * MathF.PI * 947f * t) * MathF.Exp(-t * 34f)
                + 0.35f * MathF.Sin(2 * MathF.PI * 1510f * t) * MathF.Exp(-t * 48f)
                + 0.2f * MathF.Sin(2 * MathF.PI * 2230f * t) * MathF.Exp(-t * 70f);
            float n = noise.Next();
            low += 0.35f * (n - low);
            band += 0.06f * (low - band);
            float crack = (low - band) * MathF.Exp(-t * 55f);
            float f = 330f * (1f - 0.25f * MathF.Min(1f, t / 0.2f));
            phase += 2 * MathF.PI * f / SampleRate;
            float buzz = (MathF.Sin(phase) + MathF.Sin(3 * phase) / 3f + MathF.Sin(5 * phase) / 5f)
                * Synth.Rise(t, 0.01f) * MathF.Exp(-t * 9f) * (t < 0.24f ? 1f : MathF.Max(0f, 1f - (t - 0.24f) / 0.08f));
            s[i] = (0.6f * body + 0.9f * wood + 1.2f * crack + 0.3f * buzz) * Synth.Rise(t, 0.0015f);
        }
    }

    // A metal clang, then a tune that sinks: the spikes, and the game lost.
    private static void Loss(float[] s)
    {
        float[] partials = { 523f, 1307f, 2231f, 3187f };
        float[] gains = { 0.5f, 0.35f, 0.22f, 0.12f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float clang = 0;
            for (int k = 0; k < partials.Length; k++)
                clang += gains[k] * MathF.Sin(2 * MathF.PI * partials[k] * t) * MathF.Exp(-t * (9f + 4f * k));
            s[i] = 0.8f * clang * Synth.Rise(t, 0.001f);
        }
        // G4, E4, C4, then a long B3 that sags.
        float[] notes = { 392f, 329.6f, 261.6f, 246.9f };
        float[] starts = { 0.22f, 0.42f, 0.62f, 0.84f };
        float[] lengths = { 0.2f, 0.2f, 0.22f, 0.6f };
        for (int k = 0; k < notes.Length; k++)
            Synth.Square(s, SampleRate, starts[k], lengths[k], notes[k], 0.22f, sag: k == notes.Length - 1 ? 0.06f : 0f);
    }

    // C5 E5 G5 then a bright C6 with a chord under it and a sparkle on top.
    private static void Win(float[] s)
    {
        float[] notes = { 523.3f, 659.3f, 784f };
        for (int k = 0; k < notes.Length; k++) Synth.Bell(s, SampleRate, 0.11f * k, notes[k], 0.45f, 7f);
        Synth.Bell(s, SampleRate, 0.36f, 1046.5f, 0.6f, 3.2f);
        Synth.Bell(s, SampleRate, 0.36f, 523.3f, 0.3f, 2.6f);
        Synth.Bell(s, SampleRate, 0.36f, 659.3f, 0.25f, 2.6f);
        Synth.Bell(s, SampleRate, 0.36f, 784f, 0.25f, 2.6f);
        float[] sparkle = { 2093f, 2637f, 3136f, 2637f, 3520f };
        for (int k = 0; k < sparkle.Length; k++) Synth.Bell(s, SampleRate, 0.42f + 0.07f * k, sparkle[k], 0.09f, 12f);
    }

    // The classic coin: a short B5, then a longer E6 that rings out.
    private static void Coin(float[] s)
    {
        Synth.Square(s, SampleRate, 0f, 0.05f, 987.8f, 0.25f, soft: true);
        Synth.Bell(s, SampleRate, 0.045f, 1318.5f, 0.5f, 11f);
        Synth.Bell(s, SampleRate, 0.045f, 2637f, 0.12f, 18f);
    }

    // A small rounded pop that drops in pitch.
    private static void Click(float[] s)
    {
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 520f + 480f * MathF.Exp(-t * 90f);
            phase += 2 * MathF.PI * f / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 70f) * Synth.Rise(t, 0.001f);
        }
    }

    // Bells climbing G5 B5 D6 G6 over a soft shimmer of noise.
    private static void Unlock(float[] s)
    {
        float[] notes = { 784f, 987.8f, 1174.7f, 1568f };
        for (int k = 0; k < notes.Length; k++) Synth.Bell(s, SampleRate, 0.075f * k, notes[k], 0.4f, k == notes.Length - 1 ? 4f : 9f);
        var noise = new Synth.Noise(0xBADC0DEu);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Next();
            low += 0.5f * (n - low);
            float air = (n - low) * 0.05f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.8f, 0, 1));
            s[i] += air;
        }
    }

    // E5 then A5: done, and more to come.
    private static void Goal(float[] s)
    {
        Synth.Bell(s, SampleRate, 0f, 659.3f, 0.45f, 6f);
        Synth.Bell(s, SampleRate, 0.14f, 880f, 0.55f, 4f);
        Synth.Bell(s, SampleRate, 0.14f, 1760f, 0.1f, 8f);
    }

    // A milestone of the goal: C6 and G6 struck together, a glassy fifth with a shimmer that climbs off it.
    private static void Milestone(float[] s)
    {
        Synth.Bell(s, SampleRate, 0f, 1046.5f, 0.45f, 5f);
        Synth.Bell(s, SampleRate, 0.02f, 1568f, 0.35f, 6f);
        float[] sparkle = { 2093f, 2637f, 3136f };
        for (int k = 0; k < sparkle.Length; k++) Synth.Bell(s, SampleRate, 0.08f + 0.05f * k, sparkle[k], 0.08f, 14f);
    }

    // A streak: three quick plucks up an arpeggio (C6 E6 G6) with a bright tail; pitched up for each call.
    private static void Streak(float[] s)
    {
        float[] notes = { 1046.5f, 1318.5f, 1568f };
        for (int k = 0; k < notes.Length; k++) Synth.Bell(s, SampleRate, 0.045f * k, notes[k], k == notes.Length - 1 ? 0.45f : 0.3f, k == notes.Length - 1 ? 7f : 16f);
    }
}

/// <summary>Small building blocks for sounds written into sample buffers.</summary>
internal static class Synth
{
    /// <summary>A fast deterministic white noise, -1 to 1.</summary>
    public struct Noise
    {
        private uint _state;
        public Noise(uint seed) => _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    public static float Rise(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>A struck bell: fundamental, a quieter octave and a touch of the twelfth, dying away exponentially.</summary>
    public static void Bell(float[] s, int rate, float startSeconds, float freq, float amp, float decayPerSecond)
    {
        int start = (int)(startSeconds * rate);
        for (int i = start; i < s.Length; i++)
        {
            float t = (i - start) / (float)rate;
            float decay = MathF.Exp(-t * decayPerSecond);
            if (decay < 1e-4f) break;
            float env = decay * Rise(t, 0.003f);
            float w = 2 * MathF.PI * freq * t;
            s[i] += amp * env * (MathF.Sin(w) + 0.3f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(3 * w));
        }
    }

    /// <summary>
    /// A note of a few odd harmonics (a rounded square), held for <paramref name="lengthSeconds"/> and released;
    /// <paramref name="sag"/> bends it down by that fraction over its length.
    /// </summary>
    public static void Square(float[] s, int rate, float startSeconds, float lengthSeconds, float freq, float amp, float sag = 0f, bool soft = false)
    {
        int start = (int)(startSeconds * rate);
        int end = Math.Min(s.Length, start + (int)((lengthSeconds + 0.08f) * rate));
        float phase = 0;
        for (int i = start; i < end; i++)
        {
            float t = (i - start) / (float)rate;
            float f = freq * (1f - sag * Math.Clamp(t / lengthSeconds, 0, 1));
            phase += 2 * MathF.PI * f / rate;
            float release = t < lengthSeconds ? 1f : MathF.Max(0, 1 - (t - lengthSeconds) / 0.08f);
            float env = Rise(t, 0.004f) * release * (soft ? MathF.Exp(-t * 20f) : 1f - 0.35f * t / (lengthSeconds + 0.08f));
            float wave = MathF.Sin(phase) + MathF.Sin(3 * phase) / 3f + MathF.Sin(5 * phase) / 5f;
            s[i] += amp * env * wave;
        }
    }

    public static void FadeOut(float[] s, float seconds, int rate)
    {
        int n = Math.Min(s.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
    }

}
