/*
 * Renders the catalog's clips to WAV bytes, then writes them and a JSON manifest under the output
 * folder. Generate calls Render for each clip, which runs the clip's drawing method on its own
 * Synth and finishes the buffer into samples.
 */
using System.Text.Json;
using Spotters.Content.Art;

namespace Spotters.Content.Sound;

/// <summary>Synthesises every clip of the audio settings into 16-bit mono WAV files and writes the audio manifest.</summary>
public static class SoundGenerator
{
    public const string Folder = "Audio";
    public const string ManifestPath = "Audio/audio_manifest.json";

    /// <summary>The clip fields in the settings' order.</summary>
    public static IReadOnlyList<string> ClipNames => [.. AudioCatalog.Clips.Select(c => c.Field)];

    /// <summary>The samples of one clip, made from the seed.</summary>
    public static short[] Render(string field, int seed)
    {
        // Single throws InvalidOperationException when the name is unknown or listed twice.
        var def = AudioCatalog.Clips.Single(c => string.Equals(c.Field, field, StringComparison.Ordinal));
        // Seeding by clip name keeps a clip's noise independent of the other clips and of the
        // order in which they are rendered.
        var synth = new Synth(def.Seconds, def.Loop, SeededRandom.For(seed, def.Field));
        def.Make(synth);
        return synth.Finish();
    }

    public static int Generate(string outDir, int seed)
    {
        var dir = Path.Combine(outDir, Folder);
        Directory.CreateDirectory(dir);
        var clips = AudioCatalog.Clips;
        var files = new byte[clips.Count][];
        // Each pass fills only its own slot, so no lock is needed. Files are written once every
        // clip has been rendered.
        Parallel.For(0, clips.Count, i => files[i] = Wav.Write(Render(clips[i].Field, seed), Synth.SampleRate));
        for (var i = 0; i < clips.Count; i++)
        {
            File.WriteAllBytes(Path.Combine(dir, clips[i].Field + ".wav"), files[i]);
        }

        using var stream = new MemoryStream();
        // The writer must be disposed before the newline is added, because disposing flushes its
        // buffered JSON into the stream.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteNumber("seed", seed);
            json.WriteNumber("sampleRate", Synth.SampleRate);
            json.WriteStartArray("clips");
            foreach (var c in clips)
            {
                json.WriteStartObject();
                json.WriteString("field", c.Field);
                // The path is built from the resource root, not outDir, so the manifest does not
                // depend on where it was written.
                json.WriteString("path", $"{ArtGenerator.ResourceRoot}/{Folder}/{c.Field}.wav");
                json.WriteString("volumeField", c.VolumeField);
                json.WriteNumber("volumeScale", c.VolumeScale);
                json.WriteNumber("seconds", Math.Round(c.Seconds, 4));
                json.WriteBoolean("loop", c.Loop);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        File.WriteAllBytes(Path.Combine(outDir, ManifestPath), stream.ToArray());
        return clips.Count;
    }
}
