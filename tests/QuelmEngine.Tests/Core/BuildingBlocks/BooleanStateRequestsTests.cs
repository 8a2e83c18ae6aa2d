/*
 * Drives a BooleanStateRequests with named sources and checks which on/off state its owner ends up
 * with. An Owner supplies the getter and setter; requests go in through RequestState, and results
 * are read from the owner's field, its setter count, the listed requests or the log. The theory
 * runs small scripts of steps under the default identity rule, where a request is known by its
 * source. The facts cover what a script cannot show: replacement, dead sources, a wider identity
 * rule and clearing.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests;

/// <summary>
/// The expected list has one word more than there are steps, as it starts with the state after
/// construction. Setter calls are the changes along the way, including one at construction if the
/// owner differs from the default: in "+A 0 on,+B 5 off,+C 5 on,-C" the state goes on, on, off, on,
/// off, which makes three calls.
/// </summary>
public class BooleanStateRequestsTests
{
    // Each step: "+A 5 on" adds or updates source A's request at priority 5 wanting on, "-A" withdraws it,
    // "default off" changes the default. The expected text lists the owner's state after construction and each step.
    [Theory]
    [InlineData("no request gives the default, and a differing owner is set at construction", false, true, "", "on", 1)]
    [InlineData("no setter call when unchanged, also at construction", true, true, "+A 0 on", "on on", 0)]
    [InlineData("the highest priority wins and withdrawing it falls back", true, true, "+A 0 on,+B 5 off,-B", "on on off on", 2)]
    [InlineData("disagreeing top requests give the conflict answer and both stay", true, true, "+A 0 on,+B 5 off,+C 5 on,-C", "on on off on off", 3)]
    [InlineData("agreeing top requests give their state", true, false, "+A 5 on,+B 5 on,-A", "off on on on", 2)]
    [InlineData("lower priorities never matter", true, true, "+A 9 off,+B 1 on,+C -3 on", "on off off off", 1)]
    [InlineData("a request of the same source is updated, not added", true, true, "+A 5 off,+A 0 on,+B 1 off,-B", "on off on off on", 4)]
    [InlineData("a changed default applies when nothing asks", true, true, "default off,+A 0 on,-A", "on off on off", 3)]
    public void Requests_resolve_to_the_strongest_and_the_setter_runs_only_on_a_change(
        string behaviour, bool ownerStartsWith, bool defaultState, string steps, string expectedStates, int expectedSetterCalls)
    {
        var owner = new Owner(ownerStartsWith);
        var requests = new BooleanStateRequests(owner.Set, owner.Get, defaultState);
        // Sampled after the constructor has run, so a correction of the owner's starting value is
        // already in this first word.
        var seen = new List<string> { Word(owner._state) };
        var sources = new Dictionary<string, BooleanStateRequests.Context>();
        foreach (string step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Cutting off the first character leaves "A", "5", "on" for "+A 5 on" but just "A" for
            // "-A", so parts[1] and parts[2] exist for additions alone. A default step ignores the
            // parts.
            string[] parts = step[1..].Split(' ');
            if (step.StartsWith("default", StringComparison.Ordinal))
            {
                requests.SetDefaultState(step.EndsWith("on", StringComparison.Ordinal));
            }
            else
            {
                // One Context is kept per letter, so a later update or withdrawal passes the same
                // object that made the request.
                BooleanStateRequests.Context source = sources.TryGetValue(parts[0], out var known) ? known : sources[parts[0]] = new(parts[0]);
                bool add = step[0] == '+';
                // A withdrawal passes priority 0 and state off whatever was asked for. "-C" still
                // removes C's request for on at 5, which shows that the source alone identifies it
                // here.
                requests.RequestState(add, source, add ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0, add && parts[2] == "on");
            }

            seen.Add(Word(owner._state));
        }

        // Assert.True is used because it takes a message, so a failing row reports its behaviour
        // text and the states really seen.
        Assert.True(expectedStates == string.Join(" ", seen), behaviour + ": " + string.Join(" ", seen));
        Assert.Equal(expectedSetterCalls, owner._setterCalls);
    }

    [Fact]
    public void Re_adding_a_source_replaces_its_request()
    {
        var owner = new Owner(false);
        var requests = new BooleanStateRequests(owner.Set, owner.Get, false);
        var source = new BooleanStateRequests.Context("Menu");

        requests.RequestState(true, source, 0, true);
        requests.RequestState(true, source, 7, true);

        var listed = new List<(object, int, bool)>();
        // The owner would be on with one entry or two, so the list itself is checked: a single
        // entry holding the newer priority 7.
        requests.ForEachStateRequest((s, p, st) => listed.Add((s, p, st)));
        Assert.Equal(new[] { ((object)source, 7, true) }, listed);
    }

    [Fact]
    public void A_missing_or_destroyed_source_counts_as_no_source()
    {
        using var fixture = new FrameworkWorld();
        var owner = new Owner(false);
        var requests = new BooleanStateRequests(owner.Set, owner.Get, false);
        var blocker = new SceneObject("Blocker");
        var gone = new SceneObject("Gone");
        // Destroyed before its first use, so the request below must be refused just like the one
        // with null, giving two errors and an unchanged owner.
        gone.Destroy();

        requests.RequestState(true, null, 0, true);
        requests.RequestState(true, gone, 0, true);
        Assert.Equal(2, fixture.Log.TextsAt(LogLevel.Error).Count(t => t == "[BooleanStateRequests] Can not add request with null source!"));
        Assert.False(owner._state);

        requests.RequestState(true, blocker, 0, true);
        Assert.True(owner._state);
        // The blocker asked for on at priority 0, which would beat the next request's off at -5.
        // The owner turning off, with one entry listed, shows that the dead source's request was
        // dropped.
        blocker.Destroy();
        requests.RequestState(true, new BooleanStateRequests.Context(), -5, false);
        Assert.False(owner._state);
        int listed = 0;
        requests.ForEachStateRequest((_, _, _) => listed++);
        Assert.Equal(1, listed);

        requests.RequestState(false, null, 0, false);
        Assert.True(fixture.Log.Contains(LogLevel.Warning, "[BooleanStateRequests] Removing request with null source!"));
    }

    [Fact]
    public void Requests_told_apart_by_source_and_state_keep_one_request_per_pair()
    {
        var owner = new Owner(false);
        // With STATE in the identity, the same source can hold an on request and an off request
        // side by side.
        var requests = new BooleanStateRequests(owner.Set, owner.Get, false,
            BooleanStateRequests.ERequestField.SOURCE | BooleanStateRequests.ERequestField.STATE);
        var source = new BooleanStateRequests.Context("Shop");

        requests.RequestState(true, source, 1, true);
        requests.RequestState(true, source, 2, false);
        Assert.False(owner._state);

        // Removes the off request made at priority 2 although 0 is passed, since priority is not
        // part of the identity. The on request at 1 remains and decides; had the second request
        // replaced the first, the owner would fall back to off.
        requests.RequestState(false, source, 0, false);
        Assert.True(owner._state);
    }

    [Fact]
    public void Clear_drops_every_request_and_the_context_reads_as_its_name()
    {
        var owner = new Owner(false);
        var requests = new BooleanStateRequests(owner.Set, owner.Get, false);
        requests.RequestState(true, new BooleanStateRequests.Context(), 0, true);

        requests.Clear();

        Assert.False(owner._state);
        Assert.Equal("Anon", new BooleanStateRequests.Context().ToString());
    }

    private static string Word(bool state) => state ? "on" : "off";

    /// <summary>
    /// Plays the part of the code whose flag is controlled. Counting inside Set lets a test tell a
    /// needless setter call from none, which the state alone would hide.
    /// </summary>
    private sealed class Owner(bool state)
    {
        public bool _state = state;
        public int _setterCalls;

        public bool Get() => _state;

        public void Set(bool value)
        {
            _setterCalls++;
            _state = value;
        }
    }
}
