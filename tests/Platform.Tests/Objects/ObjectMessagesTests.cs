/*
 * Exercises messages sent by name from a scene object up through its ancestors. Small private
 * components record what they hear or throw on purpose, and each test compares those records with
 * the log it captured for itself. Together the tests pin down which method receives a message,
 * what happens when the argument does not fit, and that a failing receiver does not cut off the
 * objects above it.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Objects;

public sealed class ObjectMessagesTests
{
    private sealed class Listener : Component
    {
        public readonly List<object?> Heard = new();

        [MessageReceiver]
        public void Poke(SceneObject other) => Heard.Add(other);

        public void Unmarked(SceneObject other) => Heard.Add(other);
    }

    /// <summary>
    /// Sits between the two listeners in the chain. Its receiver is private yet still has to run,
    /// since the test expects its exception in the log.
    /// </summary>
    private sealed class Thrower : Component
    {
        [MessageReceiver]
        private void Poke(SceneObject other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_message_reaches_marked_receivers_on_the_object_and_every_ancestor_in_order()
    {
        using var log = Log.Capture();
        var world = new World().MakeCurrent();
        var root = new SceneObject(world, "Root");
        var middle = new SceneObject(world, "Middle", root.Transform);
        var leaf = new SceneObject(world, "Leaf", middle.Transform);
        var other = new SceneObject(world, "Other");
        Listener atRoot = root.Attach<Listener>();
        middle.Attach<Thrower>();
        Listener atLeaf = leaf.Attach<Listener>();

        ObjectMessages.SendUp(leaf, "Poke", other);

        Assert.Equal(new object?[] { other }, atLeaf.Heard);
        Assert.Equal(new object?[] { other }, atRoot.Heard);
        // The exception from Middle is logged once and goes no further: Root, one level above, has
        // already been shown to hear the message.
        Assert.Equal(1, log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// The two Poke overloads let a test see which one is chosen, as each records a different text.
    /// </summary>
    private sealed class Signatures : Component
    {
        public readonly List<string> Heard = new();

        [MessageReceiver]
        public void Poke(SceneObject? other) => Heard.Add("object " + (other?.Name ?? "null"));

        [MessageReceiver]
        public void Poke() => Heard.Add("none");

        [MessageReceiver]
        public void Ping() => Heard.Add("ping");

        [MessageReceiver]
        public void Count(int count) => Heard.Add("count " + count);
    }

    /// <summary>
    /// Each row is sent twice, so a delivered message is heard twice while a misfit still gives one
    /// warning. Null fits the reference parameter of Poke but not the int of Count, which has no
    /// overload without parameters to fall back on.
    /// </summary>
    public static TheoryData<string, object?, string[], int> Deliveries => new()
    {
        // One receiver per component: the one that takes the argument wins over the one that takes none.
        { "Poke", "Pebble", new[] { "object Pebble", "object Pebble" }, 0 },
        { "Poke", null, new[] { "object null", "object null" }, 0 },
        { "Poke", "text", new[] { "none", "none" }, 0 },
        { "Ping", "Pebble", new[] { "ping", "ping" }, 0 },
        { "Ping", null, new[] { "ping", "ping" }, 0 },
        { "Count", 3, new[] { "count 3", "count 3" }, 0 },
        // Cannot take it: skipped, and said once however often it is sent.
        { "Count", "three", Array.Empty<string>(), 1 },
        { "Count", null, Array.Empty<string>(), 1 },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void A_message_picks_the_receiver_that_takes_its_argument_else_one_without_and_warns_once_about_a_misfit(
        string name, object? argument, string[] heard, int warnings)
    {
        using var log = Log.Capture();
        var world = new World().MakeCurrent();
        var leaf = new SceneObject(world, "Leaf");
        Signatures signatures = leaf.Attach<Signatures>();
        // The rows are static and have no world to create an object in, so the text "Pebble" is
        // swapped here for a real object of that name. Other values, such as 3 or "text", are sent
        // as they are.
        object? sent = argument as string == "Pebble" ? new SceneObject(world, "Pebble") : argument;

        ObjectMessages.SendUp(leaf, name, sent);
        ObjectMessages.SendUp(leaf, name, sent);

        Assert.Equal(heard, signatures.Heard);
        Assert.Equal(warnings, log.Count(LogLevel.Warning));
        Assert.Equal(0, log.Count(LogLevel.Exception));
    }

    [Theory]
    [InlineData("Unmarked")]
    [InlineData("Missing")]
    [InlineData("")]
    public void Unmarked_or_missing_receivers_are_skipped_without_a_word(string name)
    {
        using var log = Log.Capture();
        var world = new World().MakeCurrent();
        var leaf = new SceneObject(world, "Leaf");
        Listener listener = leaf.Attach<Listener>();

        // Listener.Unmarked could take this argument, so the missing attribute alone keeps it from
        // being called.
        ObjectMessages.SendUp(leaf, name, leaf);

        Assert.Empty(listener.Heard);
        // Checks the whole log, not just warnings: an unknown name, even an empty one, is no
        // error.
        Assert.Empty(log.Entries);
    }
}
