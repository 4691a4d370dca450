/*
 * Attaches to the Facebook service's login and picture-download events in Init, and both lead back
 * to RefreshItem, which works out the whole look from the service and the user data. The item
 * stores neither login state nor user choice, so RefreshItem can be called again at need. The
 * profile dialog calls Init when it is set up, RefreshItem when the avatar changes and OnRecycle
 * when it is put away. OnRecycle must follow Init, because the service's events hold the item's
 * handlers until then.
 */
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Meta.Social;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.Setting;

/// <summary>
/// The social-picture choice of the profile dialog. Logged in, it shows the player's social picture (or its loading
/// mark) and a tap chooses it; logged out, a tap starts the login, whose result is told in a tip.
/// </summary>
public sealed class PlayerFBHeadItem : Behaviour
{
    public const string SuccessTip = "Successfully connected to Facebook!";
    public const string FailureTip = "Facebook binding failed. Authentication error.";

    public NonDrawingGraphic? _button;
    public RawImage? _head;
    public Switcher? _selectSwitcher;
    public RectTransform? _loadingHead;
    public RectTransform? _loginedTag;
    public RectTransform? _loginHint;

    /// <summary>
    /// True while the two service handlers are attached, so a repeated Init does not attach them
    /// twice and a repeated OnRecycle does not detach them again.
    /// </summary>
    private bool _listening;

    public bool IsSelected => _selectSwitcher?.IsOn == true;

    public bool IsLoadingHead => _loadingHead?.gameObject.activeSelf == true;

    public bool IsHeadShown => _head?.gameObject.activeSelf == true;

    public void Init()
    {
        if (!_listening)
        {
            FacebookService.Instance.onFacebookLoginCallback += OnLoginResult;
            FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnHeadDownloaded;
            _listening = true;
        }

        _button?.onClick = _ => OnFBButtonClicked();
        RefreshItem();
    }

    /// <summary>
    /// Picks one of three looks: logged in with a picture shows picture and badge, logged in
    /// without one shows the spinner, logged out shows the login hint.
    /// </summary>
    public void RefreshItem()
    {
        var user = GameService.Instance.UserData;
        if (FacebookService.Instance.IsLoggedIn)
        {
            var head = FacebookService.Instance.GetFBHead(0, user?.FaceBookSnsId, true, false);
            if (head is not null)
                _head?.texture = head;
            _head?.gameObject.SetActive(head is not null);
            _loadingHead?.gameObject.SetActive(head is null);
            _loginedTag?.gameObject.SetActive(head is not null);
            _loginHint?.gameObject.SetActive(false);
        }
        else
        {
            _head?.gameObject.SetActive(false);
            _loadingHead?.gameObject.SetActive(false);
            _loginedTag?.gameObject.SetActive(false);
            _loginHint?.gameObject.SetActive(true);
        }

        // Follows the stored avatar id and not the login; without user data the mark is off.
        _selectSwitcher?.IsOn = user?.PlayerHeadId == DialogUtil.NoHead;
    }

    public void OnFBButtonClicked()
    {
        if (FacebookService.Instance.IsLoggedIn)
        {
            GameService.Instance.UserData?.SetPlayerHeadId(DialogUtil.NoHead);
            RefreshItem();
            return;
        }

        QovEventTrackHelper.Get(QovEventNameConstant.ClickFbButton).ClickFbButton().Send();
        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
    }

    public void OnRecycle()
    {
        // HasInstance is asked first so that teardown does not go through Instance when the
        // service is absent.
        if (_listening && FacebookService.HasInstance)
        {
            FacebookService.Instance.onFacebookLoginCallback -= OnLoginResult;
            FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
        }

        _listening = false;
        _button?.onClick = null;
    }

    protected override void OnDestroy()
    {
        OnRecycle();
        base.OnDestroy();
    }

    private void OnLoginResult(bool success)
    {
        if (success)
        {
            DialogUtil.ShowTips(SuccessTip);
            // A login also chooses the social picture; this comes before RefreshItem, which reads
            // the id for the selection mark.
            GameService.Instance.UserData?.SetPlayerHeadId(DialogUtil.NoHead);
        }
        else
        {
            DialogUtil.ShowTips(FailureTip);
        }

        RefreshItem();
    }

    private void OnHeadDownloaded(int userId, string snsId, ITexture head)
    {
        // The event names the user whose picture arrived; a picture for somebody else leaves this
        // item as it is.
        if (string.Equals(snsId, GameService.Instance.UserData?.FaceBookSnsId, StringComparison.Ordinal))
            RefreshItem();
    }
}
