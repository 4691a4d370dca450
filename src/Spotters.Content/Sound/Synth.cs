using Spotters.Content.Art;

namespace Spotters.Content.Sound;

/// <summary>A mono mixing buffer with notes, noise, drums and a few effects. A looping buffer wraps everything that runs past
/// its end back to its start, so loops have no seam.</summary>
internal sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly double[] _samples;
    private readonly SeededRandom _random;

    public Synth(double seconds, bool loop, SeededRandom random)
    {
        _samples = new double[(int)Math.Round(seconds * SampleRate)];
        Loop = loop;
        _random = random;
    }

    public bool Loop { get; }

    public int Length => _samples.Length;

    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private void Add(long index, double value)
    {
        if (Loop)
        {
            _samples[(int)(((index % _samples.Length) + _samples.Length) % _samples.Length)] += value;
        }
        else if (index >= 0 && index < _samples.Length)
        {
            _samples[index] += value;
        }
    }

    /// <summary>One note; <paramref name="glideTo"/> slides the pitch linearly over the note.</summary>
    public void Tone(double start, double duration, double freq, Voice voice, double gain, Envelope envelope, double? glideTo = null, double vibrato = 0)
    {
        var first = (long)(start * SampleRate);
        var count = (long)(duration * SampleRate);
        var phase = 0.0;
        var modPhase = 0.0;
        for (long i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var f = glideTo is { } end ? freq + ((end - freq) * (t / duration)) : freq;
            if (vibrato > 0)
            {
                f *= 1 + (vibrato * Math.Sin(2 * Math.PI * 5.5 * t));
            }

            phase += f / SampleRate;
            modPhase += f * 2 / SampleRate;
            var env = envelope.Level(t, duration);
            Add(first + i, gain * env * Wave(voice, phase, modPhase, t, f));
        }
    }

    /// <summary>Harmonic k of a tone, or nothing when it would fold back over the Nyquist limit and sound harsh.</summary>
    private static double Harmonic(double x, int k, double f, double weight) => k * f < SampleRate * 0.45 ? Math.Sin(k * x) * weight : 0;

    private static double Wave(Voice voice, double phase, double modPhase, double t, double f)
    {
        var x = 2 * Math.PI * phase;
        switch (voice)
        {
            case Voice.Sine:
                return Math.Sin(x);
            case Voice.Triangle:
                return (8 / (Math.PI * Math.PI)) * (Math.Sin(x) - Harmonic(x, 3, f, 1 / 9.0) + Harmonic(x, 5, f, 1 / 25.0) - Harmonic(x, 7, f, 1 / 49.0));
            case Voice.Square:
                return (Math.Sin(x) + Harmonic(x, 3, f, 1 / 3.0) + Harmonic(x, 5, f, 1 / 5.0) + Harmonic(x, 7, f, 1 / 7.0)) * 0.9;
            case Voice.Saw:
                return (Math.Sin(x) + Harmonic(x, 2, f, 1 / 2.0) + Harmonic(x, 3, f, 1 / 3.0) + Harmonic(x, 4, f, 1 / 4.0) + Harmonic(x, 5, f, 1 / 5.0)) * 0.6;
            case Voice.Bell:
                {
                    // High bells get a gentler modulation so their sidebands stay below the Nyquist limit.
                    var index = 1.6 * Math.Min(1, 1200 / f) * Math.Exp(-6 * t);
                    return Math.Sin(x + (index * Math.Sin(2 * Math.PI * modPhase)));
                }

            default:
                {
                    var bright = Math.Exp(-14 * t);
                    return Math.Sin(x) + (bright * (Harmonic(x, 2, f, 0.5) + Harmonic(x, 3, f, 0.25)));
                }
        }
    }

    public void Chord(double start, double duration, IEnumerable<int> notes, Voice voice, double gain, Envelope envelope)
    {
        foreach (var n in notes)
        {
            Tone(start, duration, Note(n), voice, gain, envelope);
        }
    }

    /// <summary>Noise through a one-pole filter whose cut-off slides from <paramref name="fromHz"/> to <paramref name="toHz"/>;
    /// <paramref name="highPass"/> keeps the top instead of the bottom.</summary>
    public void Noise(double start, double duration, double gain, Envelope envelope, double fromHz, double toHz, bool highPass = false)
    {
        var first = (long)(start * SampleRate);
        var count = (long)(duration * SampleRate);
        var low = 0.0;
        for (long i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var cutoff = fromHz + ((toHz - fromHz) * (t / duration));
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate);
            var white = (_random.NextFloat() * 2) - 1;
            low += a * (white - low);
            var value = highPass ? white - low : low * 1.8;
            Add(first + i, gain * envelope.Level(t, duration) * value);
        }
    }

    public void Kick(double start, double gain) =>
        Tone(start, 0.22, 140, Voice.Sine, gain, new Envelope(0.002, 0.12, 0, 0.04), glideTo: 42);

    public void Snare(double start, double gain)
    {
        Noise(start, 0.16, gain, new Envelope(0.001, 0.06, 0, 0.05), 5000, 2500);
        Tone(start, 0.08, 220, Voice.Sine, gain * 0.5, Envelope.Blip, glideTo: 160);
    }

    public void Hat(double start, double gain) =>
        Noise(start, 0.05, gain, new Envelope(0.001, 0.02, 0, 0.02), 6000, 6000, highPass: true);

    /// <summary>A feedback echo over the whole buffer.</summary>
    public void Echo(double delay, double feedback, double mix)
    {
        var d = (int)(delay * SampleRate);
        var wet = new double[_samples.Length];
        for (var i = 0; i < _samples.Length; i++)
        {
            var j = i - d;
            var back = j >= 0 ? wet[j] : Loop ? wet[j + _samples.Length] : 0;
            wet[i] = _samples[i] + (back * feedback);
        }

        if (Loop)
        {
            // A second pass carries the echo of the end over the start.
            for (var i = 0; i < d && i < _samples.Length; i++)
            {
                wet[i] = _samples[i] + (wet[i - d + _samples.Length] * feedback);
            }
        }

        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] += (wet[i] - _samples[i]) * mix;
        }
    }

    /// <summary>Scales the buffer to the given peak and quantises it to 16-bit samples. One-shots get short fades so that they
    /// start and end on silence.</summary>
    public short[] Finish(double peak = 0.89)
    {
        var max = _samples.Max(Math.Abs);
        var scale = max > 0 ? peak / max : 0;
        var fadeIn = Loop ? 0 : (int)(0.002 * SampleRate);
        var fadeOut = Loop ? 0 : (int)(0.015 * SampleRate);
        var result = new short[_samples.Length];
        for (var i = 0; i < _samples.Length; i++)
        {
            var v = _samples[i] * scale;
            if (i < fadeIn)
            {
                v *= i / (double)fadeIn;
            }

            var fromEnd = _samples.Length - 1 - i;
            if (fromEnd < fadeOut)
            {
                v *= fromEnd / (double)fadeOut;
            }

            result[i] = (short)Math.Round(Math.Clamp(v, -1, 1) * short.MaxValue);
        }

        return result;
    }
}
