namespace QuelmEngine;

/// <summary>An item that carries its own pool list node, created with the item and holding it.</summary>
public interface IObjectPoolFFItem<T>
{
    LinkedListNode<T> _pObjectPoolListNode { get; }
}
