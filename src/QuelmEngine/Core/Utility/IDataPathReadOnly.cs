/// <summary>A path of member names and list indices, seen without the means to change it.</summary>
public interface IDataPathReadOnly
{
    IReadOnlyList<string> _pElements { get; }

    IReadOnlyList<int?> _pIndices { get; }

    string _pFullPath { get; }

    DataPath Subpath(int start, int count);
}
