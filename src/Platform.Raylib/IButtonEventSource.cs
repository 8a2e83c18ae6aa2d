namespace Platform.Raylib;

/// <summary>The left mouse button's presses and releases since the last read, in the order they happened.</summary>
internal interface IButtonEventSource
{
    /// <summary>Appends each change since the last call: true for a press, false for a release.</summary>
    void ReadChanges(List<bool> changes);
}
