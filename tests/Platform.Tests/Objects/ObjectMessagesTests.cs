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
        Assert.Equal(1, log.Count(LogLevel.Exception));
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

        ObjectMessages.SendUp(leaf, name, leaf);

        Assert.Empty(listener.Heard);
        Assert.Empty(log.Entries);
    }
}
