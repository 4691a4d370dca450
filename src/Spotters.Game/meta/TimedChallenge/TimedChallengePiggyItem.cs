/*
 * Derives the pot's look from the timed challenge's state and its coin count, then switches on the
 * one matching state object. RefreshItem does all the work and has to be called again after either
 * value changes. State and Label only report what the last refresh left behind.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The day's pot on the map: empty, filling, full or claimed, with its label.</summary>
public sealed class TimedChallengePiggyItem : Behaviour
{
    public const string PotFormat = "<size=120%><sprite=4></size>  {0}";
    public const string ClaimedText = "Claimed";

    /// <summary>
    /// Parsed once, so a refresh only fills in the number.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_potFormat = System.Text.CompositeFormat.Parse(PotFormat);

    public enum PiggyState
    {
        Default = 0,
        Ongoing = 1,
        Success = 2,
        Claimed = 3,
    }

    public RectTransform? _defaultState;
    public RectTransform? _ongoingState;
    public RectTransform? _successState;
    public RectTransform? _claimedState;
    public RectTransform? _infoTrans;
    public Text? _infoContentTMP;
    public PiggyState _piggyState = PiggyState.Default;

    public PiggyState State => _piggyState;

    /// <summary>
    /// Empty while the info object is switched off, even though the text component still holds a
    /// string.
    /// </summary>
    public string Label => _infoTrans is { } t && t.gameObject.activeSelf ? _infoContentTMP?.text ?? string.Empty : string.Empty;

    /// <summary>
    /// Without player data the previous look stays untouched.
    /// </summary>
    public void RefreshItem()
    {
        if (GameService.Instance.UserData?.TimedChallengeData is not { } timed)
            return;
        var pot = timed.TimedChallengeProgressData.PiggyRankCoinNum;
        var state = timed.TimedChallengeState;
        // The empty pot is tested first, so it overrides Ongoing and Successful but not Claimed. A
        // pot of 0 while ongoing gives Default, a pot of 50 gives Ongoing, and a claimed challenge
        // shows Claimed whatever the pot holds. A state matched by no branch keeps the previous
        // look.
        if (state != TimedChallengeState.Claimed && pot == 0)
            _piggyState = PiggyState.Default;
        else if (state == TimedChallengeState.Ongoing)
            _piggyState = PiggyState.Ongoing;
        else if (state == TimedChallengeState.Successful)
            _piggyState = PiggyState.Success;
        else if (state == TimedChallengeState.Claimed)
            _piggyState = PiggyState.Claimed;

        _defaultState?.gameObject.SetActive(_piggyState == PiggyState.Default);
        _ongoingState?.gameObject.SetActive(_piggyState == PiggyState.Ongoing);
        _successState?.gameObject.SetActive(_piggyState == PiggyState.Success);
        _claimedState?.gameObject.SetActive(_piggyState == PiggyState.Claimed);
        _infoTrans?.gameObject.SetActive(_piggyState != PiggyState.Default);
        // In Default this still writes a pot of 0, which stays unseen because the info object was
        // just hidden.
        _infoContentTMP?.text = _piggyState == PiggyState.Claimed ? ClaimedText : string.Format(CultureInfo.InvariantCulture, s_potFormat, pot);
    }
}
