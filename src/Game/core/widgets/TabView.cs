namespace Caprivolt.Game.Core;

/// <summary>A panel of a <see cref="TabbedContainer"/>; its container initialises it once when it builds itself.</summary>
public abstract class TabView : BaseBehaviour
{
    public virtual void Init() { }
}
