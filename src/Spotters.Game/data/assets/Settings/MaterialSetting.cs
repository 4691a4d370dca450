/*
 * Gives out materials from two sources. Public fields come from the settings JSON and may be null;
 * the three effect materials are left out of the JSON and loaded through AssetManager when their
 * property is first read, then kept in a backing field.
 */
using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>The materials set in the asset, and three effect materials loaded by path on first read.</summary>
public sealed class MaterialSetting
{
    public const string UiEffectAddMaterialPath = "UIEffectMaterials/Separated/[Separated] UI-Effect-Add";
    public const string UiEffectFastBlurMaterialPath = "UIEffectMaterials/Separated/[Separated] UI-Effect-FastBlur";
    public const string UiShinyFactorMaterialPath = "UIEffectMaterials/Separated/[Separated] UI-Effect-Shiny-Factor";

    /// <summary>
    /// Filled by the property below; read it directly and it may still be null.
    /// </summary>
    [JsonIgnore]
    public MaterialAsset? _uiEffectAddMaterial;

    [JsonIgnore]
    public MaterialAsset? _uiEffectFastBlurMaterial;

    [JsonIgnore]
    public MaterialAsset? _uiShinyFactorMaterial;

    /// <summary>
    /// From here to PropOutlineMaterial the field name is itself the JSON name, so renaming one
    /// cuts it off from the asset.
    /// </summary>
    public MaterialAsset? GreyMaterial;
    public MaterialAsset? LeaderBoardSelfPlayerTMP;
    public MaterialAsset? LeaderBoardOtherPlayerTMP;
    public MaterialAsset? LeaderBoardTopOneRankMat;
    public MaterialAsset? LeaderBoardTopTwoRankMat;
    public MaterialAsset? LeaderBoardTopThreeRankMat;
    public MaterialAsset? DailyChallengeActiveProgressMat;
    public MaterialAsset? DailyChallengeDisActiveProgressMat;
    public MaterialAsset? CucolorisPropMat;
    public MaterialAsset? PropOutlineMaterial;

    /// <summary>
    /// Only a non-null result is kept, so a load that gives null is tried again on the next read.
    /// </summary>
    [JsonIgnore]
    public MaterialAsset? UiEffectAddMaterial => _uiEffectAddMaterial ??= LoadByPath(UiEffectAddMaterialPath);

    [JsonIgnore]
    public MaterialAsset? UiEffectFastBlurMaterial => _uiEffectFastBlurMaterial ??= LoadByPath(UiEffectFastBlurMaterialPath);

    [JsonIgnore]
    public MaterialAsset? UiShinyFactorMaterial => _uiShinyFactorMaterial ??= LoadByPath(UiShinyFactorMaterialPath);

    /// <summary>Ranks 1 to 3; none for others.</summary>
    public MaterialAsset? GetLeaderBoardTopThreeRankTMPMat(int rank) => rank switch
    {
        1 => LeaderBoardTopOneRankMat,
        2 => LeaderBoardTopTwoRankMat,
        3 => LeaderBoardTopThreeRankMat,
        _ => null,
    };

    /// <summary>
    /// GetMaterialPath turns the short constant into the path that is loaded.
    /// </summary>
    private static MaterialAsset? LoadByPath(string material) =>
        AssetManager.Instance.LoadKept<MaterialAsset>(GameAssetPathConst.GetMaterialPath(material));
}
