namespace Caprivolt.Engine.World2D;

/// <summary>
/// Sorts every renderer below it as one unit: the group takes its place among its siblings by its own
/// layer, order and depth, and its members are sorted among themselves inside that place.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    internal long creationIndex = Renderer.NextCreationIndex();
    internal int registrySlot = -1;
    internal SortingGroup? parentGroupNow;
    internal readonly List<WorldRenderList.SortNode> members = new();

    public int sortingOrder { get; set; }

    public int sortingLayer { get; set; }

    protected internal override void OnEnable() => WorldRenderList.Of(world).Add(this);

    protected internal override void OnDisable() => WorldRenderList.Of(world).Remove(this);

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        creationIndex = Renderer.NextCreationIndex();
        registrySlot = -1;
        parentGroupNow = null;
    }
}
