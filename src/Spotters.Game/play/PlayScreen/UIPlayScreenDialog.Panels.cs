using Spotters.Engine.Rendering;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The competitors' panels: their avatars and the rank queue.</summary>
public sealed partial class UIPlayScreenDialog
{
    /// <summary>Rank moves waiting to be played, one group a frame.</summary>
    public int QueuedRankAnims => _animQueue.Count;

    /// <summary>Plays at most one queued group of rank moves; an opponent's rise sounds unless a transition runs.</summary>
    public void RunPlayerScoreRankChangeAnim()
    {
        if (!_animQueue.TryDequeue(out var group))
            return;
        group.Play();
        ReleaseAnims(group);
        if (!group.SelfPlayerScoreRankUp && _cutScenePanel?.IsInCutSceneAnim != true)
        {
            var audio = UIConfigService.Instance.AudioSettings;
            AudioService.Instance.PlayOneShot(audio.OtherPlayerScoreRankUpAudioClip, audio.OtherPlayerScoreRankUpVolumeScale);
        }
    }

    // Moves queued for the panels just replaced (a closed screen's, a past round's) go back, and the pools hold what a rank change takes (two groups, two moves a
    // panel, room in the queue and the stacks), so even the level's first rank change makes none: about 500 B.
    private void PrepareRankMoves()
    {
        while (_animQueue.TryDequeue(out var stale))
            ReleaseAnims(stale);
        var panels = _playerLevelDifferencePanels.Count;
        if (panels == 0)
            return;
        _animQueue.EnsureCapacity(4);
        _freeAnimGroups.EnsureCapacity(4);
        _freeAnims.EnsureCapacity(4 * panels);
        while (_freeAnimGroups.Count < 2)
        {
            var group = new LevelDifferencePanelAnims();
            group.Anims.Capacity = panels;
            _freeAnimGroups.Push(group);
        }

        while (_freeAnims.Count < 2 * panels)
            _freeAnims.Push(new LevelDifferencePanelAnim(_playerLevelDifferencePanels[0], 0, false));
    }

    private LevelDifferencePanelAnim TakeAnim(LevelDifferencePanel panel, float endMoveY, bool rankUp) =>
        _freeAnims.TryPop(out var anim) ? anim.Set(panel, endMoveY, rankUp) : new LevelDifferencePanelAnim(panel, endMoveY, rankUp);

    // A played group is done with: its panels run their kept moves on their own and report to a move until it is taken again.
    private void ReleaseAnims(LevelDifferencePanelAnims group)
    {
        foreach (var anim in group.Anims)
            _freeAnims.Push(anim);
        group.Anims.Clear();
        _freeAnimGroups.Push(group);
    }

    /// <summary>A social avatar arrived: the panel of that social id shows it.</summary>
    public void OnLeaderBoardUserHeadDownloadEvent(int userId, string snsId, ITexture texture)
    {
        foreach (var panel in _playerLevelDifferencePanels)
            panel.RefreshHead(userId, snsId, texture);
    }
}
