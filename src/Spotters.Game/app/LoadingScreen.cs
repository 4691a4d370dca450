/*
 * Shows a loading screen made of UI elements whose progress depends on elapsed time alone. Start
 * launches a coroutine that waits for the asset service, calls Build to create the canvas, and
 * then runs GameLoading, which raises Progress frame by frame until IsFull is set. Update turns
 * the spinner beside it and hides it once IsFull is true. Loaded pictures are collected in
 * _assets, so OnDestroy can unload them along with the canvas.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.UI;

namespace Spotters.Game.App;

/// <summary>
/// The first screen: background, title, spinner and a bar that eases towards full on its own, whatever start-up is
/// doing. It lives in the loading scene and goes with it.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    private const double FullEnough = 0.99;
    /// <summary>
    /// One full turn takes 1.5 seconds; at 60 frames a second that is 4 degrees a frame.
    /// </summary>
    private const float SpinDegreesPerSecond = -240f;

    private const string BackgroundPath = "Assets/GameResources/Art/Map/main_bg.png";
    private const string TitlePath = "Assets/GameResources/Art/Map/logo.png";
    private const string SpinnerPath = "Assets/GameResources/Art/Play/loading_spinner.png";
    private const string BarBackPath = "Assets/GameResources/Art/Panels/progress_bar_bg.png";
    private const string BarFillPath = "Assets/GameResources/Art/Panels/progress_bar_fill_gold.png";

    private static readonly Vector2 s_barSize = new(900, 56);
    private static readonly Vector2 s_barInset = new(5, 5);

    /// <summary>
    /// Holds what LoadTexture took from the asset service; OnDestroy gives each entry back.
    /// </summary>
    private readonly List<Asset> _assets = [];
    private GameObject? _canvas;
    private RectTransform? _spinner;
    private ProgressBar? _bar;

    public float Progress { get; private set; }

    /// <summary>
    /// Turns true once, at the end of GameLoading, and is not set back. It says that the bar has
    /// finished, not that start-up has.
    /// </summary>
    public bool IsFull { get; private set; }

    protected override void Start() => StartCoroutine(ShowWhenAssetsAreReady());

    private IEnumerator ShowWhenAssetsAreReady()
    {
        // The screen's art comes from the shipped bundles, which are still being read for the first frames.
        while (AssetManager.Instance.IsInitializing)
            yield return null;
        Build();
        // Runs after Build so that easing begins from zero with the bar already in place.
        yield return GameLoading();
    }

    private void Build()
    {
        // A root canvas: only a canvas without a parent is placed on the screen.
        var canvas = UIFactory.Canvas("LoadingCanvas", SortingLayer.Screen);
        // Kept because the canvas has no parent: destroying this behaviour's object would not take
        // it along, so OnDestroy destroys it by this reference.
        _canvas = canvas.gameObject;
        var centre = new Vector2(0.5f, 0.5f);

        var background = UIFactory.RawImage("m_RImg_LoadingBg", canvas.rectTransform, LoadTexture(BackgroundPath));
        background.rectTransform.Stretch();

        var title = UIFactory.Image("LoadingTitle", canvas.rectTransform, LoadSprite(TitlePath, default));
        title.rectTransform.Place(centre, new Vector2(0, 170), new Vector2(1080, 360));

        var spinner = UIFactory.Image("LoadingSpinner", canvas.rectTransform, LoadSprite(SpinnerPath, default));
        spinner.rectTransform.Place(centre, new Vector2(0, -170), new Vector2(110, 110));
        _spinner = spinner.rectTransform;

        var back = UIFactory.Panel("m_ProgressBar_LoadingProgress", canvas.rectTransform, LoadSprite(BarBackPath, new Vector4(24, 22, 24, 22)), s_barSize);
        back.type = ImageType.Sliced;
        back.rectTransform.Place(centre, new Vector2(0, -300), s_barSize);

        // The fill grows rightwards from the bar's left inset.
        var fill = UIFactory.Image("Fill", back.rectTransform, LoadSprite(BarFillPath, new Vector4(18, 16, 18, 16)));
        fill.type = ImageType.Sliced;
        // 900 by 56 less an inset of 5 on every side leaves a fill of 890 by 46.
        fill.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, s_barSize - (s_barInset * 2));
        // With the pivot on the left edge, the x of 5 set next places that edge; with a centred
        // pivot it would place the fill's middle there.
        fill.rectTransform.pivot = new Vector2(0f, 0.5f);
        fill.rectTransform.anchoredPosition = new Vector2(s_barInset.X, 0);
        _bar = back.rectTransform.Add<ProgressBar>();
        _bar.progressBar = fill;

        var label = UIFactory.Label("m_TMP_Progress", canvas.rectTransform, "Loading...", 40, TextAlignment.MiddleCenter, Color.White);
        label.rectTransform.Place(centre, new Vector2(0, -370), new Vector2(600, 60));
    }

    protected override void Update()
    {
        // Null until Build has run, because Update is already called while the coroutine waits for
        // the assets.
        if (_spinner is null)
            return;
        if (IsFull)
            _spinner.gameObject.SetActive(false);
        else
            _spinner.localEulerZ += SpinDegreesPerSecond * World.Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        Objects.Destroy(_canvas);

        // At shutdown the asset service may already be gone; asking for it then would create a new one.
        if (AssetManager.HasInstance)
        {
            foreach (var asset in _assets)
                AssetManager.Instance.Unload(asset);
        }

        _assets.Clear();
    }

    /// <summary>Sets the bar at once, without easing.</summary>
    public void UpdateLoadingImpresstion(float progress)
    {
        // Out-of-range input is pulled in, so 1.2 is stored and shown as 1.
        Progress = Math.Clamp(progress, 0f, 1f);
        // Before Build there is no bar, and only Progress changes.
        _bar?.SetProgress(Progress, false);
    }

    private IEnumerator GameLoading()
    {
        double progress = 0;
        while (true)
        {
            // Each frame closes a share of the remaining gap equal to the frame time: with 0.5
            // second frames progress goes 0.5, 0.75, 0.875. At 60 frames a second 0.99 is reached
            // after about 4.6 seconds. The cap of 1 keeps a frame longer than a second from
            // overshooting.
            progress += (1 - progress) * Math.Min(1f, World.Time.DeltaTime);
            UpdateLoadingImpresstion((float)progress);
            yield return null;
            // The easing only approaches 1, so the loop needs this threshold to end; the last step
            // is then a jump to full.
            if (progress >= FullEnough)
            {
                UpdateLoadingImpresstion(1f);
                IsFull = true;
                yield break;
            }
        }
    }

    private ITexture? LoadTexture(string path)
    {
        var asset = AssetManager.Instance.Load<ITexture>(path);
        // Recorded before the texture is read, so the asset is unloaded later even if it yields no
        // texture.
        _assets.Add(asset);
        return asset.GetAsset<ITexture>();
    }

    private Sprite? LoadSprite(string path, Vector4 border)
    {
        var texture = LoadTexture(path);
        // Without a texture the image simply gets no sprite, and the rest of the screen is still
        // built.
        return texture is null ? null : new Sprite(texture, border: border, name: Path.GetFileNameWithoutExtension(path));
    }
}
