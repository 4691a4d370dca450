using System.Reflection;

namespace Spotters.Game.Common;

public static class EnumHelper
{
    /// <summary>The first <typeparamref name="TAttribute"/> on the enumeration member named by <paramref name="value"/>, or null.</summary>
    public static TAttribute? GetAttributeOfType<TAttribute>(this Enum value)
        where TAttribute : Attribute
    {
        ArgumentNullException.ThrowIfNull(value);

        // A value that names no single member (an undefined number, a flag combination) has none.
        var member = value.GetType().GetMember(value.ToString()).FirstOrDefault();
        return member?.GetCustomAttribute<TAttribute>(inherit: false);
    }
}
