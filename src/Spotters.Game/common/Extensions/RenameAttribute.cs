namespace Spotters.Game.Common;

/// <summary>The label and its colour that the designers' editor shows for a field instead of its name. No run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RenameAttribute : Attribute
{
    public RenameAttribute(string name, string htmlColor = "#000000")
    {
        this.name = name;
        this.htmlColor = htmlColor;
    }

    public string name { get; }

    public string htmlColor { get; }
}
