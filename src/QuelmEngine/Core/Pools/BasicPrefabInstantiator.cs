using Platform;

namespace QuelmEngine;

/// <summary>Makes a new copy of its template for each request and destroys what comes back: no pooling.</summary>
public class BasicPrefabInstantiator : Component, IObjectInstantiator
{
    public const string LOG_TAG = "[BasicPrefabInstantiator] ";

    public SceneObject? _prefab;

    public virtual EngineObject? CreateInstance() => _prefab.IsAlive() ? World.Clone(_prefab!) : null;

    public virtual void DestroyInstance(EngineObject? inst) => World.Destroy(inst);

    public virtual bool _pCanReuseInstances => false;
}
