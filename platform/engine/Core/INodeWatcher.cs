namespace Haymaker.Engine;

/// <summary>
/// A component that must hear when its node's local placement, parent or children change (the UI
/// rectangle keeps its anchored view and the node's local position in step through this).
/// </summary>
internal interface INodeWatcher
{
    void LocalPlacementChanged();
    void ParentChanged(bool worldPositionStays);
    void ChildrenChanged();
}
