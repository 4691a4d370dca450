using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

// Usage: Spotters.SaveKillChild <folder> <levels>
// Loads the record in <folder> (or starts one), then saves a new generation of it again and again, printing
// "saved N" after each save has returned, until it is killed.
if (args.Length != 2 || !int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var levels))
{
    Console.Error.WriteLine("usage: Spotters.SaveKillChild <folder> <levels>");
    return 2;
}

const DataStore.DataTypeEnum User = DataStore.DataTypeEnum.LOCAL_USER_DATA;
var store = DataStore.Instance;
store.Initialize(args[0]);

ProgressRecord? progress = null;
ActionException? loadError = null;
store.LoadAsync<ProgressRecord>(User, (e, r) =>
{
    loadError = e;
    progress = r;
});
if (progress is null && loadError is not null && !string.Equals(loadError.Message, ActionException.ErrorMsg_SavePathNotExsit, StringComparison.Ordinal))
{
    Console.Out.WriteLine($"unreadable {loadError.Message}");
    Console.Out.Flush();
    return 3;
}

progress ??= ProgressRecord.Sample(levels);
var generation = progress.LaunchTimes;
Console.Out.WriteLine($"loaded {generation}");
Console.Out.Flush();
while (true)
{
    generation++;
    progress.LaunchTimes = generation;
    progress.Coins = generation;
    progress.Levels[generation % progress.Levels.Count].LevelPassNum = generation;
    ActionException? error = null;
    store.Save(User, progress, e => error = e);
    Console.Out.WriteLine(error is null ? $"saved {generation}" : $"failed {error.Message}");
    Console.Out.Flush();
}
