using Spotters.Game.Data.Assets;

namespace Spotters.Game.Services.Debug;

public enum UtilsLogType
{
    Default = 0,
    Scoreboard = 1,
    Game = 2,
    PlayScreenDialog = 3,
    ShopDialog = 4,
    UserData = 5,
    Count = 6,
}

public sealed class TypeLogEditorModel
{
    public UtilsLogType LogType { get; set; }

    public bool Show { get; set; } = true;

    public string Description { get; set; } = string.Empty;
}

/// <summary>Which tagged log lines the debug console shows: exactly one entry per log type, in type order.</summary>
public sealed class TypeLogEditorModelConfig
{
    public const string AssetPath = "Assets/GameResources/ScriptableObjects/Debug/TypeLogEditorModelConfig.asset";

    public List<TypeLogEditorModel> TypeLogConfigs { get; set; } = [];

    /// <summary>The shipped settings, made whole; every type shown when the asset cannot be read.</summary>
    public static TypeLogEditorModelConfig Load()
    {
        var config = AssetManager.Instance.LoadKept<TypeLogEditorModelConfig>(AssetPath) ?? new TypeLogEditorModelConfig();
        config.Normalize();
        return config;
    }

    /// <summary>Cuts or fills the list to one entry per type, each with its type and description.</summary>
    public void Normalize()
    {
        var count = (int)UtilsLogType.Count;
        if (TypeLogConfigs.Count > count)
            TypeLogConfigs.RemoveRange(count, TypeLogConfigs.Count - count);
        while (TypeLogConfigs.Count < count)
            TypeLogConfigs.Add(new TypeLogEditorModel());
        for (var i = 0; i < count; i++)
        {
            TypeLogConfigs[i].LogType = (UtilsLogType)i;
            TypeLogConfigs[i].Description = Describe((UtilsLogType)i);
        }
    }

    public TypeLogEditorModel? GetLogEditorModel(UtilsLogType logType) => TypeLogConfigs.Find(m => m.LogType == logType);

    /// <summary>False when the line carries a 【tag】 naming a log type whose entry is switched off.</summary>
    public bool ShouldShow(string message)
    {
        var open = message.IndexOf('【', StringComparison.Ordinal);
        var close = open >= 0 ? message.IndexOf('】', open + 1) : -1;
        if (close < 0)
            return true;
        var tag = message[(open + 1)..close];
        return !Enum.TryParse<UtilsLogType>(tag, out var type) || GetLogEditorModel(type)?.Show != false;
    }

    private static string Describe(UtilsLogType type) => type switch
    {
        UtilsLogType.Scoreboard => "Scoreboard",
        UtilsLogType.Game => "Game flow",
        UtilsLogType.PlayScreenDialog => "Play screen",
        UtilsLogType.ShopDialog => "Shop",
        UtilsLogType.UserData => "Player record",
        _ => "Default",
    };
}
