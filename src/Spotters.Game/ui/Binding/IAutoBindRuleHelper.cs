using Spotters.Engine;

namespace Spotters.Game.UI.Binding;

/// <summary>Decides, from an object's name, which of its elements a template binds.</summary>
public interface IAutoBindRuleHelper
{
    bool IsValidBind(Transform target, List<string> filedNames, List<Type> componentTypeNames);
}
