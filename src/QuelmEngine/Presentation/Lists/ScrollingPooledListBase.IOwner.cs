using Platform;

namespace QuelmEngine;

public abstract partial class ScrollingPooledListBase
{
    /// <summary>Says how many elements the list has and fills or clears the element object shown for an index.</summary>
    public interface IOwner
    {
        int _pElementCount { get; }

        void InitialiseElementUI(SceneObject elementUI, int elementIdx);

        /// <summary>Before the object goes back to the pool.</summary>
        void UninitialiseElementUI(SceneObject elementUI, int elementIdx);
    }

    /// <summary>An element object in use and the index it shows; index -1 marks a free entry.</summary>
    public readonly record struct ActiveElementUI(SceneObject? _go, int _idx);
}
