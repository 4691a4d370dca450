using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>
/// The map's full-screen background, given back while a level's screens hide the map and back before the map shows
/// again. The texture is the map's largest of its own; the screens of a level cover the map for minutes, and every
/// megabyte counts while a level plays. It goes once a list has been drawn with the map under a level screen's
/// opaque background (no holder keeps it: the screen's template never had it). It comes back, decoded off the main
/// thread and uploaded in a frame of its own, as soon as anything but a level screen is on top (the result screens,
/// the quit confirmation, a notice): those show for a while before the map does. Should a list about to be drawn
/// show the map without it all the same, it is read there and then and the list is built again, so no frame draws
/// the map without its background.
/// </summary>
public sealed class MapBackground : Behaviour, IDrawListCheck
{
    public const string BackgroundPath = "Assets/GameResources/Art/Map/main_bg.png";

    public Image? _image;

    private Asset? _handle;
    private bool _shown;
    private bool _leaving;
    private UIRoot? _root;

    /// <summary>The texture is on the device and drawn.</summary>
    public bool IsShown => _shown;

    /// <summary>The background texture held, or null while it is given back (or still being read).</summary>
    public ITexture? Texture => _shown ? _handle?.GetAsset<ITexture>() : null;

    /// <summary>Times the texture was given back, and times it had to be read in the frame the map showed.</summary>
    public int Releases { get; private set; }

    public int SyncRestores { get; private set; }

    /// <summary>Off, the texture is read only when the map shows again (in that frame): a test's way to the fallback.</summary>
    internal bool ReadAhead { get; set; } = true;

    /// <summary>A screen's full-size image of the map's background, which this loads and gives back: the screen's
    /// template keeps no texture of it. Off until <see cref="Show"/>.</summary>
    public static MapBackground Build(string name, RectTransform parent)
    {
        var image = UIFactory.Image(name, parent, null, Color.White);
        image.rectTransform.Stretch();
        image.enabled = false;
        var background = image.gameObject.AddComponent<MapBackground>();
        background._image = image;
        return background;
    }

    /// <summary>Loads the background now (already loaded on the loading screen, it only takes a count).</summary>
    public void Show()
    {
        if (_shown)
            return;
        _handle ??= AssetManager.Instance.Load<ITexture>(BackgroundPath);
        TakeLoaded();
    }

    public bool Check(UIRoot root)
    {
        if (_image is null || !AssetManager.HasInstance || !UIManager.HasInstance)
            return false;
        var hidden = root.IsHidden(_image.transform);
        var level = LevelOnTop();
        if (!level)
            _leaving = true;
        if (_shown)
        {
            if (hidden && level && !_leaving)
                Release();
            return false;
        }

        if (ReadAhead && _handle is null && (!level || _leaving))
            _handle = AssetManager.Instance.LoadAsync<ITexture>(BackgroundPath);
        if (hidden)
        {
            TakeLoaded();
            return false;
        }

        // The map is in this list without its background: read it now and build the list again.
        using (FrameProbe.Section("map background"))
        {
            if (_handle is null)
                _handle = AssetManager.Instance.Load<ITexture>(BackgroundPath);
            else if (!_handle.isDone)
                AssetManager.Instance.Unload(AssetManager.Instance.Load<ITexture>(BackgroundPath));
            TakeLoaded();
        }

        SyncRestores++;
        Log.Warning("[MapBackground] the map showed before its background was back; read it in this frame");
        return true;
    }

    protected override void OnEnable()
    {
        if (World is { } world)
        {
            _root = UIRoot.For(world);
            _root.AddDrawListCheck(this);
        }

        if (UIManager.HasInstance)
            UIManager.Instance.OnDialogOpened += OnDialogOpened;
    }

    protected override void OnDisable()
    {
        _root?.RemoveDrawListCheck(this);
        _root = null;
        if (UIManager.HasInstance)
            UIManager.Instance.OnDialogOpened -= OnDialogOpened;
    }

    protected override void OnDestroy()
    {
        if (AssetManager.HasInstance)
            AssetManager.Instance.Unload(_handle);
        _handle = null;
        _shown = false;
    }

    // A level's entry (or its next round) starts a stay of the map under the level's screens.
    private void OnDialogOpened(DialogBase dialog)
    {
        if (IsLevelScreen(dialog.DialogId) && dialog.DialogId != DialogID.DialogID_UIChampionshipLevelTargetDialog)
            _leaving = false;
    }

    private void TakeLoaded()
    {
        if (_handle is null || !_handle.isDone || _image is null)
            return;
        var texture = _handle.GetAsset<ITexture>();
        _image.sprite = texture is null ? null : new Sprite(texture, name: "main_bg");
        _image.enabled = texture is not null;
        _shown = true;
    }

    private void Release()
    {
        _image?.sprite = null;
        _image?.enabled = false;
        AssetManager.Instance.Unload(_handle);
        _handle = null;
        _shown = false;
        Releases++;
    }

    /// <summary>The topmost dialog still open is one of a level's own screens.</summary>
    private static bool LevelOnTop()
    {
        var dialogs = UIManager.Instance.Dialogs;
        for (var i = dialogs.Count - 1; i >= 0; i--)
        {
            var d = dialogs[i];
            if (d.isClosed)
                continue;
            return IsLevelScreen(d.DialogId);
        }

        return false;
    }

    private static bool IsLevelScreen(DialogID id) => id is DialogID.DialgoID_UIPlayScreenDialog
        or DialogID.DialogID_UIChampionshipLevelLoadingDialog
        or DialogID.DialogID_UIFinalEliminationLevelLoadingDialog
        or DialogID.DialogID_UIChampionshipLevelTargetDialog;
}
