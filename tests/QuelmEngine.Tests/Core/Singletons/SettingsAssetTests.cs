/*
 * Checks the order in which a QuelmScriptableSingleton finds its asset: first a resource named
 * after the type, then the assets of a QuelmScriptableObjectReference holder, and last a blank
 * asset made on the spot with a warning. The found asset is cached between reads, and the holder
 * keeps a static cache of its own that lives as long as the holder does.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Resources;

namespace QuelmEngine.Tests;

public class SettingsAssetTests
{
    private const string NOT_FOUND_WARNING = "QuelmScriptableSingleton instance of type [QuelmEngine.Tests.SettingsAssetTests+Tuning] couldn't be found. " +
        "Does it exist? Is it in a Resources folder, or has it been added to the QuelmScriptableObjectReference?";

    [Fact]
    public void The_resource_named_after_the_type_comes_first_and_is_initialised_at_each_fetch()
    {
        using var fixture = new FrameworkWorld();
        var stored = new Tuning { _speed = 3f };
        fixture.World.Resources.Register("Tuning", stored);
        // A rival asset in a holder, which would be served if the resource did not take
        // precedence.
        HolderWith(new Tuning { _speed = 9f });

        Assert.Same(stored, Tuning._pInstance);
        // Served from the cached reference, so the initialise count stays at 1 after two reads.
        Assert.Same(stored, Tuning._pInstance);
        Assert.Equal(1, stored._initialiseCount);

        // A destroyed asset no longer satisfies the cache, so the next read looks the resource up
        // again and initialises what it finds.
        stored.Destroy();
        var replacement = new Tuning();
        fixture.World.Resources.Register("Tuning", replacement);
        Assert.Same(replacement, Tuning._pInstance);
        Assert.Equal(1, replacement._initialiseCount);
    }

    [Fact]
    public void Without_a_resource_the_holder_serves_the_first_matching_asset_and_hands_its_array_over()
    {
        using var fixture = new FrameworkWorld();
        var tuning = new Tuning();
        // Other in front shows the match is by type, and the second Tuning shows that the earliest
        // match wins.
        QuelmScriptableObjectReference holder = HolderWith(new Other(), tuning, new Tuning());

        Assert.Same(tuning, Tuning._pInstance);
        // The holder drops its array once the assets have passed into the static cache, yet
        // lookups still succeed.
        Assert.Null(holder._scriptableObjects);
        Assert.Same(tuning, QuelmScriptableObjectReference.GetScriptableObject<Tuning>());
        Assert.Equal(0, fixture.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void With_no_holder_anywhere_an_empty_one_is_made_and_a_blank_asset_comes_with_the_warning()
    {
        using var fixture = new FrameworkWorld();

        Tuning tuning = Tuning._pInstance;

        // The field's default of 2 shows that this is a newly made asset, not a configured one.
        Assert.Equal(2f, tuning._speed);
        Assert.Equal(1, tuning._initialiseCount);
        Assert.True(fixture.Log.Contains(LogLevel.Warning, NOT_FOUND_WARNING));
        Assert.NotNull(fixture.World.FindObject(typeof(QuelmScriptableObjectReference).FullName!));
        Assert.Null(QuelmScriptableObjectReference.GetScriptableObject<Other>());
    }

    [Fact]
    public void Destroying_the_holder_resets_the_cache_and_a_refused_duplicate_does_not()
    {
        using var fixture = new FrameworkWorld();
        var other = new Other();
        QuelmScriptableObjectReference holder = HolderWith(other);
        Assert.Same(other, QuelmScriptableObjectReference.GetScriptableObject<Other>());

        // The first holder is still alive, so this one is refused, and neither its asset nor its
        // removal touches the cache.
        HolderWith(new Other());
        Assert.Same(other, QuelmScriptableObjectReference.GetScriptableObject<Other>());

        holder.Owner.Destroy();
        Assert.Null(QuelmScriptableObjectReference.GetScriptableObject<Other>());
    }

    private static QuelmScriptableObjectReference HolderWith(params DataAsset[] assets) =>
        new SceneObject("Holder").Attach<QuelmScriptableObjectReference>(h => h._scriptableObjects = assets);

    internal sealed class Tuning : QuelmScriptableSingleton<Tuning>
    {
        public float _speed = 2f;
        public int _initialiseCount;

        public override void Initialise() => _initialiseCount++;
    }

    internal sealed class Other : DataAsset
    {
    }
}
