/*
 * Loads the picture for one avatar id, draws the selection mark and arms the tap area, all from
 * Init. A tap stores the id in the user data and reports it to both trackers, but does not redraw
 * the mark. The profile dialog does that for its items when the user data announces the change.
 */
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;

namespace Spotters.Game.Meta.Setting;

/// <summary>One built-in avatar of the profile dialog: a tap makes it the player's avatar.</summary>
public sealed class PlayerHeadItem : Behaviour
{
    public NonDrawingGraphic? _button;
    public RawImage? _head;
    public Switcher? _selectSwitcher;

    public int HeadId { get; private set; }

    public bool IsSelected => _selectSwitcher?.IsOn == true;

    public void Init(int headId)
    {
        HeadId = headId;
        LeaderBoardService.Instance.LoadPlayerHead(headId, head =>
        {
            // The picture may arrive after the dialog has destroyed this item, so the target is
            // checked when the callback runs.
            if (_head.Alive())
                _head!.texture = head;
        });
        RefreshSelect();
        _button?.onClick = _ => OnClicked();
    }

    /// <summary>
    /// Without user data the selected id counts as 0, so avatar 0 shows as chosen.
    /// </summary>
    public void RefreshSelect() => RefreshSelect(GameService.Instance.UserData?.PlayerHeadId ?? 0);

    public void RefreshSelect(int selectedHeadId) => RefreshSelect(selectedHeadId == HeadId);

    public void RefreshSelect(bool selected) => _selectSwitcher?.IsOn = selected;

    public void OnClicked()
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        user.SetPlayerHeadId(HeadId);
        QovEventTrackHelper.Get(QovEventNameConstant.EditProfile).EditProfile(HeadId).Send();
        TrackService.Instance.ChangeUserIcon(HeadId);
    }
}
