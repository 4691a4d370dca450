/*
 * Stores three yes/no flags in the GsonObject bag and lists them in a static schema for saving.
 * The property name serves as both bag key and JSON name, so renaming a property makes values
 * saved under the old name unreadable.
 */
namespace Spotters.Game.Data.Store;

/// <summary>The guided start's flags; they move one way only.</summary>
public sealed class GuideData : GsonObject, IGsonRecord<GuideData>
{
    /// <summary>
    /// A flag missing from a file is left unset, and its getter then supplies the default: true for
    /// IsGuideUser, false for the other two.
    /// </summary>
    private static readonly GsonSchema<GuideData> s_schema = new GsonSchema<GuideData>()
        .Bool(nameof(IsGuideUser), r => r.IsGuideUser, (r, v) => r.IsGuideUser = v)
        .Bool(nameof(DifferenceGuideFinished), r => r.DifferenceGuideFinished, (r, v) => r.DifferenceGuideFinished = v)
        .Bool(nameof(FreePromptGuideFinished), r => r.FreePromptGuideFinished, (r, v) => r.FreePromptGuideFinished = v);

    public GuideData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<GuideData> GsonSchema => s_schema;

    /// <summary>True until level 1 is won.</summary>
    public bool IsGuideUser { get => GetValueTypeProperty(nameof(IsGuideUser), true); set => SetProperty(nameof(IsGuideUser), value); }

    public bool DifferenceGuideFinished { get => GetValueTypeProperty(nameof(DifferenceGuideFinished), false); set => SetProperty(nameof(DifferenceGuideFinished), value); }

    public bool FreePromptGuideFinished { get => GetValueTypeProperty(nameof(FreePromptGuideFinished), false); set => SetProperty(nameof(FreePromptGuideFinished), value); }
}
