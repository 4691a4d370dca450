using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Services.Debug;

/// <summary>
/// The debug switches: a master switch and seven that change addresses, logging and the clock. The shipped game never
/// loads the list, so every switch reads false. A test build calls <see cref="InitDebugService"/> to read them from
/// the preferences key "key_debug_save_model".
/// </summary>
public sealed class DebugService : Singleton<DebugService>
{
    public const string DEBUG_SAVE_MODEL_KEY = PlayerPrefsKeys.DebugSaveModel;

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    private List<DebugConfigModel>? debugConfigList;
    private GameObject? _gmEnter;
    private GameObject? _gmButton;

    public int DebugImageId { get; set; }

    public List<int> DebugImageIdList { get; } = [];

    public bool IsListLoaded => debugConfigList is not null;

    public bool IsDebug
    {
        get => IsDebugModelEnable(DebugName.IsDebug);
        set => SetConfig(DebugName.IsDebug, value);
    }

    public bool IsDevServer
    {
        get => IsDebug && IsDebugModelEnable(DebugName.DevServer);
        set => SetConfig(DebugName.DevServer, value);
    }

    public bool IsLogEvent
    {
        get => IsDebug && IsDebugModelEnable(DebugName.LogEvent);
        set => SetConfig(DebugName.LogEvent, value);
    }

    public bool IsLocalTime
    {
        get => IsDebug && IsDebugModelEnable(DebugName.LocalTime);
        set => SetConfig(DebugName.LocalTime, value);
    }

    public bool IsEditorQovBehaviorLog
    {
        get => IsDebug && IsDebugModelEnable(DebugName.EditorQovBehaviorLog);
        set => SetConfig(DebugName.EditorQovBehaviorLog, value);
    }

    public bool IsEditorUmengEventLog
    {
        get => IsDebug && IsDebugModelEnable(DebugName.EditorUmengEventLog);
        set => SetConfig(DebugName.EditorUmengEventLog, value);
    }

    public bool IsAssetDevServer
    {
        get => IsDebug && IsDebugModelEnable(DebugName.AssetDevServer);
        set => SetConfig(DebugName.AssetDevServer, value);
    }

    public bool IsConfigAssetDevServer
    {
        get => IsDebug && IsDebugModelEnable(DebugName.ConfigDevServer);
        set => SetConfig(DebugName.ConfigDevServer, value);
    }

    /// <summary>The parent object of the debug window, found once in the loaded scenes.</summary>
    public GameObject? GMEnter => _gmEnter.Alive() ? _gmEnter : _gmEnter = World.Current.FindObjectOfType<DebugWindow>(includeInactive: true)?.transform.parent?.gameObject;

    public GameObject? GMButton => _gmButton.Alive() ? _gmButton : _gmButton = World.Current.FindObjectOfType<GMButton>(includeInactive: true)?.gameObject;

    /// <summary>The built-in list: every switch, off.</summary>
    public static List<DebugConfigModel> DefaultDebugConfigList() =>
    [
        new() { debugName = DebugName.IsDebug, description = "Master switch: console log, GM entry, debug pictures" },
        new() { debugName = DebugName.DevServer, description = "Backend development address" },
        new() { debugName = DebugName.LogEvent, description = "Log tracking events" },
        new() { debugName = DebugName.LocalTime, description = "Device clock instead of server time" },
        new() { debugName = DebugName.EditorQovBehaviorLog, description = "Log behaviour events" },
        new() { debugName = DebugName.EditorUmengEventLog, description = "Log counter analytics" },
        new() { debugName = DebugName.AssetDevServer, description = "Pictures from the development root" },
        new() { debugName = DebugName.ConfigDevServer, description = "Configuration from the development root" },
    ];

    public bool IsDebugModelEnable(DebugName name)
    {
        if (debugConfigList is null)
            return false;
        foreach (var model in debugConfigList)
        {
            if (model.debugName == name)
                return model.isDebug;
        }

        return false;
    }

    /// <summary>Reads the list from the preferences, or stores the built-in one there when none is kept.</summary>
    public void InitDebugService()
    {
        var text = PlayerPrefsHelper.GetValue(DEBUG_SAVE_MODEL_KEY, string.Empty, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            debugConfigList = DefaultDebugConfigList();
            PlayerPrefsHelper.SetValue(DEBUG_SAVE_MODEL_KEY, Serialize(), string.Empty);
            return;
        }

        try
        {
            debugConfigList = JsonSerializer.Deserialize<List<DebugConfigModel>>(text, s_json) ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"[DebugService] unreadable switch list, all switches off: {e.Message}");
            debugConfigList = [];
        }
    }

    /// <summary>Shows the GM entry and button exactly when the master switch is on.</summary>
    public void InitDebugEnter()
    {
        SetActiveEx(GMEnter, IsDebug);
        SetActiveEx(GMButton, IsDebug);
    }

    public void CloseGMDialog() => SetActiveEx(GMEnter, false);

    public void SetConfig(DebugName name, bool value)
    {
        debugConfigList ??= [];
        var entry = debugConfigList.Find(m => m.debugName == name);
        if (entry is not null)
            entry.isDebug = value;
        else
            debugConfigList.Add(new DebugConfigModel { debugName = name, isDebug = value });
        PlayerPrefsHelper.SetValue(DEBUG_SAVE_MODEL_KEY, Serialize(), string.Empty);
        PlayerPrefsHelper.SaveToDisk(true);
    }

    /// <summary>Back to the shipped state: no list, every switch off.</summary>
    internal void Reset() => debugConfigList = null;

    private static void SetActiveEx(GameObject? go, bool active)
    {
        if (go is not null && go.activeSelf != active)
            go.SetActive(active);
    }

    private string Serialize() => JsonSerializer.Serialize(debugConfigList, s_json);
}
