using Platform;

namespace QuelmEngine;

/// <summary>A source of scene objects, pooled or plain.</summary>
public interface IObjectInstantiator
{
    EngineObject? CreateInstance();

    void DestroyInstance(EngineObject? inst);

    /// <summary>The source may hand out an object that is still in use elsewhere.</summary>
    bool _pCanReuseInstances { get; }
}
