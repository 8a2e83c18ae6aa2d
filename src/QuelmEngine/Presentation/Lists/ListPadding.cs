namespace QuelmEngine;

/// <summary>Padding of a list's content, in canvas units, per edge.</summary>
public readonly record struct ListPadding(int Left, int Right, int Top, int Bottom);
