namespace Platform;

/// <summary>Told when a transform's world placement goes stale, once per change from fresh to stale.</summary>
internal interface ITransformWatcher
{
    void WorldPlacementChanged();
}
