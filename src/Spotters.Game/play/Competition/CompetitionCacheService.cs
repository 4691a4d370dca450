using Spotters.Game.Common;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Play.Competition;

/// <summary>
/// The declared cache of a level's picture plan ("local_competition_cache"). The game never loads, fills or saves
/// it; it holds the time stamp and the level so a later feature can.
/// </summary>
public sealed class CompetitionCacheService : Singleton<CompetitionCacheService>
{
    public const DataStore.DataTypeEnum StoreType = DataStore.DataTypeEnum.LOCAL_COMPETITION_CACHE;

    /// <summary>UTC milliseconds of the last save.</summary>
    public long SaveTimestamp { get; set; }

    public Data.Content.LevelInfo? CachedLevelInfo { get; set; }
}
