/*
 * Writes two tunes as tables of MIDI notes and mixes them bar by bar into a Synth. Each theme
 * turns beats into seconds with its own tempo, layers chords or arpeggios, bass, melody and drums,
 * and adds the echo last. AudioCatalog sizes the buffers with Length, so a loop holds exactly the
 * bars written here, and the Synth's loop mode wraps any overhang.
 */
namespace Spotters.Content.Sound;

/// <summary>The two music loops, eight bars each; every note that rings past the end wraps to the start, so they loop cleanly.</summary>
internal static class MusicLoops
{
    public const int Bars = 8;
    public const double MainTempo = 120;
    public const double LevelTempo = 128;

    /// <summary>
    /// Four beats to a bar: 8 * 4 * 60 / 120 gives 16 s for the map theme, and 128 bpm gives 15 s.
    /// </summary>
    public static double Length(double bpm) => Bars * 4 * 60 / bpm;

    private static double N(int midi) => Synth.Note(midi);

    /// <summary>The map theme: C G Am F, a bouncy plucked tune over bass, pad and light drums.</summary>
    public static void MapTheme(Synth s)
    {
        var beat = 60 / MainTempo;
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        int[] roots = [48, 43, 45, 41];
        // One row per bar and eight half-beat slots per row; -1 is a rest. The loop below indexes
        // rows by bar, so there must be at least Bars of them, while the four chords and roots
        // repeat through bar % 4.
        int[][] melody =
        [
            [76, -1, 79, -1, 84, -1, 79, 76], [74, -1, 79, -1, 83, -1, 79, 74],
            [72, -1, 76, -1, 81, -1, 76, 72], [69, 72, 77, 81, 79, 77, 76, 74],
            [76, 76, 79, -1, 84, -1, 86, 84], [83, -1, 79, -1, 74, -1, 79, 83],
            [84, -1, 83, 81, 76, -1, 81, -1], [77, -1, 81, -1, 79, 77, 76, 74],
        ];
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = bar % 4;
            s.Chord(t0, 4 * beat, chords[chord], Voice.Sine, 0.07, Envelope.Pad);
            var root = roots[chord];
            (double At, int Note, double Len)[] bass = [(0, root, 1), (1.5, root, 0.5), (2, root + 7, 1), (3, root + 12, 0.5), (3.5, root + 7, 0.5)];
            foreach (var (at, note, len) in bass)
            {
                // Offsets and lengths are in beats; the 0.95 leaves a small gap so that repeated
                // bass notes stay separate.
                s.Tone(t0 + (at * beat), len * beat * 0.95, N(note), Voice.Triangle, 0.32, Envelope.Organ);
            }

            for (var i = 0; i < 8; i++)
            {
                var note = melody[bar][i];
                if (note > 0)
                {
                    // A note lasts 0.9 beat in a half-beat slot, so neighbours overlap. The last
                    // one of the tune starts at beat 3.5 and rings 0.4 beat past the end, which
                    // wraps to the start.
                    s.Tone(t0 + (i * beat / 2), beat * 0.9, N(note), Voice.Pluck, 0.2, Envelope.Pluck);
                }

                s.Hat(t0 + (i * beat / 2), i % 2 == 0 ? 0.05 : 0.09);
            }

            s.Kick(t0, 0.35);
            s.Kick(t0 + (2 * beat), 0.35);
            s.Snare(t0 + beat, 0.12);
            s.Snare(t0 + (3 * beat), 0.12);
        }

        // Echo works on what is already in the buffer, so it must follow all the notes. The delay
        // here is 0.375 s.
        s.Echo(beat * 0.75, 0.3, 0.22);
    }

    /// <summary>The level theme: Am F C G with running sixteenth arpeggios and a four-on-the-floor beat.</summary>
    public static void LevelTheme(Synth s)
    {
        var beat = 60 / LevelTempo;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        int[] shape = [0, 1, 2, 1, 0, 1, 2, 3, 0, 1, 2, 1, 2, 3, 2, 1];
        int[][] bells = [[76, 72], [77, 72], [79, 76], [79, 74], [81, 76], [77, 81], [79, 84], [83, 79]];
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar % 4];
            var root = roots[bar % 4];
            for (var i = 0; i < 16; i++)
            {
                var step = shape[i];
                // Steps 0 to 2 pick a chord note and step 3 the lowest one an octave up. With the
                // first chord, step 0 plays 57 + 12 = 69 and step 3 plays 57 + 12 + 12 = 81.
                var note = step == 3 ? chord[0] + 12 : chord[step];
                s.Tone(t0 + (i * beat / 4), beat * 0.4, N(note + 12), Voice.Pluck, 0.1, new Envelope(0.003, 0.12, 0.1, 0.04));
                if (i % 2 == 1)
                {
                    s.Hat(t0 + (i * beat / 4), 0.06);
                }
            }

            for (var i = 0; i < 8; i++)
            {
                // The fourth and eighth half-beats of the bar jump up an octave.
                var note = i % 4 == 3 ? root + 12 : root;
                s.Tone(t0 + (i * beat / 2), beat * 0.45, N(note), Voice.Square, 0.16, Envelope.Organ);
            }

            for (var b = 0; b < 4; b++)
            {
                s.Kick(t0 + (b * beat), 0.35);
            }

            s.Snare(t0 + beat, 0.14);
            s.Snare(t0 + (3 * beat), 0.14);
            s.Tone(t0, beat * 1.4, N(bells[bar][0]), Voice.Bell, 0.16, Envelope.Bell);
            s.Tone(t0 + (2.5 * beat), beat * 1.4, N(bells[bar][1]), Voice.Bell, 0.14, Envelope.Bell);
        }

        s.Echo(beat * 0.5, 0.25, 0.18);
    }
}
