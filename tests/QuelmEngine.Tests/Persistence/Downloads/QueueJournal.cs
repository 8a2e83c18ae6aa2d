namespace QuelmEngine.Tests.Persistence;

/// <summary>
/// One line per queue event and request call, in order. Ids are turned into request names only when read, since a
/// request sent now starts before its id is handed back.
/// </summary>
internal sealed class QueueJournal
{
    private readonly List<(string Kind, int Id, string Name)> _lines = new();
    private readonly Dictionary<int, string> _names = new();

    public void Note(string text) => _lines.Add((text, -1, ""));

    public void Event(string kind, int id) => _lines.Add((kind, id, ""));

    public void Call(string kind, string requestName) => _lines.Add((kind, -1, requestName));

    public void Name(int id, string requestName) => _names[id] = requestName;

    public string Read()
    {
        IEnumerable<string> texts = _lines.Select(line => line.Id >= 0
            ? line.Kind + " " + (_names.TryGetValue(line.Id, out string? name) ? name : "#" + line.Id)
            : line.Name.Length > 0 ? line.Kind + " " + line.Name : line.Kind);
        return string.Join(", ", texts);
    }

    public void Clear() => _lines.Clear();
}

/// <summary>A request that only records its sends; the test decides when and whether it reports its result.</summary>
internal sealed class FakeRequest(string name, QueueJournal journal, bool failsInSend = false) : IWebRequest
{
    private Action? _onResult;

    public event Action _pOnResult
    {
        add => _onResult += value;
        remove => throw new NotImplementedException();
    }

    public int SendCount { get; private set; }

    public void Send()
    {
        SendCount++;
        journal.Call("send", name);
        if (failsInSend)
        {
            Finish();
        }
    }

    public void Finish()
    {
        journal.Call("result", name);
        _onResult?.Invoke();
    }

    public override string ToString() => name;
}
