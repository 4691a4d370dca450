using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Services.Debug;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Services;

/// <summary>
/// The game's clock: UTC milliseconds that follow the server once a synchronisation succeeded and run on the frame
/// clock in between, the game's local time (UTC plus an offset fixed at the first synchronisation ever), and the
/// day-change event, raised only once the run has synchronised.
/// </summary>
public sealed class GameTimeService : MonoSingleton<GameTimeService>, IRecordClock
{
    public static readonly float SYNC_SERVER_TIME_INTERVAL_IN_SECONDS = 300f;

    public const float DefaultCheckStrideDay = 60f;
    public const float CheckStrideDayAfterChange = 3600f;

    public float CHECK_STRIDE_DAY = DefaultCheckStrideDay;

    // Seconds since start-up as a double: a float loses the milliseconds after a few hours.
    private double lastUpdateTime;
    private double lastSyncTime;
    private double leadTime;
    private float _syncServerIntervalTime;
    private float _checkStrideDay;
    private long _lastCheckStrideDayTime;
    private bool _syncTimeSucc;
    private bool _anchored;
    private long _currentUTCMilliSeconds = -1;

    public event Action? onStrideDay;

    /// <summary>The device's UTC clock until the first anchoring (and always with local time on); then the anchored clock.</summary>
    public long CurrentUTCMilliSeconds
    {
        get => !_anchored || DebugService.Instance.IsLocalTime ? TimeUtils.GetTimestamp() : _currentUTCMilliSeconds;
        set => _currentUTCMilliSeconds = value;
    }

    public long CurrentLocalMilliSeconds => CurrentUTCMilliSeconds + CommonDataHelper.GameUtcTimeOffset;

    public bool SyncTimeSucc => DebugService.Instance.IsLocalTime || _syncTimeSucc;

    /// <summary>Device UTC minus server UTC at the last successful synchronisation.</summary>
    public double LeadTime => leadTime;

    /// <summary>True once the day checks run (the first successful synchronisation of the run).</summary>
    public bool IsCheckingStrideDay => _lastCheckStrideDayTime != 0;

    private double EngineTime => World.Time.RealtimeSinceStartup;

    /// <summary>After a successful sign-in.</summary>
    public void InitService()
    {
        lastSyncTime = TimeUtils.GetTimestamp();
        lastUpdateTime = EngineTime;
        _anchored = true;
        SyncTime();
    }

    /// <summary>Re-anchors on the device clock corrected by the last lead, then asks the server.</summary>
    public void SyncTime()
    {
        lastSyncTime = TimeUtils.GetTimestamp() - leadTime;
        lastUpdateTime = EngineTime;
        _anchored = true;
        UpdateCurrentUTCMilliSeconds();
        // An offline run asks nobody, even with a user cached by an earlier run.
        if (string.IsNullOrEmpty(VrelUserInfoCache.Instance.CurrentUser.user_id) || SpottersApp.Launch.Offline)
            return;
        if (DebugService.Instance.IsLocalTime)
        {
            if (_lastCheckStrideDayTime == 0)
                _lastCheckStrideDayTime = CurrentLocalMilliSeconds;
            return;
        }

        Client.SyncTime(output => OnSyncTimeSucc(output.utc_time), error => Log.Warning($"[GameTimeService] sync failed: {error}"));
    }

    public void UpdateCurrentUTCMilliSeconds() =>
        _currentUTCMilliSeconds = (long)(lastSyncTime + ((EngineTime - lastUpdateTime) * 1000));

    internal void OnSyncTimeSucc(long utcTime)
    {
        _syncTimeSucc = true;
        if (CommonDataHelper.GameUtcTimeOffset == 0)
            CommonDataHelper.GameUtcTimeOffset = TimeUtils.GetLocalTimeMilliSeconds() - utcTime;
        lastSyncTime = utcTime;
        lastUpdateTime = EngineTime;
        leadTime = TimeUtils.GetTimestamp() - utcTime;
        _anchored = true;
        UpdateCurrentUTCMilliSeconds();
        if (_lastCheckStrideDayTime == 0)
            _lastCheckStrideDayTime = CurrentLocalMilliSeconds;
    }

    /// <summary>Raises the day change as a day check would (tests of the listeners).</summary>
    internal void RaiseStrideDay() => onStrideDay?.Invoke();

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        _syncServerIntervalTime += dt;
        if (_syncServerIntervalTime >= SYNC_SERVER_TIME_INTERVAL_IN_SECONDS)
        {
            _syncServerIntervalTime = 0;
            SyncTime();
        }

        if (_anchored)
            UpdateCurrentUTCMilliSeconds();

        _checkStrideDay += dt;
        if (_checkStrideDay >= CHECK_STRIDE_DAY)
        {
            _checkStrideDay = 0;
            CheckStrideDay();
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause)
            SyncTime();
    }

    private void CheckStrideDay()
    {
        if (_lastCheckStrideDayTime == 0)
            return;
        var now = CurrentLocalMilliSeconds;
        if (TimeUtils.IsSameDay(now, _lastCheckStrideDayTime))
        {
            if (TimeUtils.GetDaySurplusTime(now).TotalSeconds < CHECK_STRIDE_DAY)
                CHECK_STRIDE_DAY /= 2;
        }
        else
        {
            CHECK_STRIDE_DAY = CheckStrideDayAfterChange;
            onStrideDay?.Invoke();
        }

        _lastCheckStrideDayTime = now;
    }
}
