namespace Spotters.Engine.UI;

/// <summary>Base of components the layout pass runs; they register while enabled.</summary>
public abstract class LayoutController : UIBehaviour, ILayoutController
{
    protected internal override void OnEnable() => UIRoot.For(World).AddLayout(this);

    protected internal override void OnDisable() => UIRoot.For(World).RemoveLayout(this);

    public virtual void CalculateLayout()
    {
    }

    public virtual void SetLayout()
    {
    }
}
