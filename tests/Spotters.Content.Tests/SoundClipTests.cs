/*
 * Tests the synthesised sound clips in two ways: by rendering them afresh from a fixed seed, and
 * by reading the committed WAV files through the manifest that lists them. RepoFiles turns the
 * manifest's resource paths into files on disk. A last test covers the WAV reader and writer
 * themselves.
 */
using System.Text.Json;
using Spotters.Content.Sound;

namespace Spotters.Content.Tests;

public sealed class SoundClipTests
{
    private const int Seed = 6;

    public static TheoryData<string> Clips() => [.. SoundGenerator.ClipNames];

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipIsAudibleAndStaysBelowFullScale(string clip)
    {
        var samples = SoundGenerator.Render(clip, Seed);
        // The cast to int comes before Abs, because Math.Abs on short.MinValue throws an overflow
        // exception.
        var peak = samples.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        // The limit is 32767 x 0.95 = 31128.65, so a peak of 31128 passes and 31129 fails.
        Assert.True(peak < short.MaxValue * 0.95, $"{clip} peaks at {peak}");
        Assert.True(rms > 1000, $"{clip} is nearly silent (rms {rms:F0})");
    }

    [Fact]
    public void TheAudioSettingsHaveAllTwentySixClipsCommittedAsPlayableWav()
    {
        var manifest = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(RepoFiles.GameResources, SoundGenerator.ManifestPath))).RootElement;
        var clips = manifest.GetProperty("clips").EnumerateArray().ToList();
        Assert.Equal(26, clips.Count);
        // The order counts as well as the names: the manifest must list the clips as ClipNames
        // does.
        Assert.Equal(SoundGenerator.ClipNames, clips.Select(c => c.GetProperty("field").GetString()!).ToList());
        foreach (var clip in clips)
        {
            var (rate, samples) = Wav.Read(File.ReadAllBytes(RepoFiles.Resolve(clip.GetProperty("path").GetString()!)));
            Assert.Equal(22050, rate);
            // Both lengths are rounded to two decimals before they are compared.
            Assert.Equal(clip.GetProperty("seconds").GetDouble(), samples.Length / (double)rate, 2);
            Assert.True(samples.Max(s => Math.Abs((int)s)) < short.MaxValue, $"{clip} clips");
            var scale = clip.GetProperty("volumeScale").GetDouble();
            Assert.InRange(scale, 0.01, 1);
        }
    }

    [Theory]
    [InlineData("MainBGM")]
    [InlineData("LevelBGM")]
    [InlineData("FireworksLoopAudioClip")]
    public void LoopsJoinTheirEndToTheirStartWithoutAStep(string clip)
    {
        var s = SoundGenerator.Render(clip, Seed);
        // The largest jump between neighbouring samples inside the clip is the yardstick: going
        // from the last sample back to the first may not exceed it.
        var largestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"{clip} jumps by {Math.Abs(s[0] - s[^1])} at the loop point");
    }

    [Fact]
    public void TheSameSeedSynthesisesTheSameSamplesAndTheSeedIsUsed()
    {
        Assert.Equal(SoundGenerator.Render("FindSuccessfulAudioClip", Seed), SoundGenerator.Render("FindSuccessfulAudioClip", Seed));
        Assert.Equal(SoundGenerator.Render("FireworksLoopAudioClip", Seed), SoundGenerator.Render("FireworksLoopAudioClip", Seed));
        // A clip whose samples depend on the seed is needed here.
        Assert.NotEqual(SoundGenerator.Render("FireworksLoopAudioClip", Seed), SoundGenerator.Render("FireworksLoopAudioClip", Seed + 1));
    }

    [Fact]
    public void WavRoundTripsAndRefusesOtherFiles()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234];
        var (rate, back) = Wav.Read(Wav.Write(samples, 22050));
        Assert.Equal(22050, rate);
        Assert.Equal(samples, back);
        // Forty-four zero bytes are as long as a plain WAV header but lack its RIFF tag.
        Assert.Throws<FormatException>(() => Wav.Read(new byte[44]));
        // Six 16-bit samples need 12 data bytes, so a cut at 50 bytes ends inside the data.
        var truncated = Wav.Write(samples, 22050)[..50];
        Assert.Throws<FormatException>(() => Wav.Read(truncated));
    }
}
