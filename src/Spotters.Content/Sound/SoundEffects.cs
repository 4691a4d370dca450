/*
 * Draws each short sound by mixing tones, chords, noise and drums into the Synth it is given;
 * start times and lengths are in seconds. AudioCatalog pairs every method with a clip and a buffer
 * length, and SoundGenerator calls it once on a fresh Synth, then Finish scales the result to a
 * fixed peak. Gains therefore set only the balance between the layers of one sound. Noise, and the
 * snare built on it, draws from the Synth's random stream, so reordering those calls changes the
 * samples.
 */
namespace Spotters.Content.Sound;

/// <summary>The one-shot sounds. Notes are MIDI numbers (60 = middle C); everything is in C major so sounds that overlap
/// stay in tune with each other and with the music.</summary>
internal static class SoundEffects
{
    private const int C5 = 72;
    private const int E5 = 76;
    private const int G5 = 79;
    private const int C6 = 84;
    private const int E6 = 88;
    private const int G6 = 91;

    /// <summary>
    /// Turns a MIDI number into the hertz that Tone expects, for example 72 into about 523 Hz.
    /// Chord does this itself and takes the bare numbers.
    /// </summary>
    private static double N(int midi) => Synth.Note(midi);

    public static void FindFail(Synth s)
    {
        s.Tone(0, 0.14, N(52), Voice.Square, 0.5, Envelope.Organ, glideTo: N(50));
        // Starts 0.01 s before the first note ends, so the two falling steps join without a gap.
        s.Tone(0.13, 0.2, N(47), Voice.Square, 0.5, Envelope.Organ, glideTo: N(45));
        s.Noise(0, 0.08, 0.15, Envelope.Blip, 1200, 400);
    }

    public static void Tick(Synth s)
    {
        s.Tone(0, 0.12, N(84), Voice.Sine, 0.7, new Envelope(0.001, 0.03, 0, 0.03));
        s.Tone(0, 0.05, N(96), Voice.Triangle, 0.3, Envelope.Blip);
        s.Noise(0, 0.02, 0.25, Envelope.Blip, 4000, 2000);
    }

    public static void Go(Synth s)
    {
        s.Chord(0, 0.6, [C6, E6, G6], Voice.Bell, 0.35, Envelope.Bell);
        s.Tone(0, 0.5, N(C5), Voice.Square, 0.25, new Envelope(0.005, 0.2, 0.2, 0.15));
    }

    public static void Button(Synth s)
    {
        // The pitches here are plain hertz, not MIDI numbers, so they do not go through N.
        s.Tone(0, 0.09, 520, Voice.Sine, 0.8, new Envelope(0.002, 0.04, 0, 0.03), glideTo: 880);
        s.Tone(0, 0.04, 1800, Voice.Triangle, 0.15, Envelope.Blip);
    }

    public static void FinishImage(Synth s)
    {
        int[] run = [C5, E5, G5, C6, E6];
        for (var i = 0; i < run.Length; i++)
        {
            s.Tone(i * 0.07, 0.5, N(run[i]), Voice.Bell, 0.35, Envelope.Bell);
        }

        s.Chord(0.35, 0.6, [C6, G6], Voice.Sine, 0.2, Envelope.Bell);
    }

    public static void GetStar(Synth s)
    {
        s.Tone(0, 0.7, N(G6), Voice.Bell, 0.45, Envelope.Bell);
        s.Tone(0.08, 0.7, N(C6 + 12), Voice.Bell, 0.35, Envelope.Bell);
        for (var i = 0; i < 6; i++)
        {
            // The pitch runs 96, 100, 104 and then repeats, giving two quick climbs under the
            // ringing bells.
            s.Tone(0.1 + (i * 0.05), 0.12, N(96 + ((i % 3) * 4)), Voice.Sine, 0.12, Envelope.Blip);
        }
    }

    public static void FlyStar(Synth s)
    {
        s.Noise(0, 0.4, 0.35, new Envelope(0.12, 0.2, 0.3, 0.12), 800, 6000);
        s.Tone(0, 0.4, N(79), Voice.Sine, 0.25, new Envelope(0.05, 0.2, 0.4, 0.1), glideTo: N(96));
    }

    public static void RoundWon(Synth s)
    {
        int[] melody = [C5, E5, G5, C6];
        for (var i = 0; i < melody.Length; i++)
        {
            s.Tone(i * 0.12, 0.3, N(melody[i]), Voice.Pluck, 0.45, Envelope.Pluck);
        }

        // The run spaces its four notes 0.12 s apart, so 4 * 0.12 = 0.48 puts the chord and kick
        // on the next step.
        s.Chord(0.48, 0.9, [C5, E5, G5, C6], Voice.Square, 0.12, new Envelope(0.01, 0.4, 0.4, 0.3));
        s.Chord(0.48, 0.9, [E6, G6], Voice.Bell, 0.2, Envelope.Bell);
        s.Kick(0.48, 0.4);
    }

    public static void Lost(Synth s)
    {
        int[] fall = [67, 66, 65];
        for (var i = 0; i < fall.Length; i++)
        {
            // Each note fills 0.26 s of a 0.28 s step, which leaves a short silence before the
            // next. The closing slide starts at 3 * 0.28 = 0.84.
            s.Tone(i * 0.28, 0.26, N(fall[i]), Voice.Saw, 0.35, new Envelope(0.02, 0.1, 0.7, 0.05), vibrato: 0.004);
        }

        s.Tone(0.84, 0.6, N(64), Voice.Saw, 0.35, new Envelope(0.02, 0.2, 0.6, 0.25), glideTo: N(62), vibrato: 0.012);
    }

    public static void LevelBegin(Synth s)
    {
        for (var i = 0; i < 12; i++)
        {
            // The roll grows from gain 0.10 to 0.32, with the last hit at 0.66 s. The rising tone
            // below ends at 0.75 s, just where the kick and chord land, so these times must move
            // together.
            s.Snare(i * 0.06, 0.1 + (i * 0.02));
        }

        s.Tone(0, 0.75, N(60), Voice.Square, 0.15, new Envelope(0.3, 0.2, 0.8, 0.05), glideTo: N(72));
        s.Kick(0.75, 0.6);
        s.Chord(0.75, 0.5, [C5, G5, C6], Voice.Bell, 0.25, Envelope.Bell);
    }

    public static void RankUp(Synth s)
    {
        s.Tone(0, 0.1, N(G5), Voice.Square, 0.3, Envelope.Blip);
        s.Tone(0.08, 0.16, N(C6), Voice.Square, 0.3, new Envelope(0.002, 0.1, 0, 0.04));
    }

    public static void DialogOpen(Synth s)
    {
        s.Noise(0, 0.22, 0.3, new Envelope(0.05, 0.1, 0.2, 0.06), 600, 4000);
        s.Tone(0, 0.2, 400, Voice.Sine, 0.35, new Envelope(0.01, 0.1, 0.2, 0.05), glideTo: 900);
    }

    public static void DialogClose(Synth s)
    {
        // The filter sweep and the tone both fall here, where DialogOpen makes them rise.
        s.Noise(0, 0.18, 0.3, new Envelope(0.02, 0.08, 0.2, 0.06), 4000, 600);
        s.Tone(0, 0.16, 800, Voice.Sine, 0.35, new Envelope(0.005, 0.08, 0.2, 0.05), glideTo: 380);
    }

    public static void FindSuccess(Synth s)
    {
        s.Tone(0, 0.4, N(E6), Voice.Bell, 0.5, Envelope.Bell);
        // Seven semitones up is a fifth, entering while the first bell still rings.
        s.Tone(0.07, 0.45, N(E6 + 7), Voice.Bell, 0.45, Envelope.Bell);
        s.Tone(0, 0.05, N(E6 + 12), Voice.Sine, 0.1, Envelope.Blip);
    }

    public static void PlayerOut(Synth s)
    {
        s.Tone(0, 0.5, N(72), Voice.Triangle, 0.5, new Envelope(0.005, 0.3, 0.3, 0.1), glideTo: N(55));
        s.Tone(0, 0.5, N(79), Voice.Sine, 0.2, new Envelope(0.005, 0.3, 0.2, 0.1), glideTo: N(60));
    }

    public static void Coin(Synth s)
    {
        s.Tone(0, 0.07, N(83), Voice.Square, 0.3, new Envelope(0.001, 0.05, 0.5, 0.01));
        s.Tone(0.07, 0.28, N(88), Voice.Square, 0.3, new Envelope(0.001, 0.15, 0.2, 0.1));
        // Doubles the second note an octave up, with the same start and length.
        s.Tone(0.07, 0.28, N(100), Voice.Sine, 0.1, Envelope.Bell);
    }

    public static void Celebrate(Synth s)
    {
        (double At, int[] Chord)[] hits = [(0, [60, 64, 67]), (0.25, [65, 69, 72]), (0.5, [67, 71, 74]), (0.85, [72, 76, 79])];
        foreach (var (at, chord) in hits)
        {
            // The first three hits last 0.24 s, just short of the 0.25 s to the next; the hit at
            // 0.85 is held for 1.1 s and ends at 1.95 s, inside the 2.1 s clip.
            var length = at < 0.8 ? 0.24 : 1.1;
            s.Chord(at, length, chord, Voice.Saw, 0.14, new Envelope(0.01, 0.2, 0.6, 0.2));
            s.Chord(at, length, chord.Select(n => n + 12), Voice.Square, 0.06, new Envelope(0.01, 0.2, 0.5, 0.2));
            s.Kick(at, 0.4);
        }

        s.Snare(0.85, 0.3);
        for (var i = 0; i < 8; i++)
        {
            // Stepping by 5 and wrapping at 12 scatters the pitches within one octave: 84, 89, 94,
            // 87, 92, 85, 90, 95.
            s.Tone(0.9 + (i * 0.07), 0.25, N(84 + ((i * 5) % 12)), Voice.Bell, 0.12, Envelope.Bell);
        }
    }

    public static void StarLand(Synth s)
    {
        s.Tone(0, 0.35, N(C6 + 12), Voice.Bell, 0.4, Envelope.Bell);
        s.Noise(0, 0.08, 0.1, Envelope.Blip, 6000, 3000, highPass: true);
    }

    public static void Reward(Synth s)
    {
        int[] cascade = [96, 91, 88, 84, 79, 76, 72];
        for (var i = 0; i < cascade.Length; i++)
        {
            s.Tone(i * 0.06, 0.6, N(cascade[i]), Voice.Bell, 0.25, Envelope.Bell);
        }

        // The last bell of the cascade starts at 0.36 s and is still ringing when this chord
        // enters; the Pad attack of 0.25 s lets it swell in underneath.
        s.Chord(0.45, 0.9, [C5, E5, G5], Voice.Sine, 0.2, Envelope.Pad);
    }

    public static void LevelUp(Synth s)
    {
        int[] run = [60, 64, 67, 72, 76, 79, 84];
        for (var i = 0; i < run.Length; i++)
        {
            s.Tone(i * 0.06, 0.2, N(run[i]), Voice.Square, 0.18, Envelope.Blip);
        }

        // Both chords enter after the run's last note has started at 6 * 0.06 = 0.36 s, and end at
        // 1.25 s within the 1.3 s clip.
        s.Chord(0.45, 0.8, [72, 76, 79, 84], Voice.Pluck, 0.2, Envelope.Pluck);
        s.Chord(0.45, 0.8, [88, 91], Voice.Bell, 0.15, Envelope.Bell);
    }

    /// <summary>A looping crackle of fireworks: pops with fizzing tails spread over the loop.</summary>
    public static void Fireworks(Synth s)
    {
        double[] pops = [0.1, 0.75, 1.2, 1.9, 2.45];
        foreach (var at in pops)
        {
            s.Noise(at, 0.06, 0.6, Envelope.Blip, 2500, 600);
            s.Tone(at, 0.1, 90, Voice.Sine, 0.4, Envelope.Blip, glideTo: 50);
            // The tail of the last pop runs from 2.5 s to 3.05 s, past the 3 s buffer. It relies
            // on the catalog marking this clip as a loop: the extra 0.05 s wraps to the start,
            // before the first pop at 0.1 s.
            s.Noise(at + 0.05, 0.55, 0.18, new Envelope(0.02, 0.3, 0.2, 0.2), 7000, 5000, highPass: true);
        }
    }

    public static void TenSecondTick(Synth s)
    {
        s.Tone(0, 0.14, N(C6), Voice.Triangle, 0.6, new Envelope(0.001, 0.05, 0, 0.04));
        s.Noise(0, 0.02, 0.2, Envelope.Blip, 5000, 3000);
    }

    public static void TimeUp(Synth s)
    {
        s.Chord(0, 0.9, [48, 55, 60], Voice.Square, 0.2, new Envelope(0.005, 0.4, 0.3, 0.3));
        // Note 36 lies an octave below the chord's lowest note and gives it weight.
        s.Tone(0, 0.9, N(36), Voice.Sine, 0.4, new Envelope(0.005, 0.5, 0.2, 0.3));
        s.Noise(0, 0.1, 0.2, Envelope.Blip, 1500, 300);
    }

    public static void ThirtySeconds(Synth s)
    {
        s.Tone(0, 0.3, N(G5), Voice.Bell, 0.45, Envelope.Bell);
        // Enters 0.08 s before the first bell ends, so the falling pair overlaps.
        s.Tone(0.22, 0.5, N(E5), Voice.Bell, 0.45, Envelope.Bell);
    }
}
