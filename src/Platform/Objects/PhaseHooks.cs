using Platform.Diagnostics;

namespace Platform;

/// <summary>
/// The live, started components that override one per-frame hook, in order of first start, so that the walk checks
/// no component state. A component that stops being live leaves at once (its slot becomes a hole the walk steps over,
/// so a walk under way skips it from then on); one that is live again rejoins at its first-start place before the
/// next walk, never during one. The walk guards each hook: after an exception it logs and goes on with the next
/// component, without paying for a guard per call.
/// </summary>
internal sealed class PhaseHooks<THook> where THook : struct, IHookCall
{
    private readonly int _slotIndex;
    private readonly HookSet _hook;
    private readonly List<Component> _rejoining = new();
    private Component?[] _items = new Component?[16];
    private Component?[] _spare = new Component?[16];
    private int _count;
    private int _holes;
    private bool _walking;

    /// <param name="slotIndex">Which of a component's phase slots records its place in this list.</param>
    /// <param name="hook">The hook this list runs: a component that does not override it never joins.</param>
    public PhaseHooks(int slotIndex, HookSet hook)
    {
        _slotIndex = slotIndex;
        _hook = hook;
    }

    /// <summary>
    /// A component that overrides the hook joins: after every other when it has just started (it started last), or,
    /// rejoining once live again, back at its place before the next walk.
    /// </summary>
    public void Join(Component component, bool rejoin)
    {
        if ((component.Hooks & _hook) == 0)
        {
            return;
        }

        if (rejoin)
        {
            Rejoin(component);
        }
        else
        {
            Add(component);
        }
    }

    private void Add(Component component)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        component.PhaseSlots[_slotIndex] = _count;
        _items[_count++] = component;
    }

    private void Rejoin(Component component)
    {
        if (!Contains(component))
        {
            _rejoining.Add(component);
        }
    }

    public void Leave(Component component)
    {
        if ((component.Hooks & _hook) == 0 || !Contains(component))
        {
            return;
        }

        _items[component.PhaseSlots[_slotIndex]] = null;
        _holes++;
        if (!_walking && _holes > _count / 2)
        {
            Settle();
        }
    }

    /// <summary>Runs the hook on every component in the list as it stands now.</summary>
    public void Walk()
    {
        if (_holes > 0 || _rejoining.Count > 0)
        {
            Settle();
        }

        Component?[] items = _items;
        int count = _count;
        int i = 0;
        _walking = true;
        try
        {
            while (i < count)
            {
                try
                {
                    for (; i < count; i++)
                    {
                        Component? component = items[i];
                        if (component is not null)
                        {
                            default(THook).Run(component);
                        }
                    }
                }
                catch (Exception exception)
                {
                    Log.Exception(exception, items[i]);
                    i++;
                }
            }
        }
        finally
        {
            _walking = false;
        }
    }

    private bool Contains(Component component)
    {
        int slot = component.PhaseSlots[_slotIndex];
        return slot < _count && ReferenceEquals(_items[slot], component);
    }

    /// <summary>Closes the holes and merges the rejoining components in by first start, in one pass.</summary>
    private void Settle()
    {
        _rejoining.Sort(static (a, b) => a.StartOrder.CompareTo(b.StartOrder));
        int needed = _count - _holes + _rejoining.Count;
        if (_spare.Length < needed)
        {
            _spare = new Component?[Math.Max(needed, _spare.Length * 2)];
        }

        int kept = 0, from = 0;
        long lastOrder = long.MinValue;
        foreach (Component back in _rejoining)
        {
            // Still live, and not already merged by an earlier entry for the same component.
            if (back.StartOrder == lastOrder || !back.Is(ComponentState.Live) || back.DestroyRequested)
            {
                continue;
            }

            lastOrder = back.StartOrder;
            for (; from < _count && (_items[from] is null || _items[from]!.StartOrder < back.StartOrder); from++)
            {
                Keep(_items[from], ref kept);
            }

            Keep(back, ref kept);
        }

        for (; from < _count; from++)
        {
            Keep(_items[from], ref kept);
        }

        Array.Clear(_items, 0, _count);
        (_items, _spare) = (_spare, _items);
        _count = kept;
        _holes = 0;
        _rejoining.Clear();
    }

    private void Keep(Component? component, ref int kept)
    {
        if (component is null)
        {
            return;
        }

        component.PhaseSlots[_slotIndex] = kept;
        _spare[kept++] = component;
    }
}
