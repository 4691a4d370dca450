namespace Spotters.Engine.UI;

/// <summary>Base of the UI components: they live on rect transforms and announce themselves to them, so the
/// draw and hit-test walks find them without searching components.</summary>
public abstract class UIBehaviour : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform rectTransform =>
        _rectTransform ??= transform as RectTransform
            ?? throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' needs a RectTransform (create it with UI.Create)");

    protected internal override void Awake() => Register(rectTransform);

    protected internal override void OnDestroy()
    {
        if (_rectTransform is not null)
            Unregister(_rectTransform);
    }

    /// <summary>Called once, when the component wakes, to place itself in its transform's slots.</summary>
    internal virtual void Register(RectTransform rt)
    {
    }

    internal virtual void Unregister(RectTransform rt)
    {
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _rectTransform = null;
    }
}
