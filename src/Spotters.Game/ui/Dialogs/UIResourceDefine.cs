using System.Collections.Frozen;

namespace Spotters.Game.UI.Dialogs;

/// <summary>The dialog table: one row per dialog id, built once and never changed.</summary>
public static class UIResourceDefine
{
    public const string DialogPrefabFolder = "Assets/GameResources/UIPrefab/Dialogs/";
    public const string PrefabExtension = ".prefab";

    public static readonly IReadOnlyDictionary<int, UIResourceDefineData> dialogDefineDic = Build();

    /// <summary>The row of <paramref name="id"/>, or null for an id without one.</summary>
    public static UIResourceDefineData? Get(DialogID id) => dialogDefineDic.GetValueOrDefault((int)id);

    /// <summary>The template name of a dialog id: its enumerator without the prefix.</summary>
    public static string TemplateName(DialogID id)
    {
        var name = id.ToString();
        var underscore = name.IndexOf('_', StringComparison.Ordinal);
        return underscore < 0 ? name : name[(underscore + 1)..];
    }

    public static string PrefabPathOf(DialogID id) => DialogPrefabFolder + TemplateName(id) + PrefabExtension;

    private static FrozenDictionary<int, UIResourceDefineData> Build()
    {
        var rows = new Dictionary<int, UIResourceDefineData>();
        foreach (var id in Enum.GetValues<DialogID>())
        {
            if (id is DialogID.DialogID_Invaild or DialogID.DialogID_MAX)
                continue;
            var container = id == DialogID.DialogID_UICutSceneDialog ? DialogType.Container_CutScene : DialogType.Container_Dialog;
            rows[(int)id] = new UIResourceDefineData(PrefabPathOf(id), false, container);
        }

        return rows.ToFrozenDictionary();
    }
}
