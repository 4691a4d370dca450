/*
 * Pairs routes and data for four calls: time sync, plain account binding, user update and
 * appsflyer info. Time sync is a GET on a route of its own; the other three POST to one "/user/"
 * route, where the action text in the input tells them apart.
 */
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

public sealed class SyncTimeAPIOperation() : VrelAPIOperation("/kyx/sync_time/" + Client.CurrentUid, GET);

public sealed class SyncTimeAPIInput
{
}

public sealed class SyncTimeAPIOutput : VrelAPIOutput
{
    public long utc_time;
}

public sealed class PureBindSnsAccountAPIOperation() : VrelAPIOperation("/user/" + Client.CurrentUid, POST);

public sealed class PureBindSnsAccountAPIInput : VrelAPIInput
{
    public string action = "bind_sns_account";
    public string? sns_name;
    public string? auth_token;
}

public sealed class PureBindSnsAccountAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
}

public sealed class UpdateCurrentUserAPIOperation() : VrelAPIOperation("/user/" + Client.CurrentUid, POST);

public sealed class UpdateCurrentUserAPIInput : VrelAPIInput
{
    public string action = "update_user";
    public VrelUser? user;
}

public sealed class UpdateCurrentUserAPIOutput : VrelAPIOutput
{
    public VrelUser? user;
}

public sealed class AppflyerAPIOperation() : VrelAPIOperation("/user/" + Client.CurrentUid, POST);

public sealed class AppflyerAPInput : VrelAPIInput
{
    public string action = "update_appsflyer_info";
    public string? appsflyer_info;
}

/// <summary>
/// Has no VrelAPIOutput base, unlike the other outputs here, so it can't be used where that type is
/// required.
/// </summary>
public sealed class AppflyerAPOutput
{
}
