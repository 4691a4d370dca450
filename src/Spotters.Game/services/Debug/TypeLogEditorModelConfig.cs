using System.ComponentModel;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Services.Debug;

public enum UtilsLogType
{
    [Description("Default")]
    Default = 0,

    [Description("Scoreboard")]
    Scoreboard = 1,

    [Description("Game flow")]
    Game = 2,

    [Description("Play screen")]
    PlayScreenDialog = 3,

    [Description("Shop")]
    ShopDialog = 4,

    [Description("Player record")]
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
        // Only a type's own name counts: Enum.TryParse would take "3" or " Game" too.
        if (Array.IndexOf(Enum.GetNames<UtilsLogType>(), tag) < 0)
            return true;
        return GetLogEditorModel(Enum.Parse<UtilsLogType>(tag))?.Show != false;
    }

    private static string Describe(UtilsLogType type) => type.GetAttributeOfType<DescriptionAttribute>()?.Description ?? type.ToString();
}
