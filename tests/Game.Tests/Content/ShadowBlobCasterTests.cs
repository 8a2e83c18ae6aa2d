using Game.Tests.Support;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.Tests.Content;

/// <summary>
/// Blobs are for what moves: in a day with three hired cleaners and in the shop, every renderer that drops one belongs
/// to a cleaner, a body or a loose item, and walls and furniture drop none.
/// </summary>
public sealed class ShadowBlobCasterTests
{
    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(DayStartScene.Name)]
    public void Only_movers_cast_shadow_blobs(string sceneName)
    {
        var preferences = new MemoryPreferenceStore();
        preferences.SetInt(StoredUpgrades.HELPER_HIRED_COUNT, 3);
        using var day = new DayWorld(preferences);
        day.Load(sceneName);
        day.StepUntil(() => false, 1f);

        List<MeshDrawer> casters = day.World.FindAll<MeshDrawer>().Where(d => d.IsActiveAndEnabled && d.CastsShadowBlob).ToList();
        Assert.DoesNotContain(casters, d => !IsMover(d.Owner));
        if (sceneName == GameScene.Name)
        {
            // The four cleaners' bodies, their canisters and the loose items.
            Assert.True(casters.Count(d => d.Owner.GetInAncestors<CharacterMover>() is not null) >= 4, string.Join(", ", casters.Select(d => d.Owner.Name)));
            Assert.Contains(casters, d => d.Owner.HasTag(GlobalDefines.TAG_SUCKABLE));
        }
    }

    private static bool IsMover(SceneObject sceneObject) =>
        sceneObject.GetInAncestors<RigidBody>() is not null || sceneObject.GetInAncestors<CharacterMover>() is not null
        || sceneObject.HasTag(GlobalDefines.TAG_SUCKABLE);
}
