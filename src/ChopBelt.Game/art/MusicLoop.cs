using ChopBelt.Engine.Audio;

namespace ChopBelt.Game.art;

/// <summary>
/// A soft music bed: eight bars at 96 beats a minute (C, Am, F, G, C, Em, F, G) of a slow pad, a round bass,
/// a plucked arpeggio and a hushed shaker, twenty seconds that loop without a seam (a note ringing past
/// the end sounds on at the start). It is rendered a piece at a time (<see cref="renderSome"/>), so making
/// it never stalls a frame, and kept for the whole process once done.
/// </summary>
internal sealed class MusicLoop
{
    public const int SampleRate = 22050;
    public const float BeatsPerMinute = 96f;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;

    private static MusicLoop? s_shared;

    private enum Voice : byte { Pad, Bass, Pluck, Shaker }

    private readonly record struct Note(int start, int length, float freq, float amp, Voice voice);

    private readonly float[] m_samples;
    private readonly List<Note> m_notes = new();
    private int m_rendered;
    private AudioClip? m_clip;

    /// <summary>The one loop of the process, rendered as far as it has got.</summary>
    public static MusicLoop shared => s_shared ??= new MusicLoop();

    public static float beatSeconds => 60f / BeatsPerMinute;
    public static float lengthSeconds => Bars * BeatsPerBar * beatSeconds;

    public MusicLoop()
    {
        m_samples = new float[(int)MathF.Round(lengthSeconds * SampleRate)];
        compose();
    }

    public bool isDone => m_clip != null;

    /// <summary>The finished clip; null until every sample is rendered.</summary>
    public AudioClip? clip => m_clip;

    /// <summary>Renders up to <paramref name="maxSamples"/> more samples; true once the clip is whole.</summary>
    public bool renderSome(int maxSamples)
    {
        if (m_clip != null) return true;
        int from = m_rendered, to = Math.Min(m_samples.Length, from + Math.Max(1, maxSamples));
        render(from, to);
        m_rendered = to;
        if (m_rendered == m_samples.Length) m_clip = new AudioClip("music", m_samples, SampleRate);
        return m_clip != null;
    }

    /// <summary>Renders the rest at once.</summary>
    public AudioClip renderAll()
    {
        while (!renderSome(int.MaxValue)) { }
        return m_clip!;
    }

    private void compose()
    {
        // Chords as semitones above C4 (MIDI 60): root, third, fifth.
        int[][] chords =
        {
            new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 },
            new[] { 0, 4, 7 }, new[] { -8, -5, -1 }, new[] { -7, -3, 0 }, new[] { -5, -1, 2 },
        };
        int beat = (int)(beatSeconds * SampleRate);
        int bar = beat * BeatsPerBar;
        int[] arp = { 0, 2, 1, 2, 3, 2, 1, 2 };
        for (int b = 0; b < Bars; b++)
        {
            var chord = chords[b];
            int at = b * bar;
            foreach (var tone in chord) add(at, bar, tone, 0.05f, Voice.Pad);
            // The root an octave down on beats one and three, its fifth below on beat four.
            int root = chord[0] - 12;
            add(at, beat * 2, root, 0.2f, Voice.Bass);
            add(at + 2 * beat, beat, root, 0.17f, Voice.Bass);
            add(at + 3 * beat, beat, root - 5, 0.13f, Voice.Bass);
            for (int e = 0; e < 8; e++)
            {
                int k = arp[e];
                int tone = k < 3 ? chord[k] + 12 : chord[0] + 24;
                add(at + e * beat / 2, beat / 2, tone, e % 2 == 0 ? 0.07f : 0.05f, Voice.Pluck);
                if (e % 2 == 1) add(at + e * beat / 2, beat / 8, 0, 0.03f, Voice.Shaker);
            }
        }
    }

    private void add(int start, int holdSamples, int semitonesFromC4, float amp, Voice voice)
    {
        float freq = 261.63f * MathF.Pow(2f, semitonesFromC4 / 12f);
        // Each voice rings on past its hold: the pad fades slowly, plucks and bass die away.
        int tail = voice switch
        {
            Voice.Pad => (int)(0.9f * SampleRate),
            Voice.Bass => (int)(0.5f * SampleRate),
            Voice.Pluck => (int)(0.45f * SampleRate),
            _ => (int)(0.04f * SampleRate),
        };
        m_notes.Add(new Note(start, holdSamples + tail, freq, amp, voice));
    }

    private void render(int from, int to)
    {
        int n = m_samples.Length;
        Array.Clear(m_samples, from, to - from);
        foreach (var note in m_notes)
        {
            // The note where it is, and a copy one loop earlier whose tail lands at the start.
            for (int copy = 0; copy < 2; copy++)
            {
                int s0 = note.start - copy * n;
                int lo = Math.Max(from, s0), hi = Math.Min(to, s0 + note.length);
                for (int i = lo; i < hi; i++) m_samples[i] += sample(note, (i - s0) / (float)SampleRate, i);
            }
        }
        for (int i = from; i < to; i++)
        {
            // A gentle limiter: the mix never clips.
            float x = m_samples[i];
            m_samples[i] = x / (1f + 0.6f * MathF.Abs(x));
        }
    }

    private static float sample(in Note note, float t, int index)
    {
        float length = note.length / (float)SampleRate;
        float w = 2 * MathF.PI * note.freq * t;
        switch (note.voice)
        {
            case Voice.Pad:
            {
                float env = MathF.Min(1f, t / 0.6f) * MathF.Min(1f, (length - t) / 0.9f);
                return note.amp * env * (MathF.Sin(w) + 0.7f * MathF.Sin(w * 1.004f) + 0.15f * MathF.Sin(2 * w));
            }
            case Voice.Bass:
            {
                float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.2f) * MathF.Min(1f, (length - t) / 0.05f);
                return note.amp * env * (MathF.Sin(w) + MathF.Sin(3 * w) / 9f);
            }
            case Voice.Pluck:
            {
                float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 7f) * MathF.Min(1f, (length - t) / 0.03f);
                return note.amp * env * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w));
            }
            default:
            {
                // Stateless noise, so any stretch renders the same wherever the piece boundaries fall.
                uint h = (uint)index * 2654435761u;
                h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
                float noise = (h & 0xFFFF) / 32768f - 1f;
                float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 60f);
                return note.amp * env * noise;
            }
        }
    }
}
