using System.Collections.Frozen;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Binding;

/// <summary>
/// The naming rule of bound objects: "Prefix_Name" binds the element kind of the prefix under the field
/// "Prefix_Name"; "BtnPro_Img_Close" binds two elements of one object. An unknown prefix stops the binding.
/// </summary>
public sealed class DefaultAutoBindRuleHelper : IAutoBindRuleHelper
{
    /// <summary>Prefix to element kind. Kinds the toolkit has no widget of its own for (standard button, slider, scroll
    /// bar, shape mask) bind as any toolkit element.</summary>
    public static readonly FrozenDictionary<string, Type> PrefixesDict = new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["Trans"] = typeof(Transform),
        ["Rect"] = typeof(RectTransform),
        ["Anim"] = typeof(Animator),
        ["Animator"] = typeof(Animator),
        ["Canvas"] = typeof(Canvas),
        ["Group"] = typeof(CanvasGroup),
        ["VGroup"] = typeof(VerticalLayoutGroup),
        ["HGroup"] = typeof(HorizontalLayoutGroup),
        ["GGroup"] = typeof(GridLayoutGroup),
        ["TGroup"] = typeof(ToggleGroup),
        ["Btn"] = typeof(UIBehaviour),
        ["BtnPro"] = typeof(UIButtonPro),
        ["NonDraw"] = typeof(NonDrawingGraphic),
        ["Img"] = typeof(Image),
        ["RImg"] = typeof(RawImage),
        ["Txt"] = typeof(Text),
        ["TMP"] = typeof(Text),
        ["Input"] = typeof(InputField),
        ["Slider"] = typeof(UIBehaviour),
        ["Mask"] = typeof(UIBehaviour),
        ["Mask2D"] = typeof(RectClip),
        ["Tog"] = typeof(Toggle),
        ["Sbar"] = typeof(UIBehaviour),
        ["SRect"] = typeof(ScrollRect),
        ["AutoScroll"] = typeof(ScrollViewAutoScroll),
        ["Drop"] = typeof(Dropdown),
        ["ProgressBar"] = typeof(ProgressBar),
        ["DILR"] = typeof(RecyclingListView),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public bool IsValidBind(Transform target, List<string> filedNames, List<Type> componentTypeNames)
    {
        var name = target.gameObject.name;
        var parts = name.Split('_');
        if (parts.Length < 2)
            return false;
        var elementName = parts[^1];
        for (var i = 0; i < parts.Length - 1; i++)
        {
            var prefix = parts[i];
            if (!PrefixesDict.TryGetValue(prefix, out var kind))
            {
                Log.Error($"{name}的命名中{prefix}不存在对应的组件类型，绑定失败");
                return false;
            }

            filedNames.Add($"{prefix}_{elementName}");
            componentTypeNames.Add(kind);
        }

        return true;
    }
}
