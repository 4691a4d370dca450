/*
 * Checks that JsonAhead.Build, run on a worker thread, prepares the JSON metadata of the types
 * that start-up reads. The test copies the option sets with a modifier that records type and
 * thread, lets the worker build them, then reads the real configuration and settings files on its
 * own thread. A type recorded on the test thread was missed by the worker.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Spotters.Game.App;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Tests.Common;

public sealed class JsonAheadTests
{
    [Fact]
    public void RecordsLearntOnAWorkerLeaveNothingToLearnWhenStartUpFirstReadsThem()
    {
        // Copies of the game's options that note on which thread each type's metadata is made.
        var made = new ConcurrentQueue<(Type Type, int Thread)>();
        var sets = JsonAhead.StartupTypes.Select(s =>
        {
            // A copy can still be changed and starts without the metadata already cached by the
            // game's options, so types made by earlier tests cannot hide a gap.
            var copy = new JsonSerializerOptions(s.Options);
            copy.TypeInfoResolver = copy.TypeInfoResolver!.WithAddedModifier(t => made.Enqueue((t.Type, Environment.CurrentManagedThreadId)));
            copy.MakeReadOnly();
            return (Options: copy, s.Types);
        }).ToList();

        // Waiting for the worker to end before reading keeps the two phases apart.
        var worker = new Thread(() => JsonAhead.Build(sets));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), "the worker did not finish");
        Assert.NotEmpty(made);

        // What start-up reads first: the shipped remote configuration and settings assets, whole.
        var root = GameHost.RepositoryRoot;
        // The sets are used by position: the first reads the remote configuration, the second the
        // settings assets. Reordering JsonAhead.StartupTypes would break this.
        JsonSerializer.Deserialize<VrelRemoteConfig>(File.ReadAllText(Path.Combine(root, "src/Spotters.Server/Backend/remote_config.json")), sets[0].Options);
        var settings = Path.Combine(root, "Assets/GameResources/ScriptableObjects/ViewSettings");
        foreach (var (file, type) in new[] { ("AudioSetting.asset", typeof(AudioSetting)), ("ColorSetting.asset", typeof(ColorSetting)), ("CommonSpriteSetting.asset", typeof(CommonSpriteSetting)), ("MaterialSetting.asset", typeof(MaterialSetting)), ("StartUpPoolConfig.asset", typeof(ObjectStartUpPoolConfig)) })
            Assert.NotNull(JsonSerializer.Deserialize(File.ReadAllText(Path.Combine(settings, file)), type, sets[1].Options));

        var here = Environment.CurrentManagedThreadId;
        // The failure message names the types, which are the ones to add to the startup list.
        var late = made.Where(m => m.Thread == here).Select(m => m.Type.Name).Distinct().ToList();
        Assert.True(late.Count == 0, $"learnt only when first read: {string.Join(", ", late)}");
    }
}
