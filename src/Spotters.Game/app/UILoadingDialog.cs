using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.App;

/// <summary>
/// The first screen: background, title, spinner and a bar that eases towards full on its own, whatever start-up is
/// doing. It lives in the loading scene, is never opened through the dialog manager, and goes with the scene,
/// releasing its pictures.
/// </summary>
public sealed class UILoadingDialog : DialogBase
{
    public const string RootName = "UILoadingDialog";

    private const double FullEnough = 0.99;
    private const float SpinDegreesPerSecond = -240f;

    private const string BackgroundPath = "Assets/GameResources/Art/Map/main_bg.png";
    private const string TitlePath = "Assets/GameResources/Art/Map/logo.png";
    private const string SpinnerPath = "Assets/GameResources/Art/Play/loading_spinner.png";
    private const string BarBackPath = "Assets/GameResources/Art/Panels/progress_bar_bg.png";
    private const string BarFillPath = "Assets/GameResources/Art/Panels/progress_bar_fill_gold.png";

    private static readonly Vector2 s_barSize = new(900, 56);
    private static readonly Vector2 s_barInset = new(5, 5);

    public RawImage? m_RImg_LoadingBg;
    public ProgressBar? m_ProgressBar_LoadingProgress;
    public Text? m_TMP_Progress;
    public RawImage? _loadingTitleRawImage;
    public Image? _loadingSpriteImage;

    private readonly List<Asset> _assets = [];
    private readonly List<ITexture> _early = [];
    private Routine? _loadingCoroutine;
    private LaunchState _launchState = LaunchState.Loading;

    public enum LaunchState
    {
        Loading = 0,
        Failed = 1,
        Successful = 2,
    }

    public float Progress { get; private set; }

    public bool IsFull { get; private set; }

    /// <summary>The pictures the screen holds; none once it is gone.</summary>
    public int HeldAssets => _assets.Count;

    /// <summary>Builds the screen in the loading scene: its pictures and the bound elements in their order.</summary>
    public static UILoadingDialog Create()
    {
        var canvas = UIFactory.Canvas(RootName, SortingLayer.Screen);
        var dialog = canvas.gameObject.AddComponent<UILoadingDialog>();
        var bind = canvas.gameObject.AddComponent<ComponentAutoBindTool>();

        // Shown once its pictures are loaded.
        var root = UIFactory.Element(ContentName, canvas.rectTransform).Stretch();
        var content = root;
        var centre = new Vector2(0.5f, 0.5f);

        var background = UIFactory.RawImage("m_RImg_LoadingBg", root, null);
        background.rectTransform.Stretch();
        bind.Bind(background);

        var title = UIFactory.RawImage("LoadingTitle", root, null);
        title.rectTransform.Place(centre, new Vector2(0, 170), new Vector2(1080, 360));
        dialog._loadingTitleRawImage = title;

        var spinner = UIFactory.Image("LoadingSpinner", root);
        spinner.rectTransform.Place(centre, new Vector2(0, -170), new Vector2(110, 110));
        dialog._loadingSpriteImage = spinner;

        var back = UIFactory.Panel("m_ProgressBar_LoadingProgress", root, null, s_barSize);
        back.type = ImageType.Sliced;
        back.rectTransform.Place(centre, new Vector2(0, -300), s_barSize);

        // The fill grows rightwards from the bar's left inset.
        var fill = UIFactory.Image("Fill", back.rectTransform);
        fill.type = ImageType.Sliced;
        fill.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, s_barSize - (s_barInset * 2));
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        fill.rectTransform.anchoredPosition = new Vector2(s_barInset.X, 0);
        var bar = back.rectTransform.Add<ProgressBar>();
        bar.progressBar = fill;
        bind.Bind(bar);

        var label = UIFactory.Label("m_TMP_Progress", root, "Loading...", 40, TextAlignment.MiddleCenter, Color.White);
        label.rectTransform.Place(centre, new Vector2(0, -370), new Vector2(600, 60));
        bind.Bind(label);
        content.gameObject.SetActive(false);
        return dialog;
    }

    /// <summary>Sets the bar at once, without easing.</summary>
    public void UpdateLoadingImpresstion(float progress)
    {
        Progress = Math.Clamp(progress, 0f, 1f);
        m_ProgressBar_LoadingProgress?.SetProgress(Progress, false);
    }

    protected override void GetBindComponents(GameObject go)
    {
        var bind = go.GetComponent<ComponentAutoBindTool>();
        if (bind is null)
            return;
        m_RImg_LoadingBg = bind.GetBindComponent<RawImage>(0);
        m_ProgressBar_LoadingProgress = bind.GetBindComponent<ProgressBar>(1);
        m_TMP_Progress = bind.GetBindComponent<Text>(2);
    }

    protected override void Start()
    {
        GetBindComponents(gameObject);

        // Destroyed with its scene: the pictures go back then.
        onClosed += _ => ReleaseAssets();
        if (AssetManager.Instance.IsInitializing)
            ShowEarlyPictures();
        _loadingCoroutine = StartCoroutine(ShowWhenAssetsAreReady());
    }

    /// <summary>
    /// While the shipped bundles are still being read, the background and title come straight from their files, so
    /// the first frame is the loading screen and not a black window; the spinner and bar wait for their art.
    /// </summary>
    private void ShowEarlyPictures()
    {
        if (Early(BackgroundPath) is not { } background)
            return;
        m_RImg_LoadingBg?.texture = background;
        _loadingTitleRawImage?.texture = Early(TitlePath);
        transform.Find(ContentName)?.gameObject.SetActive(true);
        _loadingSpriteImage?.gameObject.SetActive(false);
        m_ProgressBar_LoadingProgress?.gameObject.SetActive(false);
        m_TMP_Progress?.gameObject.SetActive(false);
    }

    private ITexture? Early(string path)
    {
        try
        {
            if (Engine.Platform.ShippedFiles.ReadAllBytes(path) is not { } bytes || World.Graphics?.LoadTexture(bytes, path) is not { } texture)
                return null;
            _early.Add(texture);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private IEnumerator ShowWhenAssetsAreReady()
    {
        // The screen's art comes from the shipped bundles, which are still being read for the first frames.
        while (AssetManager.Instance.IsInitializing)
            yield return null;
        m_RImg_LoadingBg?.texture = LoadTexture(BackgroundPath);
        _loadingTitleRawImage?.texture = LoadTexture(TitlePath);
        _loadingSpriteImage?.sprite = LoadSprite(SpinnerPath, default);
        if (m_ProgressBar_LoadingProgress is { } bar)
        {
            bar.gameObject.GetComponent<Image>()?.sprite = LoadSprite(BarBackPath, new Vector4(24, 22, 24, 22));
            bar.progressBar?.sprite = LoadSprite(BarFillPath, new Vector4(18, 16, 18, 16));
        }

        transform.Find(ContentName)?.gameObject.SetActive(true);
        if (_early.Count > 0)
        {
            _loadingSpriteImage?.gameObject.SetActive(true);
            m_ProgressBar_LoadingProgress?.gameObject.SetActive(true);
            m_TMP_Progress?.gameObject.SetActive(true);
            ReleaseEarlyPictures();
        }

        yield return GameLoading();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (_loadingSpriteImage is not { } spinner)
            return;
        if (IsFull)
            spinner.gameObject.SetActive(false);
        else
            spinner.rectTransform.localEulerZ += SpinDegreesPerSecond * elapseSeconds;
    }

    private IEnumerator GameLoading()
    {
        double curProgress = 0;
        while (true)
        {
            if (_launchState != LaunchState.Loading)
            {
                Fill();
                yield break;
            }

            curProgress += (1 - curProgress) * Math.Min(1f, World.Time.DeltaTime);
            UpdateLoadingImpresstion((float)curProgress);
            yield return null;
            if (curProgress >= FullEnough)
            {
                Fill();
                _loadingCoroutine = null;
                yield break;
            }
        }
    }

    private void Fill()
    {
        UpdateLoadingImpresstion(1f);
        IsFull = true;
    }

    private void ReleaseEarlyPictures()
    {
        foreach (var texture in _early)
            texture.Dispose();
        _early.Clear();
    }

    private void ReleaseAssets()
    {
        ReleaseEarlyPictures();
        // At shutdown the asset service may already be gone; asking for it then would create a new one.
        if (AssetManager.HasInstance)
        {
            foreach (var asset in _assets)
                AssetManager.Instance.Unload(asset);
        }

        _assets.Clear();
    }

    private ITexture? LoadTexture(string path)
    {
        var asset = AssetManager.Instance.Load<ITexture>(path);
        _assets.Add(asset);
        return asset.GetAsset<ITexture>();
    }

    private Sprite? LoadSprite(string path, Vector4 border)
    {
        var texture = LoadTexture(path);
        return texture is null ? null : new Sprite(texture, border: border, name: Path.GetFileNameWithoutExtension(path));
    }
}
