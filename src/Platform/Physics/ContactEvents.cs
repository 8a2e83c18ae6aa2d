/*
 * Compares the pairs found in this step with those of the last one, both sorted by key, and queues
 * an event for each difference or continuation. Each step needs the calls in order: Begin empties
 * the new list, Add and CarryIfTouching fill it, Gather merges the two lists into a batch and
 * swaps them, and Dispatch calls the component hooks. Nothing is delivered while gathering, so
 * hooks run only once the lists are settled.
 */
using System.Numerics;
using Platform.Diagnostics;

namespace Platform.Physics;

/// <summary>
/// Turns each step's overlapping pairs into begin, stay and end events and delivers them after the step: pairs in
/// the order of their older collider's creation, then the newer one's, the older side first. A pair whose collider
/// left the world, or turned trigger, is forgotten without an end; a collider pending destruction gets nothing.
/// </summary>
internal sealed class ContactEvents
{
    // A kept delegate: sorting with a comparer object makes a new delegate round its compare on every sort.
    private static readonly Comparison<PairRecord> _sByKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>
    /// Sorted by key, because Gather sorts a list before swapping it in here; CarryIfTouching's
    /// binary search relies on that.
    /// </summary>
    private List<PairRecord> _was = new();
    private List<PairRecord> _now = new();
    private readonly List<ContactEvent> _batch = new();

    public void Begin() => _now.Clear();

    public void Add(in PairRecord record) => _now.Add(record);

    /// <summary>Keeps a resting pair touching without a stay while every body on it sleeps.</summary>
    public void CarryIfTouching(Collider a, Collider b)
    {
        // Looks the pair up in last step's list, so a pair that was not touching then stays out,
        // as does one whose presence numbers have since changed. Without the copy, Gather would
        // find the key missing and report an end.
        long key = PairRecord.KeyOf(a, b);
        int index = Find(_was, key);
        if (index >= 0 && _was[index].Matches(a, b))
        {
            PairRecord record = _was[index];
            record.Silent = true;
            _now.Add(record);
        }
    }

    public void Gather()
    {
        _now.Sort(_sByKey);
        _batch.Clear();
        int i = 0, j = 0;
        while (i < _was.Count || j < _now.Count)
        {
            // A list that has run out reads as the largest key, so the rest of the other list
            // drains. With 5 before and 5, 9 now, 5 is matched first, then 9 begins.
            long wasKey = i < _was.Count ? _was[i].Key : long.MaxValue;
            long nowKey = j < _now.Count ? _now[j].Key : long.MaxValue;
            if (wasKey < nowKey)
            {
                Ended(_was[i++]);
            }
            else if (nowKey < wasKey)
            {
                Began(_now[j++]);
            }
            else
            {
                PairRecord before = _was[i++];
                PairRecord after = _now[j++];
                if (before.PresenceA == after.PresenceA && before.PresenceB == after.PresenceB && before.Trigger == after.Trigger)
                {
                    if (!after.Silent)
                    {
                        _batch.Add(new ContactEvent(after, ContactPhase.Stay));
                    }
                }
                else
                {
                    // The same two colliders, but a presence number or the trigger flag differs,
                    // so the contact starts afresh with no end for the old one.
                    Began(after);
                }
            }
        }

        (_was, _now) = (_now, _was);
    }

    public void Dispatch()
    {
        for (int i = 0; i < _batch.Count; i++)
        {
            ContactEvent e = _batch[i];
            Collider a = e.Record.A, b = e.Record.B;
            if (!a.Takes || !b.Takes)
            {
                continue;
            }

            Deliver(a, b, e, towardsA: true);
            // Asked again because a hook on the first side may have changed either collider.
            if (!a.Takes || !b.Takes)
            {
                continue;
            }

            Deliver(b, a, e, towardsA: false);
        }

        _batch.Clear();
    }

    /// <summary>
    /// A new pair gets its first stay in the same step as its begin.
    /// </summary>
    private void Began(in PairRecord record)
    {
        _batch.Add(new ContactEvent(record, ContactPhase.Begin));
        _batch.Add(new ContactEvent(record, ContactPhase.Stay));
    }

    private void Ended(in PairRecord record)
    {
        // Compares the presence numbers kept in the record with the colliders' current ones.
        if (record.Matches(record.A, record.B) && record.A.Takes && record.B.Takes)
        {
            _batch.Add(new ContactEvent(record, ContactPhase.End));
        }
    }

    private static void Deliver(Collider self, Collider other, in ContactEvent e, bool towardsA)
    {
        IReadOnlyList<Component> components = self.Owner.Components;
        // The count is taken once so components added by a hook miss this event; the second bound
        // in the loop covers a list that shrinks.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component component = components[i];
            if ((component.Hooks & HookSet.Contacts) == 0 || !component.Is(ComponentState.Live) || component.DestroyRequested)
            {
                continue;
            }

            // A throwing hook is logged, and the remaining components still get the event.
            try
            {
                if (e.Record.Trigger)
                {
                    switch (e.Phase)
                    {
                        case ContactPhase.Begin: component.OnOverlapBegin(other); break;
                        case ContactPhase.Stay: component.OnOverlapStay(other); break;
                        default: component.OnOverlapEnd(other); break;
                    }
                }
                else
                {
                    // The normal each side receives points from the other collider towards itself:
                    // with a stored normal of (0, 1, 0), A gets (0, -1, 0) and B gets it
                    // unchanged.
                    var touch = new SolidTouch(other, e.Record.Point, towardsA ? -e.Record.Normal : e.Record.Normal, e.Record.RelativeSpeed);
                    switch (e.Phase)
                    {
                        case ContactPhase.Begin: component.OnTouchBegin(touch); break;
                        case ContactPhase.Stay: component.OnTouchStay(touch); break;
                        default: component.OnTouchEnd(touch); break;
                    }
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, component);
            }
        }
    }

    /// <summary>
    /// Binary search, so the records must be sorted by key; gives -1 when the key is absent.
    /// </summary>
    private static int Find(List<PairRecord> records, long key)
    {
        int lo = 0, hi = records.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long at = records[mid].Key;
            if (at == key)
            {
                return mid;
            }

            if (at < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }
}

internal enum ContactPhase
{
    Begin,
    Stay,
    End,
}

/// <summary>
/// Holds its own copy of the record, so the swap and later clearing of the lists leave it intact.
/// </summary>
internal readonly record struct ContactEvent(PairRecord Record, ContactPhase Phase);

/// <summary>One overlapping pair in a step; A is the older collider.</summary>
internal struct PairRecord
{
    public Collider A;
    public Collider B;
    public long Key;
    public int PresenceA;
    public int PresenceB;
    public bool Trigger;
    public bool Silent;
    public Vector3 Point;

    /// <summary>From A towards B.</summary>
    public Vector3 Normal;

    public float RelativeSpeed;

    /// <summary>
    /// Point, Normal and RelativeSpeed stay zero, and Silent false, unless set afterwards.
    /// </summary>
    public static PairRecord For(Collider a, Collider b, bool trigger) => new()
    {
        A = a,
        B = b,
        Key = KeyOf(a, b),
        PresenceA = a.Presence,
        PresenceB = b.Presence,
        Trigger = trigger,
    };

    /// <summary>
    /// The first id fills the high half, so sorting goes by it and then by the second: ids 2 and 7
    /// give 2 × 2^32 + 7. Swapped arguments give another key, so the older collider must come
    /// first. The uint cast keeps a sign from spilling into the high half.
    /// </summary>
    public static long KeyOf(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    public readonly bool Matches(Collider a, Collider b) => PresenceA == a.Presence && PresenceB == b.Presence;
}
