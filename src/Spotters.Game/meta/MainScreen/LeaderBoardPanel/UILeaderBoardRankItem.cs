/*
 * Fills one leaderboard row from a player record: the score text is set during the call, while the
 * avatar is written by a callback handed to the leaderboard service.
 */
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Meta.LeaderBoard;

namespace Spotters.Game.Meta.MainScreen.LeaderBoardPanel;

/// <summary>An entry as a picture and a score: its built-in avatar and its shown score.</summary>
public sealed class UILeaderBoardRankItem : Behaviour
{
    public RawImage? _playerHead;
    public Text? _scoreText;

    public void RefreshItem(LeaderBoardPlayerData? playerData)
    {
        if (playerData is null)
        {
            Log.Error("[RefreshItem] playerData is null");
            return;
        }

        var head = _playerHead;
        LeaderBoardService.Instance.LoadPlayerHead(playerData.HeadId, texture =>
        {
            // The callback may run after the image is gone, so the captured reference is checked
            // first.
            if (head.Alive())
                head.texture = texture;
        });
        _scoreText?.SetText($"{playerData.PlayerViewScore}");
    }
}
