using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.UI.Dialogs;

/// <summary>
/// Opens every screen and pop-up by its id, synchronously: the template is built under its container, pushed on the
/// stack, initialised, given a drawing depth above the dialogs before it, and opened. A dialog leaves the stack when
/// it has finished closing; it is then recycled and destroyed. Look-ups by id find the oldest open dialog of that id.
/// Without containers placed in the scene, the manager builds its own root canvas with the five containers.
/// Main thread only.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public RectTransform? _screenContainer;
    public RectTransform? _hudContainer;
    public RectTransform? _dialogContainer;
    public RectTransform? _guideContainer;
    public RectTransform? _cutSceneContainer;
    public Canvas? _rootCanvas;

    private readonly List<DialogBase> _dialogs = [];
    private readonly Dictionary<string, GameObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<DialogID, (GameObject Template, GameObject Copy)> _copiesAhead = [];
    private readonly Dictionary<string, StepBuild> _buildingInSteps = new(StringComparer.Ordinal);
    private readonly Dictionary<DialogID, (GameObject Template, IEnumerator<GameObject?> Steps)> _copyingAhead = [];

    // Objects a part when a copy is made ahead: a few milliseconds of a big screen's copy.
    private const int CopyPartSize = 120;
    private readonly DialogBase.OnClosedDelegate _closedHandler;
    private List<Canvas>? _tempCanvases;
    private List<ParticleEmitter>? _tempParticleSystemRendererss;
    private Dictionary<DialogID, int>? _depthIncrementDic;
    private int _curDialogBaseDepth;
    private UICamera? _camera;
    private bool _ownsRoot;

    public UIManager() => _closedHandler = OnDialogClosedHandler;

    /// <summary>Raised at the end of every opening with the new dialog.</summary>
    public event Action<DialogBase>? OnDialogOpened;

    /// <summary>Raised at the end of every close with the closed dialog's id.</summary>
    public event Action<DialogID>? OnDialogClosed;

    /// <summary>The open dialogs, oldest first; the last is the top.</summary>
    public IReadOnlyList<DialogBase> Dialogs => _dialogs;

    public Canvas RootCanvas
    {
        get
        {
            EnsureContainers();
            return _rootCanvas!;
        }
    }

    /// <summary>World units per design unit of the root canvas.</summary>
    public float UIRootCanvasScale => RootCanvas.rectTransform.localScale.X;

    public int CurDialogBaeDepth => _curDialogBaseDepth;

    /// <summary>The camera that maps the UI to the screen.</summary>
    public UICamera MainCamera => _camera ??= UIRoot.For(World).Camera;

    public void ResetMainCamera() => _camera = UIRoot.For(World).Camera;

    /// <summary>Opens the dialog of <paramref name="id"/> and returns its <typeparamref name="T"/> (null when the
    /// template's class is another), after handing it to <paramref name="onReady"/>.</summary>
    public T? ShowDialogSync<T>(DialogID id, object? userData = null, Action<T>? onReady = null)
        where T : DialogBase
    {
        var dialog = Open(id, userData);
        if (dialog is not T typed)
            return null;
        onReady?.Invoke(typed);
        return typed;
    }

    /// <summary>Opens the dialog of <paramref name="id"/>; null when it cannot be built.</summary>
    public DialogBase? ShowDialogSync(DialogID id, object? userData) => Open(id, userData);

    /// <summary>
    /// Builds the template of <paramref name="id"/> now, if it is not built yet, so that opening the dialog later only
    /// copies it (a big screen's build is a long frame). False when it cannot be built.
    /// </summary>
    public bool BuildTemplateAhead(DialogID id) => UIResourceDefine.Get(id) is { } row && LoadTemplate(row.PrefabPath) is not null;

    /// <summary>
    /// Builds one part of <paramref name="id"/>'s template, where its builder makes it in steps (all of it otherwise);
    /// true once the template is built. Called once a frame, no frame builds more than a part; a dialog opened
    /// before the last part finishes the build at once.
    /// </summary>
    public bool BuildTemplateStep(DialogID id)
    {
        if (UIResourceDefine.Get(id) is not { } row)
            return true;
        var path = row.PrefabPath;
        if (_templates.TryGetValue(path, out var cached) && cached.Alive())
            return true;
        if (!_buildingInSteps.TryGetValue(path, out var building))
        {
            if (TemplateRegistry.FindSteps(path) is not { } steps)
            {
                LoadTemplate(path);
                return true;
            }

            building = new StepBuild(steps(AssetManager.Instance.TemplateParent).GetEnumerator(), path);
            _buildingInSteps[path] = building;
        }

        using (FrameProbe.Section("template part", id))
        {
            if (!building.Step())
                return false;
        }

        _buildingInSteps.Remove(path);
        if (building.Built is { } template)
            _templates[path] = template;
        return true;
    }

    /// <summary>
    /// Copies the template of <paramref name="id"/> now, building it first if need be, so that opening the dialog later
    /// takes the copy waiting beside the template (a big screen's copy is a long frame). The copy stays inactive until
    /// then. False when there is no template, or it is not kept where a copy would stay inactive.
    /// </summary>
    public bool CopyAhead(DialogID id)
    {
        while (!CopyAheadStep(id))
        {
        }

        return CopiedAhead(id) is not null;
    }

    /// <summary>
    /// Copies a part of the template of <paramref name="id"/> (see <see cref="CopyAhead"/>); true once the copy is
    /// waiting, or cannot be made. Called once a frame, no frame copies more than a part; a dialog opened before
    /// the last part finishes the copy at once.
    /// </summary>
    public bool CopyAheadStep(DialogID id)
    {
        if (!_copyingAhead.TryGetValue(id, out var copying))
        {
            if (UIResourceDefine.Get(id) is not { } row || LoadTemplate(row.PrefabPath) is not { } template)
                return true;
            if (_copiesAhead.TryGetValue(id, out var waiting) && ReferenceEquals(waiting.Template, template) && waiting.Copy.Alive())
                return true;
            if (template.activeInHierarchy || template.transform.parent is not { } keptUnder)
                return true;
            DropCopyAhead(id);
            copying = (template, World.InstantiateInSteps(template, keptUnder, CopyPartSize).GetEnumerator());
            _copyingAhead[id] = copying;
        }

        bool more;
        using (FrameProbe.Section("copy part", id))
            more = copying.Steps.MoveNext();
        if (more && copying.Steps.Current is null)
            return false;
        _copyingAhead.Remove(id);
        if (more && copying.Steps.Current is { } copy)
        {
            copy.name = copying.Template.name;
            _copiesAhead[id] = (copying.Template, copy);
        }

        copying.Steps.Dispose();
        return true;
    }

    /// <summary>The copy of <paramref name="id"/>'s template waiting to be opened, or null.</summary>
    public GameObject? CopiedAhead(DialogID id) => _copiesAhead.TryGetValue(id, out var waiting) && waiting.Copy.Alive() ? waiting.Copy : null;

    /// <summary>The template of <paramref name="id"/> is built and kept.</summary>
    public bool IsTemplateBuilt(DialogID id) =>
        UIResourceDefine.Get(id) is { } row && _templates.TryGetValue(row.PrefabPath, out var template) && template.Alive();

    /// <summary>The oldest open dialog that is a <typeparamref name="T"/>.</summary>
    public T? GetDialog<T>()
        where T : DialogBase
    {
        foreach (var d in _dialogs)
        {
            if (d is T typed)
                return typed;
        }

        return null;
    }

    /// <summary>The oldest open dialog of <paramref name="id"/> as a <typeparamref name="T"/>; null when that one is another class.</summary>
    public T? GetDialog<T>(DialogID id)
        where T : DialogBase => GetDialog(id) as T;

    public DialogBase? GetDialog(DialogID id)
    {
        foreach (var d in _dialogs)
        {
            if (d.DialogId == id)
                return d;
        }

        return null;
    }

    public DialogBase? GetTopDialog() => _dialogs.Count > 0 ? _dialogs[^1] : null;

    public void CloseDialog(DialogID id) => GetDialog(id)?.Close();

    public void CloseDialog(DialogBase? dialog) => dialog?.Close();

    public void CloseTopDialog() => GetTopDialog()?.Close();

    /// <summary>Closes every dialog and empties the stack at once; those still animating finish and are recycled later.</summary>
    public void CloseAllDialog()
    {
        var copy = _dialogs.ToArray();
        foreach (var d in copy)
            d.Close();
        _dialogs.Clear();
    }

    public bool IsAnyDialogOpen() => _dialogs.Count > 0;

    public bool IsAnyDialogOpen(DialogType type)
    {
        foreach (var d in _dialogs)
        {
            if (UIResourceDefine.Get(d.DialogId)?.DialogType == type)
                return true;
        }

        return false;
    }

    /// <summary>Builds <paramref name="id"/> from <paramref name="template"/> in this manager only, whatever builder the
    /// table's path has (a test or tool stubbing a screen). Keep the template under an inactive parent.</summary>
    public void UseTemplate(DialogID id, GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var row = UIResourceDefine.Get(id) ?? throw new ArgumentException($"dialog {id} has no row in the dialog table", nameof(id));
        _templates[row.PrefabPath] = template;
    }

    /// <summary>The parent of the dialogs of a container; values past the cut scene use the dialog container.</summary>
    public RectTransform ContainerOf(DialogType type)
    {
        EnsureContainers();
        return type switch
        {
            DialogType.Container_Screen => _screenContainer!,
            DialogType.Container_HUD => _hudContainer!,
            DialogType.Container_Guide => _guideContainer!,
            DialogType.Container_CutScene => _cutSceneContainer!,
            _ => _dialogContainer!,
        };
    }

    protected override void Awake()
    {
        DialogTemplates.RegisterDefaults();
        EnsureContainers();
    }

    protected override void OnDestroy()
    {
        foreach (var building in _buildingInSteps.Values)
            building.Drop();
        _buildingInSteps.Clear();
        foreach (var (_, halfMade) in _copyingAhead)
            halfMade.Steps.Dispose();
        _copyingAhead.Clear();
        if (_ownsRoot)
            Objects.Destroy(_rootCanvas?.gameObject);
    }

    private DialogBase? Open(DialogID id, object? userData)
    {
        var row = UIResourceDefine.Get(id);
        if (row is null)
        {
            Log.Error($"[UIManager] dialog {id} has no row in the dialog table");
            return null;
        }

        using var opening = FrameProbe.Section("open", id);
        GameObject? template;
        using (FrameProbe.Section("template"))
            template = LoadTemplate(row.PrefabPath);
        if (template is null)
            return null;
        GameObject go;
        using (FrameProbe.Section("clone"))
        {
            if (_copyingAhead.ContainsKey(id))
                CopyAhead(id);
            if (_copiesAhead.Remove(id, out var waiting) && ReferenceEquals(waiting.Template, template) && waiting.Copy.Alive())
            {
                go = waiting.Copy;
                go.transform.SetParent(ContainerOf(row.DialogType), worldPositionStays: false);
            }
            else
            {
                Objects.Destroy(waiting.Copy);
                go = Objects.Instantiate(template, ContainerOf(row.DialogType), worldPositionStays: false);
            }
        }

        go.name = template.name;
        using (FrameProbe.Section("activate"))
        {
            if (!go.activeSelf)
                go.SetActive(true);
        }

        var dialog = go.GetComponent<DialogBase>();
        if (dialog is null)
        {
            Log.Error($"[UIManager] the template of {id} ('{row.PrefabPath}') carries no dialog class");
            Objects.DestroyImmediate(go);
            return null;
        }

        dialog._dialogId = id;
        _dialogs.Add(dialog);
        dialog.onClosed += _closedHandler;
        using (FrameProbe.Section("OnInit"))
            dialog.OnInit(userData);
        AssignDepth(dialog, row.DialogType);
        DialogStrategys.InterludeStrategy.OnDialogOpened(_dialogs, dialog);
        using (FrameProbe.Section("OnOpen"))
            dialog.OnOpen(userData);
        OnDialogOpened?.Invoke(dialog);
        return dialog;
    }

    private void DropCopyAhead(DialogID id)
    {
        if (_copiesAhead.Remove(id, out var stale))
            Objects.Destroy(stale.Copy);
        if (_copyingAhead.Remove(id, out var halfMade))
            halfMade.Steps.Dispose();
    }

    private GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var cached) && cached.Alive())
            return cached;
        if (_buildingInSteps.Remove(path, out var building) && building.Finish() is { } finished)
        {
            _templates[path] = finished;
            return finished;
        }

        // Templates stay loaded for the rest of the run; the handle is never given back.
        var template = AssetManager.Instance.Load<GameObject>(path).GetAsset<GameObject>();
        if (template is null)
        {
            Log.Error($"[UIManager] no template at '{path}'");
            return null;
        }

        _templates[path] = template;
        return template;
    }

    private void AssignDepth(DialogBase dialog, DialogType type)
    {
        var baseDepth = _curDialogBaseDepth;
        var max = baseDepth;
        var layer = type is >= DialogType.Container_Screen and <= DialogType.Container_CutScene
            ? (SortingLayer)(int)type
            : SortingLayer.Dialog;
        var canvases = _tempCanvases ??= [];
        var emitters = _tempParticleSystemRendererss ??= [];
        canvases.Clear();
        emitters.Clear();
        dialog.gameObject.GetComponentsInChildren(canvases, includeInactive: true);
        dialog.gameObject.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (var canvas in canvases)
        {
            if (canvas.isStatic || canvas.gameObject.GetComponent<StaticCanvasDepth>() is { StaticCanvas: true })
                continue;
            canvas.sortingLayer = layer;
            canvas.sortingOrder += baseDepth;
            max = Math.Max(max, canvas.sortingOrder);
        }

        foreach (var emitter in emitters)
        {
            emitter.sortingOrder += baseDepth;
            max = Math.Max(max, emitter.sortingOrder);
        }

        canvases.Clear();
        emitters.Clear();
        _curDialogBaseDepth = max + 1;
        (_depthIncrementDic ??= [])[dialog.DialogId] = max + 1;
    }

    private void OnDialogClosedHandler(DialogBase dialog)
    {
        _dialogs.Remove(dialog);
        dialog.onClosed -= _closedHandler;
        RestoreDepth(dialog.DialogId);
        try
        {
            dialog.OnRecycle();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[UIManager] recycling {dialog.DialogId}");
        }

        DialogStrategys.InterludeStrategy.OnDialogClosed(_dialogs, dialog);
        Objects.Destroy(dialog.gameObject);
        OnDialogClosed?.Invoke(dialog.DialogId);
    }

    private void RestoreDepth(DialogID closed)
    {
        if (_depthIncrementDic is null || !_depthIncrementDic.ContainsKey(closed))
            return;
        if (_dialogs.Count == 0)
            _curDialogBaseDepth = 0;
        else if (_depthIncrementDic.TryGetValue(_dialogs[^1].DialogId, out var top))
            _curDialogBaseDepth = top;
        _depthIncrementDic.Remove(closed);
    }

    private void EnsureContainers()
    {
        if (_rootCanvas.Alive() && _dialogContainer.Alive())
            return;
        _rootCanvas = UIFactory.Canvas("UIRootCanvas", SortingLayer.Screen);
        World.DontDestroyOnLoad(_rootCanvas.gameObject);
        _ownsRoot = true;
        var root = _rootCanvas.rectTransform;
        _screenContainer = UIFactory.Element("ScreenContainer", root).Stretch();
        _hudContainer = UIFactory.Element("HUDContainer", root).Stretch();
        _dialogContainer = UIFactory.Element("DialogContainer", root).Stretch();
        _guideContainer = UIFactory.Element("GuideContainer", root).Stretch();
        _cutSceneContainer = UIFactory.Element("CutSceneContainer", root).Stretch();
    }

    /// <summary>A template being built in steps: its parts so far stay under the inactive template parent (inert
    /// there, also when a build is dropped).</summary>
    private sealed class StepBuild(IEnumerator<GameObject?> steps, string path)
    {
        /// <summary>The finished template, once the step that yields it has run.</summary>
        public GameObject? Built { get; private set; }

        /// <summary>Runs the next part; true once the build has ended (with <see cref="Built"/> null when it failed).</summary>
        public bool Step()
        {
            try
            {
                if (!steps.MoveNext())
                {
                    Log.Error($"[UIManager] the steps of '{path}' ended without a template");
                    Drop();
                    return true;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[UIManager] building '{path}' in steps");
                Drop();
                return true;
            }

            if (steps.Current is not { } part)
                return false;
            Built = part;
            steps.Dispose();
            return true;
        }

        /// <summary>Runs the parts left at once.</summary>
        public GameObject? Finish()
        {
            while (!Step())
            {
            }

            return Built;
        }

        public void Drop() => steps.Dispose();
    }
}
