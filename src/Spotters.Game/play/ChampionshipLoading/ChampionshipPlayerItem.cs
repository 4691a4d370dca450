using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Play.Competition;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Play.ChampionshipLoading;

/// <summary>One seat of the bracket: an opponent pretends to search for a while, the player is there at once.</summary>
public sealed class ChampionshipPlayerItem : Behaviour
{
    public ImageLoader? _imageLoader;
    public RawImage? _playerHeadImage;
    public RectTransform? _playerHeadTrans;
    public Text? _playerName;

    public int id;

    private Action? _loadingFinishedCallback;
    private CharacterBase? _character;

    /// <summary>
    /// Draws the seats' pretend search times; a source of its own, so that the bracket does not shift the draws of
    /// the opponents that play after it.
    /// </summary>
    public static IRandomSource LoadTimeRandom { get; set; } = new SeededRandom(0xB4AC);

    public CharacterBase? Character => _character;

    /// <summary>Seconds this seat pretended to search for (0 for the player and between rounds).</summary>
    public float LoadTime { get; private set; }

    public void InitPlayerItem(CharacterBase? character, float loadTimeRangeMin, float loadTimeRangeMax, string emptyPlayerName = "", Action? loadingFinishedCallback = null)
    {
        if (character is null)
            return;
        _character = character;
        var data = character.CharacterData;
        id = data.CharacterId;
        _loadingFinishedCallback = loadingFinishedCallback;
        var colors = UIConfigService.Instance.ColorSetting;
        if (_playerName is not null)
            _playerName.color = data.IsSelfPlayer ? colors.ChampionshipSelfPlayerNameColor : colors.ChampionshipOtherPlayerNameColor;

        LoadTime = LoadTimeRandom.Range(loadTimeRangeMin, loadTimeRangeMax);
        _playerHeadImage?.gameObject.SetActive(false);
        DialogUtil.RefreshHead(_playerHeadImage, data.CharacterHead, data.CharacterId, data.SnsId, out _);
        var searches = LoadTime > 0 && !data.IsSelfPlayer;
        if (searches && _playerName is not null)
            _playerName.text = emptyPlayerName ?? string.Empty;
        MatchCards.Search(_imageLoader, searches ? LoadTime : 0, LoadFinishedCallBack);
    }

    public void LoadFinishedCallBack()
    {
        if (_character is not { } character)
            return;
        var data = character.CharacterData;
        if (_playerName is not null)
            _playerName.text = data.CharacterName;

        // Between rounds the seats are filled with nobody waiting for them.
        _loadingFinishedCallback?.Invoke();
        MatchCards.ShowHead(_playerHeadImage, _imageLoader, data);
    }

    public void ResetEmptyItem()
    {
        _imageLoader?.HideLoading();
        _playerHeadImage?.gameObject.SetActive(false);
        if (_playerName is not null)
            _playerName.text = string.Empty;
    }
}
