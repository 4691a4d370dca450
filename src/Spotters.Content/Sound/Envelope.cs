/*
 * Shapes the loudness of a note over time; Synth asks for the level at each sample and multiplies
 * the wave or noise by it.
 */
namespace Spotters.Content.Sound;

/// <summary>Attack, decay to a sustain level, and release at the end of the note; times in seconds.</summary>
internal sealed record Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Blip = new(0.003, 0.06, 0.0, 0.02);
    public static readonly Envelope Pluck = new(0.004, 0.25, 0.15, 0.08);
    public static readonly Envelope Bell = new(0.002, 0.5, 0.0, 0.1);
    public static readonly Envelope Pad = new(0.25, 0.3, 0.7, 0.4);
    public static readonly Envelope Organ = new(0.01, 0.08, 0.75, 0.06);

    public double Level(double t, double duration)
    {
        if (t < 0 || t >= duration)
        {
            return 0;
        }

        double level;
        if (t < Attack)
        {
            level = t / Attack;
        }
        else
        {
            var d = (t - Attack) / Math.Max(Decay, 1e-6);
            // The decay is exponential and only nears Sustain: after one Decay time about 3% of
            // the distance is left, since exp(-3.5) is 0.03. A Blip is thus almost silent 0.063 s
            // in.
            level = Sustain + ((1 - Sustain) * Math.Exp(-3.5 * d));
        }

        var untilEnd = duration - t;
        if (untilEnd < Release)
        {
            level *= untilEnd / Release;
        }

        return level;
    }
}
