using ChopBelt.Engine.Audio;
using ChopBelt.Game.device;

namespace ChopBelt.Game.art;

/// <summary>
/// The music: eight bars at 96 beats a minute (C, Am, F, G, C, Em, F, G), twenty seconds in layers that are each a
/// loop of the whole piece and fit together whichever of them sound (<see cref="MusicLayer"/>): a slow chord pad;
/// the menu's calm phrase, a bell tune over a soft bass; the groove of play, a round bass, a plucked arpeggio and a
/// hushed shaker; the drive of x3, a soft kick, off-beat hats and chord stabs; the lift of the finish, a shimmer of
/// sixteenths over a swelling line; the top of x5, a lead and a backbeat. Each loops without a seam (a note ringing
/// past the end sounds on at the start). The layers are rendered a piece at a time, in that order
/// (<see cref="renderSome"/>), so making them never stalls a frame; each is scaled to its loudness once whole
/// and kept for the whole process.
/// </summary>
internal sealed class MusicLoop
{
    public const int SampleRate = 44100;
    public const float BeatsPerMinute = 96f;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;
    public static readonly int LayerCount = Enum.GetValues<MusicLayer>().Length;

    /// <summary>
    /// Each layer's loudness over its loop, LUFS at full music volume: the pad and groove of play make about
    /// <see cref="MixLevels.Music"/>; each layer that joins lifts it a little; the menu's pad and phrase are calmer.
    /// </summary>
    public static float levelOf(MusicLayer layer) => layer switch
    {
        MusicLayer.Pad => MixLevels.Music - 5f,
        MusicLayer.Calm => MixLevels.Music - 4.5f,
        MusicLayer.Groove => MixLevels.Music - 1.2f,
        MusicLayer.Drive => MixLevels.Music - 6f,
        MusicLayer.Lift => MixLevels.Music - 7f,
        _ => MixLevels.Music - 6f,
    };

    private static readonly Lazy<MusicLoop> s_shared = new(() => new MusicLoop());

    private enum Voice : byte { Pad, Bass, Pluck, Shaker, Bell, Kick, Hat, Snare, Lead, Shimmer, Stab, Swell }

    private readonly record struct Note(int start, int length, float freq, float amp, Voice voice);

    private readonly float[][] m_samples;
    private readonly List<Note>[] m_notes;
    private readonly AudioClip?[] m_clips;
    // The power of each 100 ms of each layer, gathered as it renders, for its loudness.
    private readonly double[][] m_quarters;
    private static int quarterFrames => SampleRate / 10;
    private Biquad[] m_weighting = Loudness.KWeighting(SampleRate);
    private int m_layer, m_rendered;
    private readonly object m_lock = new();

    /// <summary>The one piece of the process, rendered as far as it has got.</summary>
    public static MusicLoop shared => s_shared.Value;

    public static float beatSeconds => 60f / BeatsPerMinute;
    public static float lengthSeconds => Bars * BeatsPerBar * beatSeconds;
    public static int lengthSamples => (int)MathF.Round(lengthSeconds * SampleRate);

    public MusicLoop()
    {
        m_samples = new float[LayerCount][];
        m_notes = new List<Note>[LayerCount];
        m_clips = new AudioClip?[LayerCount];
        m_quarters = new double[LayerCount][];
        for (int i = 0; i < LayerCount; i++)
        {
            m_samples[i] = new float[lengthSamples];
            m_quarters[i] = new double[(lengthSamples + quarterFrames - 1) / quarterFrames];
            m_notes[i] = new List<Note>();
        }
        compose();
    }

    public bool isDone { get { lock (m_lock) return m_layer >= LayerCount; } }

    /// <summary>The layers whole so far, by <see cref="MusicLayer"/>; null for one not yet rendered.</summary>
    public IReadOnlyList<AudioClip?> clips => m_clips;

    /// <summary>The first layer, the pad; null until rendered.</summary>
    public AudioClip? clip => m_clips[0];

    /// <summary>Renders up to <paramref name="maxSamples"/> more samples, layer after layer; the layers whole so far.</summary>
    public IReadOnlyList<AudioClip?> renderSome(int maxSamples)
    {
        // Worlds on several threads share the one piece; each call renders on from where the last left off.
        lock (m_lock) return renderLocked(maxSamples);
    }

    private IReadOnlyList<AudioClip?> renderLocked(int maxSamples)
    {
        int budget = Math.Max(1, maxSamples);
        while (budget > 0 && m_layer < LayerCount)
        {
            var buffer = m_samples[m_layer];
            int from = m_rendered, to = (int)Math.Min(buffer.Length, (long)from + budget);
            render(m_layer, from, to);
            budget -= to - from;
            m_rendered = to;
            if (m_rendered == buffer.Length) finishLayer();
        }
        return m_clips;
    }

    /// <summary>Renders the rest at once.</summary>
    public IReadOnlyList<AudioClip?> renderAll()
    {
        while (!isDone) renderSome(int.MaxValue);
        return m_clips;
    }

    // Scaled to its loudness, measured as it was rendered; then the next layer.
    private void finishLayer()
    {
        int layer = m_layer;
        var buffer = m_samples[layer];
        double now = Loudness.IntegratedFromQuarters(m_quarters[layer], quarterFrames, loop: true);
        if (now > Loudness.Silence)
        {
            float k = (float)Math.Pow(10, (MixLevels.clip(levelOf((MusicLayer)layer)) - now) / 20);
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        }
        m_clips[layer] = new AudioClip("music " + ((MusicLayer)layer).ToString().ToLowerInvariant(), buffer, SampleRate);
        m_layer++;
        m_rendered = 0;
        m_weighting = Loudness.KWeighting(SampleRate);
    }

    private void compose()
    {
        // Chords as semitones above C4 (MIDI 60): root, third, fifth.
        int[][] chords =
        {
            new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 },
            new[] { 0, 4, 7 }, new[] { -8, -5, -1 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 },
        };
        // The calm phrase: a tune of chord tones, two to four notes a bar, (semitones, beats).
        (int tone, int beats)[][] tune =
        {
            new[] { (16, 2), (14, 1), (12, 1) }, new[] { (16, 2), (12, 2) }, new[] { (17, 2), (21, 1), (19, 1) }, new[] { (14, 3), (7, 1) },
            new[] { (16, 2), (19, 1), (16, 1) }, new[] { (11, 2), (16, 2) }, new[] { (21, 2), (17, 1), (21, 1) }, new[] { (19, 3), (14, 1) },
        };
        int beat = (int)(beatSeconds * SampleRate);
        int bar = beat * BeatsPerBar;
        int eighth = beat / 2, sixteenth = beat / 4;
        int[] arp = { 0, 2, 1, 2, 3, 2, 1, 2 };
        for (int b = 0; b < Bars; b++)
        {
            var chord = chords[b];
            int at = b * bar;
            int root = chord[0] - 12;

            foreach (var tone in chord) add(MusicLayer.Pad, at, bar, tone, 0.05f, Voice.Pad);

            int t = at;
            foreach (var (tone, beats) in tune[b])
            {
                add(MusicLayer.Calm, t, beats * beat, tone, 0.12f, Voice.Bell);
                t += beats * beat;
            }
            add(MusicLayer.Calm, at, bar, root, 0.1f, Voice.Bass);

            // The root an octave down on beats one and three, its fifth below on beat four.
            add(MusicLayer.Groove, at, beat * 2, root, 0.2f, Voice.Bass);
            add(MusicLayer.Groove, at + 2 * beat, beat, root, 0.17f, Voice.Bass);
            add(MusicLayer.Groove, at + 3 * beat, beat, root - 5, 0.13f, Voice.Bass);
            for (int e = 0; e < 8; e++)
            {
                int k = arp[e];
                int tone = k < 3 ? chord[k] + 12 : chord[0] + 24;
                add(MusicLayer.Groove, at + e * eighth, eighth, tone, e % 2 == 0 ? 0.07f : 0.05f, Voice.Pluck);
                if (e % 2 == 1) add(MusicLayer.Groove, at + e * eighth, beat / 8, 0, 0.03f, Voice.Shaker);
            }

            // Drive: a soft kick on one and three and a push on the last eighth, hats off the beat, chord stabs.
            foreach (int k in new[] { 0, 4, 7 }) add(MusicLayer.Drive, at + k * eighth, eighth, -36, k == 7 ? 0.35f : 0.5f, Voice.Kick);
            for (int e = 1; e < 8; e += 2) add(MusicLayer.Drive, at + e * eighth, sixteenth, 0, 0.05f, Voice.Hat);
            foreach (int k in new[] { 3, 7 })
                foreach (var tone in chord) add(MusicLayer.Drive, at + k * eighth, eighth, tone + 12, 0.05f, Voice.Stab);

            // Lift: sixteenths of the chord high up, and a line that swells toward the next bar.
            for (int s = 0; s < 16; s++)
                add(MusicLayer.Lift, at + s * sixteenth, sixteenth, chord[s % 3] + 24, s % 4 == 0 ? 0.045f : 0.03f, Voice.Shimmer);
            add(MusicLayer.Lift, at, bar, chord[1] + 12, 0.06f, Voice.Swell);

            // Top: a lead on the chord's tones, pushed off the beat, and a backbeat.
            (int eighthAt, int index, int octave, int len)[] lead = { (0, 2, 24, 2), (3, 1, 24, 1), (4, 0, 24, 2), (6, 2, 12, 1), (7, 1, 24, 1) };
            foreach (var (e, index, octave, len) in lead)
                add(MusicLayer.Top, at + e * eighth, len * eighth, chord[index] + octave, 0.06f, Voice.Lead);
            add(MusicLayer.Top, at + beat, eighth, 0, 0.12f, Voice.Snare);
            add(MusicLayer.Top, at + 3 * beat, eighth, 0, 0.12f, Voice.Snare);
        }
    }

    private void add(MusicLayer layer, int start, int holdSamples, int semitonesFromC4, float amp, Voice voice)
    {
        float freq = 261.63f * MathF.Pow(2f, semitonesFromC4 / 12f);
        // Each voice rings on past its hold: the pad fades slowly, plucks and bass die away, drums are short.
        float tail = voice switch
        {
            Voice.Pad or Voice.Swell => 0.9f,
            Voice.Bell => 1.2f,
            Voice.Bass => 0.5f,
            Voice.Pluck or Voice.Stab => 0.45f,
            Voice.Shimmer => 0.3f,
            Voice.Lead => 0.12f,
            Voice.Kick or Voice.Snare => 0.25f,
            _ => 0.04f,
        };
        m_notes[(int)layer].Add(new Note(start, holdSamples + (int)(tail * SampleRate), freq, amp, voice));
    }

    private void render(int layer, int from, int to)
    {
        var buffer = m_samples[layer];
        int n = buffer.Length;
        Array.Clear(buffer, from, to - from);
        foreach (var note in m_notes[layer])
        {
            // The note where it is, and a copy one loop earlier whose tail lands at the start.
            for (int copy = 0; copy < 2; copy++)
            {
                int s0 = note.start - copy * n;
                int lo = Math.Max(from, s0), hi = Math.Min(to, s0 + note.length);
                for (int i = lo; i < hi; i++) buffer[i] += sample(note, (i - s0) / (float)SampleRate, i);
            }
        }
        // The layer's loudness, gathered as it goes.
        var quarters = m_quarters[layer];
        for (int i = from; i < to; i++)
        {
            double x = buffer[i];
            for (int f = 0; f < m_weighting.Length; f++) x = m_weighting[f].Process(x);
            quarters[i / quarterFrames] += 2 * x * x;
        }
    }

    // Stateless noise, so any stretch renders the same wherever the piece boundaries fall.
    private static float noise(int index)
    {
        uint h = (uint)index * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xFFFF) / 32768f - 1f;
    }

    private static float sample(in Note note, float t, int index)
    {
        float length = note.length / (float)SampleRate;
        float w = 2 * MathF.PI * note.freq * t;
        float release = MathF.Min(1f, (length - t) / 0.03f);
        switch (note.voice)
        {
            case Voice.Pad:
            {
                float env = MathF.Min(1f, t / 0.6f) * MathF.Min(1f, (length - t) / 0.9f);
                return note.amp * env * (MathF.Sin(w) + 0.7f * MathF.Sin(w * 1.004f) + 0.15f * MathF.Sin(2 * w));
            }
            case Voice.Swell:
            {
                float env = MathF.Min(1f, t / 1.6f) * MathF.Min(1f, (length - t) / 0.9f);
                return note.amp * env * env * (MathF.Sin(w) + 0.5f * MathF.Sin(w * 1.006f) + 0.3f * MathF.Sin(2 * w));
            }
            case Voice.Bass:
            {
                float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.2f) * MathF.Min(1f, (length - t) / 0.05f);
                return note.amp * env * (MathF.Sin(w) + MathF.Sin(3 * w) / 9f + 0.25f * MathF.Sin(2 * w));
            }
            case Voice.Pluck:
            {
                float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 7f) * release;
                return note.amp * env * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w));
            }
            case Voice.Bell:
            {
                float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t * 1.8f) * release;
                return note.amp * env * (MathF.Sin(w) + 0.2f * MathF.Sin(2 * w) * MathF.Exp(-t * 3f) + 0.06f * MathF.Sin(3 * w));
            }
            case Voice.Shimmer:
            {
                float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 9f) * release;
                return note.amp * env * (MathF.Sin(w) + 0.15f * MathF.Sin(3 * w));
            }
            case Voice.Stab:
            {
                float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 9f) * release;
                return note.amp * env * (MathF.Sin(w) + 0.45f * MathF.Sin(2 * w) + 0.2f * MathF.Sin(3 * w));
            }
            case Voice.Lead:
            {
                float vibrato = 1f + 0.004f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(1f, t / 0.2f);
                float phase = w * vibrato;
                float env = MathF.Min(1f, t / 0.012f) * (0.7f + 0.3f * MathF.Exp(-t * 6f)) * release;
                return note.amp * env * (MathF.Sin(phase) + MathF.Sin(3 * phase) / 4f + MathF.Sin(5 * phase) / 10f);
            }
            case Voice.Kick:
            {
                // A thump that falls from about 120 Hz to 50, with a little knock for a small speaker.
                float phase = 2 * MathF.PI * (50f * t + 70f * (1 - MathF.Exp(-t * 30f)) / 30f);
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 16f) * release;
                return note.amp * env * (MathF.Sin(phase) + 0.2f * MathF.Sin(3 * phase) * MathF.Exp(-t * 40f));
            }
            case Voice.Hat:
            {
                float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * 90f) * release;
                return note.amp * env * (noise(index) - noise(index - 1));
            }
            case Voice.Snare:
            {
                float env = MathF.Min(1f, t / 0.002f) * release;
                float body = MathF.Sin(2 * MathF.PI * 190f * t) * MathF.Exp(-t * 30f);
                float rattle = (noise(index) - 0.5f * noise(index - 1)) * MathF.Exp(-t * 22f);
                return note.amp * env * (0.6f * body + rattle);
            }
            default:
            {
                float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 60f);
                return note.amp * env * noise(index);
            }
        }
    }
}
