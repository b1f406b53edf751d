/*
 * Synthesises the game's sound effects and music as arrays of float samples, each paired with its
 * output path. Sounds.All builds effects from three generators, note, sweep and noise, and layers
 * them with mix or strings them together with arpeggio. Music.Loop reads note text and uses the
 * same generators, adding their output into one buffer of fixed length. Lengths and pitches are
 * given in seconds and hertz and turned into samples with the rate WavWriter declares, so both
 * classes must keep using that one constant.
 */
namespace Vantorra.Tools.ContentGen;

/// <summary>Short effects and chiptune loops synthesised from square, triangle and noise voices.</summary>
public static class Sounds
{
    private const int rate = WavWriter.SAMPLE_RATE;

    /// <summary>
    /// Runs lazily: a sound is synthesised when the caller asks for the next item, and again if the
    /// sequence is walked a second time.
    /// </summary>
    public static IEnumerable<(string Path, float[] Samples)> All()
    {
        // The first number in mix is a minimum length and the first in a layer is its start, both
        // in seconds. Here the layers end by 0.10 s, so the rest of the 0.25 s is silence.
        yield return ("sfx/shot", mix(0.25f, (0, sweep(0.10f, 900, 320, Wave.Square, 0.5f)), (0, noise(0.05f, 0.35f, 2))));
        yield return ("sfx/hit", mix(0.15f, (0, noise(0.09f, 0.6f, 6)), (0, sweep(0.08f, 180, 70, Wave.Triangle, 0.7f))));
        yield return ("sfx/critical", mix(0.3f, (0, noise(0.1f, 0.6f, 4)), (0, sweep(0.1f, 200, 60, Wave.Square, 0.5f)), (0.05f, note(0.2f, 1568, Wave.Square, 0.35f))));
        yield return ("sfx/death", mix(0.45f, (0, sweep(0.4f, 440, 70, Wave.Square, 0.45f)), (0.05f, noise(0.3f, 0.35f, 8))));
        yield return ("sfx/build", mix(0.35f, (0, note(0.08f, 392, Wave.Square, 0.4f)), (0.08f, note(0.12f, 587, Wave.Square, 0.4f)), (0.12f, noise(0.12f, 0.5f, 10))));
        // The f on the first number makes the whole array float, which arpeggio needs. Five notes
        // start 0.07 s apart, the last at 0.28 s, and it rings for 0.18 s, so the sound ends at
        // 0.46 s.
        yield return ("sfx/merge", arpeggio(new[] { 523f, 659, 784, 1047, 1319 }, 0.07f, 0.18f, Wave.Square, 0.35f));
        yield return ("sfx/sell", mix(0.3f, (0, note(0.08f, 1319, Wave.Square, 0.35f)), (0.08f, note(0.16f, 988, Wave.Square, 0.35f))));
        yield return ("sfx/reroll", mix(0.35f, (0, noise(0.3f, 0.25f, 1)), (0, sweep(0.3f, 300, 900, Wave.Triangle, 0.45f))));
        yield return ("sfx/coin", mix(0.25f, (0, note(0.06f, 988, Wave.Square, 0.35f)), (0.06f, note(0.18f, 1319, Wave.Square, 0.35f))));
        // A bare note goes without mix, so it has no silent tail.
        yield return ("sfx/click", note(0.035f, 1200, Wave.Square, 0.3f));
        yield return ("sfx/level-up", arpeggio(new[] { 392f, 523, 659, 784, 1047, 784, 1047 }, 0.08f, 0.3f, Wave.Square, 0.35f));
        yield return ("sfx/win", arpeggio(new[] { 523f, 523, 523, 659, 784, 659, 784, 1047 }, 0.12f, 0.6f, Wave.Square, 0.35f));
        yield return ("sfx/board", mix(0.4f, (0, noise(0.3f, 0.2f, 3)), (0.05f, note(0.12f, 660, Wave.Triangle, 0.3f)), (0.15f, note(0.2f, 880, Wave.Triangle, 0.3f))));
        yield return ("sfx/elixir", arpeggio(new[] { 1047f, 1319, 1568, 2093 }, 0.06f, 0.3f, Wave.Triangle, 0.35f));
        yield return ("sfx/step", mix(0.25f, (0, note(0.07f, 784, Wave.Triangle, 0.3f)), (0.07f, note(0.14f, 1047, Wave.Triangle, 0.3f))));
        yield return ("sfx/reward", arpeggio(new[] { 659f, 784, 988 }, 0.08f, 0.25f, Wave.Square, 0.3f));
        yield return ("sfx/xp-tick", note(0.03f, 1568, Wave.Triangle, 0.2f));
        // The survival mode: the chain's toll as the souls stop falling, and the bombard's volley.
        yield return ("sfx/survival-chain", mix(1.2f, (0, note(0.9f, 110, Wave.Triangle, 0.5f)), (0, noise(0.4f, 0.3f, 20)), (0.3f, note(0.8f, 82, Wave.Square, 0.25f))));
        yield return ("sfx/bombard", mix(0.6f, (0, sweep(0.25f, 700, 200, Wave.Triangle, 0.35f)), (0.2f, noise(0.4f, 0.55f, 10))));
        yield return ("sfx/lose", arpeggio(new[] { 392f, 370, 349, 330, 262, 196 }, 0.18f, 0.7f, Wave.Triangle, 0.5f));

        // Enemy skills.
        yield return ("sfx/enemy-slash", mix(0.3f, (0, noise(0.2f, 0.5f, 2)), (0, sweep(0.2f, 1200, 300, Wave.Triangle, 0.4f))));
        yield return ("sfx/enemy-roar", mix(0.6f, (0, sweep(0.5f, 160, 60, Wave.Square, 0.45f)), (0, noise(0.5f, 0.4f, 12))));
        yield return ("sfx/enemy-summon", arpeggio(new[] { 196f, 233, 277, 330 }, 0.08f, 0.3f, Wave.Triangle, 0.35f));
        yield return ("sfx/enemy-burn", mix(0.5f, (0, sweep(0.45f, 300, 1500, Wave.Square, 0.3f)), (0, noise(0.45f, 0.3f, 4))));
        yield return ("sfx/enemy-rift", mix(0.7f, (0, sweep(0.6f, 900, 110, Wave.Triangle, 0.45f)), (0.1f, sweep(0.5f, 1100, 140, Wave.Triangle, 0.3f))));
        yield return ("sfx/enemy-shadow", mix(0.8f, (0, sweep(0.8f, 120, 50, Wave.Triangle, 0.6f)), (0, noise(0.8f, 0.25f, 16))));

        // Loops: four bars of sixteenth steps; every note ends inside the loop so the seam is silent.
        yield return ("music/menu", Music.Loop(96, "C4 . E4 . G4 . E4 . A3 . C4 . E4 . C4 . F3 . A3 . C4 . A3 . G3 . B3 . D4 . B3 .",
            "C2 . . . . . . . A1 . . . . . . . F1 . . . . . . . G1 . . . . . . .", drums: "k . . . h . . . k . . . h . . ."));
        yield return ("music/battle-wave", Music.Loop(132, "E4 E4 G4 E4 A4 . G4 E4 D4 D4 E4 D4 B3 . D4 . C4 C4 E4 C4 G4 . E4 C4 D4 D4 G4 D4 B3 . B3 .",
            "E2 . E2 . E2 . E2 . D2 . D2 . D2 . D2 . C2 . C2 . C2 . C2 . D2 . D2 . B1 . B1 .", drums: "k . h . s . h . k k h . s . h h"));
        yield return ("music/battle-boss", Music.Loop(144, "A3 . C4 A3 E4 . D4 C4 B3 . G#3 B3 E4 . . . A3 . C4 A3 F4 . E4 D4 E4 . . . G#4 . E4 .",
            "A1 A1 . A1 A1 . A1 . E1 E1 . E1 E1 . E1 . F1 F1 . F1 F1 . F1 . E1 E1 . E1 G#1 . E1 .", drums: "k . s k k . s . k . s k k s s s"));
        yield return ("music/battle-boss-late", Music.Loop(160, "D4 F4 A4 F4 D5 . C5 A4 A#4 . A4 G4 A4 . . . D4 F4 A4 F4 D5 . C5 A4 C#5 . A4 . E4 . C#4 .",
            "D1 D1 D2 D1 D1 D2 D1 D2 A#1 A#1 A#2 A#1 A#1 A#2 A#1 A#2 D1 D1 D2 D1 D1 D2 D1 D2 A1 A1 A2 A1 A1 A2 A1 A2", drums: "k h s h k k s h k h s h k s s s"));
        yield return ("music/treasure-event", Music.Loop(112, "G4 . B4 . D5 . B4 . C5 . E5 . C5 . A4 . G4 . B4 . D5 . G5 . F#5 . D5 . B4 . A4 .",
            "G2 . . . D2 . . . C2 . . . A1 . . . G2 . . . D2 . . . D2 . . . D2 . . .", drums: "k . . . h . . . k . h . h . . ."));
        yield return ("music/rest", Music.Loop(80, "E4 . . . G4 . . . A4 . . . G4 . . . E4 . . . D4 . . . C4 . . . D4 . . .",
            "C2 . . . . . . . A1 . . . . . . . F1 . . . . . . . G1 . . . . . . .", drums: ". . . . h . . . . . . . h . . ."));
    }

    /// <summary>
    /// Sine has no arm of its own in Osc and takes the default one, so a new member would sound
    /// like a sine until Osc gets an arm for it.
    /// </summary>
    public enum Wave
    {
        Square,
        Triangle,
        Sine,
    }

    /// <summary>
    /// Phase counts whole cycles and may grow past 1, since only its fraction matters. The triangle
    /// starts at its peak: phase 0 gives 1, phase 0.5 gives -1.
    /// </summary>
    internal static float Osc(Wave w, float phase) => w switch
    {
        Wave.Square => (phase % 1f) < 0.5f ? 1f : -1f,
        Wave.Triangle => 4f * MathF.Abs((phase % 1f) - 0.5f) - 1f,
        _ => MathF.Sin(phase * MathF.Tau),
    };

    /// <summary>
    /// A steady note is a sweep whose two ends are equal.
    /// </summary>
    internal static float[] note(float seconds, float hz, Wave w, float volume) => sweep(seconds, hz, hz, w, volume);

    internal static float[] sweep(float seconds, float from, float to, Wave w, float volume)
    {
        // The cast drops any part sample, so a very short time can give an empty array.
        int n = (int)(seconds * rate);
        var s = new float[n];
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // The pitch moves in a straight line from one frequency to the other. Adding up the
            // phase step by step keeps the wave unbroken while the pitch changes; working it out
            // afresh from time and the current frequency would bend the sweep.
            phase += (from + (to - from) * t) / rate;
            s[i] = Osc(w, phase) * volume * envelope(i, n);
        }

        return s;
    }

    /// <summary>Noise held for <paramref name="hold"/> samples (higher = lower pitched), fading out.</summary>
    internal static float[] noise(float seconds, float volume, int hold)
    {
        int n = (int)(seconds * rate);
        var s = new float[n];
        // A fixed, non-zero seed makes the noise identical on each run. It must not be zero,
        // because the xorshift steps below would then yield zero for ever.
        uint state = 0x9E3779B9;
        float v = 0;
        for (int i = 0; i < n; i++)
        {
            // True at i = 0, so v has a value from the first sample. A hold of 1 draws a new value
            // for each sample; a hold of 0 would throw on the remainder.
            if (i % hold == 0)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                // The low 16 bits, 0 to 65535, map to a range from -1 to just under 1.
                v = (state & 0xFFFF) / 32768f - 1f;
            }

            // Fades in a straight line to almost nothing at the end, and rises over the first 40
            // samples so the start does not click.
            s[i] = v * volume * (1f - i / (float)n) * MathF.Min(1f, i / 40f);
        }

        return s;
    }

    /// <summary>
    /// Rises over 60 samples and falls over roughly the last 35 percent. With n = 1000 the divisor
    /// is 351, so the fall begins after sample 649 and the last sample is scaled by 1/351. Sample 0
    /// is silent, which hides the jump to a wave's starting value.
    /// </summary>
    private static float envelope(int i, int n) => MathF.Min(1f, i / 60f) * MathF.Min(1f, (n - i) / (n * 0.35f + 1));

    private static float[] mix(float seconds, params (float At, float[] Samples)[] parts)
    {
        int n = (int)(seconds * rate);
        // The buffer grows to hold the part that ends last, so the write loop below cannot run
        // past it; the seconds argument only sets a lower limit.
        foreach (var (at, p) in parts)
            n = Math.Max(n, (int)(at * rate) + p.Length);
        var s = new float[n];
        foreach (var (at, p) in parts)
        {
            int o = (int)(at * rate);
            // Overlapping parts are summed as they are, with no scaling or clamping, so the
            // volumes of layers add up.
            for (int i = 0; i < p.Length; i++)
                s[o + i] += p[i];
        }

        return s;
    }

    private static float[] arpeggio(float[] hz, float step, float last, Wave w, float volume)
    {
        var parts = new (float, float[])[hz.Length];
        // Notes last a tenth longer than the step, so one is still fading as the next begins; the
        // final note gets its own length.
        for (int i = 0; i < hz.Length; i++)
            parts[i] = (i * step, note(i == hz.Length - 1 ? last : step * 1.1f, hz[i], w, volume));
        // Zero as the minimum leaves the length to the notes themselves.
        return mix(0, parts);
    }
}

/// <summary>A tiny step sequencer: lead (square), bass (triangle) and noise drums over four bars.</summary>
public static class Music
{
    private const int rate = WavWriter.SAMPLE_RATE;

    /// <summary>
    /// A loop of 32 eighth steps from space-separated notes ("C4", "G#3", "." for rest). Drums repeat a 16-step
    /// pattern: k kick, s snare, h hat.
    /// </summary>
    public static float[] Loop(int bpm, string lead, string bass, string drums)
    {
        var l = lead.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var b = bass.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var d = drums.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // One step is half a beat, cut to whole samples so that steps stay aligned. At 96 bpm it
        // is 0.3125 s, and 32 steps last 10 s.
        int step = (int)(rate * 60f / bpm / 2f);
        // The longer voice sets the loop's length; the shorter one falls silent after its last
        // entry, and the drums wrap round.
        int steps = Math.Max(l.Length, b.Length);
        var s = new float[step * steps];
        for (int i = 0; i < steps; i++)
        {
            // Peak volumes are 0.16 for the lead, 0.32 for the bass and at most 0.5 for a drum.
            // Notes of one voice do not overlap, so while drum hits stay shorter than a step the
            // sum peaks at 0.98. Raising any one of them uses up that margin.
            if (i < l.Length && l[i] != ".")
                add(s, i * step, Sounds.note(length(l, i) * step / (float)rate, hz(l[i]), Sounds.Wave.Square, 0.16f));
            if (i < b.Length && b[i] != ".")
                add(s, i * step, Sounds.note(length(b, i) * step / (float)rate, hz(b[i]), Sounds.Wave.Triangle, 0.32f));
            // The pattern must hold at least one entry, or the remainder throws. A token other
            // than k, s or h plays nothing.
            switch (d[i % d.Length])
            {
                case "k":
                    add(s, i * step, Sounds.sweep(0.09f, 150, 45, Sounds.Wave.Sine, 0.5f));
                    break;
                case "s":
                    add(s, i * step, Sounds.noise(0.1f, 0.22f, 3));
                    break;
                case "h":
                    add(s, i * step, Sounds.noise(0.03f, 0.1f, 1));
                    break;
            }
        }

        return s;
    }

    /// <summary>A note lasts until the next note or the loop's end (rests extend it), at most four steps.</summary>
    private static int length(string[] notes, int i)
    {
        // The note's own step counts towards the four. "C2 . . . . . . . A1" holds C2 for four
        // steps and then leaves four silent. The count stops at the end of the array and does not
        // wrap to the start.
        int n = 1;
        while (i + n < notes.Length && notes[i + n] == "." && n < 4)
            n++;
        return n;
    }

    private static void add(float[] into, int at, float[] p)
    {
        // Samples beyond the loop's end are cut off, not carried round to its beginning.
        for (int i = 0; i < p.Length && at + i < into.Length; i++)
            into[at + i] += p[i];
    }

    private static float hz(string note)
    {
        // Position in this table is the semitone above C, so the order is fixed. Only sharps in
        // capitals are known: "Bb3" and "c4" both throw.
        string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        string name = note[..^1];
        // The octave is the single last character; all before it is the note's name.
        int octave = note[^1] - '0';
        int semitone = Array.IndexOf(names, name);
        if (semitone < 0)
            throw new FormatException($"'{note}' is not a note like C4 or G#3.");
        // MIDI numbering, where 69 is A4 at 440 Hz and twelve steps double the pitch. "A4" gives
        // (4 + 1) * 12 + 9 = 69, hence 440 Hz; "C4" gives 60, about 261.6 Hz.
        int midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
