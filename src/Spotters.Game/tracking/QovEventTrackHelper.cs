using Spotters.Game.Data.Store;

namespace Spotters.Game.Tracker;

/// <summary>Starts behaviour events with the player's state filled in.</summary>
public static class QovEventTrackHelper
{
    /// <summary>The player record the common fields read; the game service installs it once loaded.</summary>
    public static Func<UserData?> Player { get; set; } = static () => UserDataAccess.Current;

    public static QovBehaviorEventModel Get(string eventName)
    {
        var model = new QovBehaviorEventModel(eventName);
        var tracking = TrackService.Instance;
        if (tracking.UserType is { Length: > 0 } userType)
            model.Set("user_type", userType);
        model.Set("user_eventdata_group", tracking.QovBehaviorEventGroup);
        if (Player() is { } user)
        {
            model.Set("curr_coins", user.Coins);
            model.Set("curr_character_level", user.PlayerLevel);
            model.Set("status", user.GameMode);
            model.Set("curr_chapter", user.CurChapter);
        }

        return model;
    }
}
