namespace Spotters.Content.Sound;

/// <summary>Timbres of the synthesiser.</summary>
internal enum Voice
{
    Sine,
    Triangle,
    /// <summary>A square built from its first odd harmonics: warm, not harsh.</summary>
    Square,
    Saw,
    /// <summary>Two-operator FM, a glassy bell.</summary>
    Bell,
    /// <summary>A plucked tone: bright start that mellows.</summary>
    Pluck,
}
