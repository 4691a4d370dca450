namespace Spotters.Content.Sound;

/// <summary>One clip of the audio settings: its field, its volume field with a suggested scale, its length and how it is made.</summary>
internal sealed record AudioClipDef(string Field, string VolumeField, double VolumeScale, double Seconds, bool Loop, Action<Synth> Make);
