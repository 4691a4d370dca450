namespace Spotters.Game.Common;

/// <summary>Marks a settings field that the designers' editor shows but does not let them change. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}
