namespace Caprivolt.Engine.UI;

/// <summary>
/// What the last hit list build knew of one transform it walked: the walk's state on arriving there
/// and where its graphics' items went. A change of the transform's own placement then re-walks its
/// subtree from this state and rewrites those items in place.
/// </summary>
internal sealed class UIHitPlace
{
    internal UIDrawListBuilder.State entry;
    internal bool isRoot;
    internal bool active;
    internal UICanvasBatch? batch;
    internal int first;
    internal int count;

    /// <summary>In the system's list of transforms moved since the last build.</summary>
    internal bool queued;
}
