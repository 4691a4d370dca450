using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Play.Competition;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Play.FinalEliminationLoading;

/// <summary>One player's card on the knockout match screen: an opponent pretends to search, the player is there at once.</summary>
public sealed class PlayerItem : Behaviour
{
    public const string SearchingName = "... ...";

    public Image? _bg;
    public RawImage? _playerHead;
    public ImageLoader? _imageLoader;
    public Text? _playerName;
    public RectTransform? _mask;

    private CharacterBase? _character;
    private Action? _loadingFinishedCallback;

    /// <summary>
    /// Draws the cards' pretend search times. Kept apart from the world's source so that a match screen does not
    /// shift the draws of the opponents that play after it.
    /// </summary>
    public static IRandomSource LoadTimeRandom { get; set; } = new SeededRandom(0x5EA7);

    public CharacterBase? Character => _character;

    /// <summary>Seconds the card pretended to search for (0 for the player).</summary>
    public float LoadTime { get; private set; }

    public void InitPlayerItem(CharacterBase? character, float loadTimeRangeMin, float loadTimeRangeMax, Action? loadingFinishedCallback = null)
    {
        if (character is null)
            return;
        _character = character;
        _loadingFinishedCallback = loadingFinishedCallback;
        var data = character.CharacterData;
        var self = data.IsSelfPlayer;
        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        var colors = UIConfigService.Instance.ColorSetting;
        if (_bg is not null)
            _bg.sprite = DialogArt.Load((self ? sprites.SelfPlayerInfoBoxSprite : sprites.OtherPlayerInfoBoxSprite).Path, _bg.sprite?.Border ?? default);
        if (_playerName is not null)
            _playerName.color = self ? colors.SelfPlayerNameColor : colors.OtherPlayerNameColor;

        LoadTime = LoadTimeRandom.Range(loadTimeRangeMin, loadTimeRangeMax);
        _playerHead?.gameObject.SetActive(false);
        DialogUtil.RefreshHead(_playerHead, data.CharacterHead, data.CharacterId, data.SnsId, out _);
        if (LoadTime > 0 && !self)
        {
            if (_playerName is not null)
                _playerName.text = SearchingName;
            MatchCards.Search(_imageLoader, LoadTime, LoadFinishedCallBack);
        }
        else
        {
            MatchCards.Search(_imageLoader, 0, LoadFinishedCallBack);
        }
    }

    public void LoadFinishedCallBack()
    {
        _mask?.gameObject.SetActive(false);
        _loadingFinishedCallback?.Invoke();
        if (_character is not { } character)
            return;
        var data = character.CharacterData;
        if (_playerName is not null)
            _playerName.text = data.CharacterName;
        MatchCards.ShowHead(_playerHead, _imageLoader, data);
    }
}
