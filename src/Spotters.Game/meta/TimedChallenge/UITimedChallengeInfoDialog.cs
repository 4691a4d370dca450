/*
 * Explains the timed challenge beside two coin models, each drawn into a texture that a RawImage
 * shows. OnInit spawns the models from the object pool under the dialog, and OnRecycle gives them
 * back. A tap does not close the dialog directly: it sets an animator trigger, the closing clip
 * plays, and the event at the clip's end calls Close. RegisterModels supplies the model templates
 * under the paths OnInit loads, so it has to run before the dialog is first initialised.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>How the timed challenge works, with a coin and the piggy bank's coin turning beside the text; a tap closes it.</summary>
public sealed class UITimedChallengeInfoDialog : DialogBase
{
    public const string CloseAreaName = "TimedInfoCloseArea";
    public const string CloseTrigger = "onClose";
    public const string CloseState = "UITimedChallengeInfoDialogCloseAnim";
    /// <summary>
    /// In seconds; used both as the length of the scale curve and as the time of the event that
    /// closes the dialog, so the two stay in step.
    /// </summary>
    public const float CloseLength = 0.25f;
    public const string CoinModelPath = "Assets/GameResources/UIPrefab/Models/TimedInfoCoinModel.prefab";
    public const string PiggyBankCoinModelPath = "Assets/GameResources/UIPrefab/Models/TimedInfoPiggyBankCoinModel.prefab";

    /// <summary>
    /// Local to the dialog. The other model sits at zero, which leaves the two rigs 1000 units
    /// apart along z.
    /// </summary>
    public static readonly Vector3 PiggyBankModelPosition = new(0, 0, -1000);

    public NonDrawingGraphic? _closeButton;
    public RawImage? _coinModelRawImage;
    public RawImage? _piggyBankCoinModelRawImage;
    /// <summary>
    /// OnInit loads these two templates only while they are null, so a template assigned beforehand
    /// is used as it is.
    /// </summary>
    public GameObject? _coinModelTemplate;
    public GameObject? _piggyBankCoinModelTemplate;
    public Animator? _animator;

    /// <summary>
    /// Models currently borrowed from the pool; null before OnInit, after OnRecycle, or when a
    /// template could not be loaded.
    /// </summary>
    private CoinObjsManager? _coinModelManager;
    private CoinObjsManager? _piggyBankCoinModelManager;

    public CoinObjsManager? CoinModel => _coinModelManager;

    public CoinObjsManager? PiggyBankCoinModel => _piggyBankCoinModelManager;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The state and its transition are added once per animator, so a reused dialog does not
        // gain duplicates. It is done here rather than in BuildTemplate because
        // OnDialogCloseAnimEnd is bound to this instance.
        if (_animator is not null && !_animator.HasState(CloseState))
        {
            // Shrinks the panel from full size to 0.8 over 0.25 s, then fires the callback at the
            // last moment of the clip.
            _animator.AddState(new AnimationClip(CloseState, CloseLength)
                .Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, CloseLength, 0.8f))
                .Event(CloseLength, OnDialogCloseAnimEnd));
            _animator.AddTransition(null, CloseTrigger, CloseState);
        }

        _closeButton?.onClick = _ => _animator?.SetTrigger(CloseTrigger);
        _coinModelTemplate ??= AssetManager.Instance.LoadKept<GameObject>(CoinModelPath);
        _piggyBankCoinModelTemplate ??= AssetManager.Instance.LoadKept<GameObject>(PiggyBankCoinModelPath);
        _coinModelManager = SpawnModel(_coinModelTemplate, Vector3.Zero, _coinModelRawImage);
        _piggyBankCoinModelManager = SpawnModel(_piggyBankCoinModelTemplate, PiggyBankModelPosition, _piggyBankCoinModelRawImage);
    }

    /// <summary>
    /// Takes a rig from the pool, parents it to the dialog and points the image at the rig's render
    /// target. With no template it logs an error and returns null, leaving the image unchanged, so
    /// the dialog still opens with its text.
    /// </summary>
    private CoinObjsManager? SpawnModel(GameObject? template, Vector3 position, RawImage? image)
    {
        if (template is null)
        {
            Log.Error("[UITimedChallengeInfoDialog] a coin model is missing");
            return null;
        }

        var model = ObjectPool.Spawn(template, transform, position, worldPositionStays: false).GetComponent<CoinObjsManager>();
        image?.texture = model?.RenderTarget;
        return model;
    }

    public void OnDialogCloseAnimEnd()
    {
        // The dialog may already have been closed some other way while the clip was playing.
        if (!isClosed)
            Close();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _closeButton?.onClick = null;
        RecycleModel(ref _coinModelManager);
        RecycleModel(ref _piggyBankCoinModelManager);
    }

    /// <summary>
    /// Takes the field by reference so that it is cleared even when the object has already been
    /// destroyed; the dialog then cannot return the same rig twice.
    /// </summary>
    private static void RecycleModel(ref CoinObjsManager? model)
    {
        if (model.Alive())
        {
            // Scale is put back to one before the rig enters the pool, so its next user does not
            // inherit a changed size.
            model.transform.localScale = Vector3.One;
            ObjectPool.Recycle(model.gameObject);
        }

        model = null;
    }

    /// <summary>The two coin rigs' templates, under the paths the dialog loads them by.</summary>
    public static void RegisterModels()
    {
        TemplateRegistry.RegisterMissing(
        [
            (CoinModelPath, p => CoinObjsManager.Build(p).gameObject),
            (PiggyBankCoinModelPath, p =>
            {
                var rig = CoinObjsManager.Build(p);
                // Tilts the second rig by 0.35 radians, about 20 degrees, around z; otherwise both
                // rigs are built the same way.
                rig.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
                return rig.gameObject;
            }),
        ]);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UITimedChallengeInfoDialog>(parent, DialogID.DialogID_UITimedChallengeInfoDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1100, 760)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "How it works", 58, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 90));
        // Created without a texture; SpawnModel assigns the render target when the dialog is
        // initialised.
        dialog._coinModelRawImage = UIFactory.RawImage("CoinModel", panel, null);
        dialog._coinModelRawImage.rectTransform.Place(new Vector2(0.5f), new Vector2(-330, 120), new Vector2(220, 220));
        dialog._coinModelRawImage.raycastTarget = false;
        Line(panel, "CoinText", "Each level you pass pays coins at once.", new Vector2(120, 120), brown);
        dialog._piggyBankCoinModelRawImage = UIFactory.RawImage("PiggyBankCoinModel", panel, null);
        dialog._piggyBankCoinModelRawImage.rectTransform.Place(new Vector2(0.5f), new Vector2(-330, -130), new Vector2(220, 220));
        dialog._piggyBankCoinModelRawImage.raycastTarget = false;
        Line(panel, "PiggyText", "It also drops coins into the piggy bank. Pass every level before the day ends to claim them; run out of time and give up, and the piggy bank is lost.",
            new Vector2(120, -130), brown);
        var hint = UIFactory.Label("TapHint", panel, "Tap to close", 30, TextAlignment.MiddleCenter, brown with { A = 0.7f });
        hint.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 50));
        // Added to the content after the panel and stretched over it, so it lies on top and
        // receives taps on the panel as well as around it, while drawing nothing itself.
        var area = UIFactory.Element(CloseAreaName, content).Stretch();
        dialog._closeButton = area.gameObject.AddComponent<NonDrawingGraphic>();
        // Placed on the content, the panel's parent, because the closing clip addresses its target
        // by the name "Panel".
        dialog._animator = content.Add<Animator>();
        return dialog.gameObject;
    }

    /// <summary>
    /// Adds one explanatory paragraph to the right of a model. Callers pass the same height as the
    /// matching image, 120 or -130, so text and coin line up.
    /// </summary>
    private static void Line(RectTransform panel, string name, string text, Vector2 at, Color color)
    {
        var label = UIFactory.Label(name, panel, text, 34, TextAlignment.MiddleLeft, color);
        label.rectTransform.Place(new Vector2(0.5f), at, new Vector2(640, 220));
        label.raycastTarget = false;
    }
}
