using Platform;

namespace QuelmEngine;

/// <summary>
/// The labels of <see cref="DebugFloatingText.Draw"/>, copies of the template "DebugFloatingText". Without that
/// template the pool stays unprepared and no label is shown.
/// </summary>
public sealed class DebugFloatingTextPool : DebugRenderPrefabPool<DebugFloatingTextPool, DebugFloatingText>
{
    public new const string LOG_TAG = "[DebugFloatingTextPool] ";

    public const string PREFAB_NAME = "DebugFloatingText";

    public override SceneObject? _pPrefab => World.Resources.LoadTemplate(PREFAB_NAME);

    /// <summary>
    /// A label lives for one frame, so it never reaches a start batch and never gets a late update of its own: the
    /// pool, which does, turns the labels that are out to their cameras once the frame's updates have moved them.
    /// </summary>
    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        IReadOnlyList<Transform> instances = _pInstanceContainerTransform.Children;
        for (int i = 0; i < instances.Count; i++)
        {
            SceneObject instance = instances[i].Owner;
            if (instance.Active && instance.Get<DebugFloatingText>() is { } label)
            {
                label.FaceCamera();
            }
        }
    }
}
