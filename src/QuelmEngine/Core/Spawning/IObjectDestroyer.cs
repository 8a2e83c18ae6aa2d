namespace QuelmEngine;

/// <summary>Whoever takes an object back at the end of its life.</summary>
public interface IObjectDestroyer<in T>
{
    void DestroyObject(T obj);
}
