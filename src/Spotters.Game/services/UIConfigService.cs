using Spotters.Game.Common;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Services;

/// <summary>
/// The view-settings assets, each loaded through the asset manager on first use and kept. An asset that cannot be
/// loaded is asked for again on the next read; meanwhile an empty instance answers, whose look-ups show placeholders.
/// Main thread only.
/// </summary>
public sealed class UIConfigService : Singleton<UIConfigService>
{
    /// <summary>
    /// In these fields null means not loaded yet, or not loadable so far. Only Get stores an asset
    /// in them.
    /// </summary>
    private DialogSetting? _dialogSetting;
    private CommonSpriteSetting? _commonSpriteSetting;
    private ColorSetting? _colorSetting;
    private AudioSetting? _audioSettings;
    private SpriteAnimationSetting? _horCutSceneSpriteAs;
    private SpriteAnimationSetting? _verCutSceneSpriteAS;
    private MaterialSetting? _materialSetting;
    private LocalizationSetting? _localizationSetting;
    private DailyChallengePropRandomRangeSetting? _dailyChallengePropRandomRangeSetting;
    private PropIconOutlineSetting? _propIconOutlineSetting;
    private PriorityImageSetting? _priorityImageSetting;
    private AnimationCurveSetting? _animationCurveSetting;

    public DialogSetting DialogSetting => Get(ref _dialogSetting, GameAssetPathConst.DialogSettingPath);

    public CommonSpriteSetting CommonSpriteSetting => Get(ref _commonSpriteSetting, GameAssetPathConst.CommonSettingPath);

    public ColorSetting ColorSetting => Get(ref _colorSetting, GameAssetPathConst.ColorSettingPath);

    public AudioSetting AudioSettings => Get(ref _audioSettings, GameAssetPathConst.AudioSettingPath);

    /// <summary>
    /// Shares its type with VerCutSceneSpriteAS, so a swapped field or path would still compile.
    /// </summary>
    public SpriteAnimationSetting HorCutSceneSpriteAs => Get(ref _horCutSceneSpriteAs, GameAssetPathConst.HorCutSceneSpriteAsPath);

    public SpriteAnimationSetting VerCutSceneSpriteAS => Get(ref _verCutSceneSpriteAS, GameAssetPathConst.VerCutSceneSpriteAsPath);

    public MaterialSetting MaterialSetting => Get(ref _materialSetting, GameAssetPathConst.MaterialSettingPath);

    public LocalizationSetting LocalizationSetting => Get(ref _localizationSetting, GameAssetPathConst.LocalizationSettingPath);

    public DailyChallengePropRandomRangeSetting DailyChallengePropRandomRangeSetting =>
        Get(ref _dailyChallengePropRandomRangeSetting, GameAssetPathConst.DailyChallengePropRandomRangeSettingPath);

    public PropIconOutlineSetting PropIconOutlineSetting => Get(ref _propIconOutlineSetting, GameAssetPathConst.PropIconOutlineSettingPath);

    public PriorityImageSetting PriorityImageSetting => Get(ref _priorityImageSetting, GameAssetPathConst.PriorityImageSettingPath);

    public AnimationCurveSetting AnimationCurveSetting => Get(ref _animationCurveSetting, GameAssetPathConst.AnimationCurveSetting);

    /// <summary>Forgets every cached asset (a new world, or a test).</summary>
    internal void Clear()
    {
        // Drops only this service's references; a caller that kept a settings object goes on using
        // the old one.
        _dialogSetting = null;
        _commonSpriteSetting = null;
        _colorSetting = null;
        _audioSettings = null;
        _horCutSceneSpriteAs = null;
        _verCutSceneSpriteAS = null;
        _materialSetting = null;
        _localizationSetting = null;
        _dailyChallengePropRandomRangeSetting = null;
        _propIconOutlineSetting = null;
        _priorityImageSetting = null;
        _animationCurveSetting = null;
    }

    /// <summary>
    /// Takes the field by ref so that the load lands in the caller's own field; new() is needed for
    /// the fallback.
    /// </summary>
    private static T Get<T>(ref T? cache, string path)
        where T : class, new()
    {
        if (cache is not null)
            return cache;
        var loaded = AssetManager.Instance.LoadKept<T>(path);
        // The empty instance is not cached, since storing it would end the retries. Two failed
        // reads give two separate objects; once a third succeeds, the fourth returns that asset
        // without loading.
        if (loaded is null)
            return new T();
        cache = loaded;
        return loaded;
    }
}
