/*
 * Checks how a material stores its properties. A property can be reached by name or by the id that
 * Material.PropertyId gives for that name, and it holds a single value of a single kind. The tests
 * also cover which textures are refused, how independent a copy is, and the handing out of ids
 * from many threads. No world is needed, as materials and surfaces are created directly.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_name_and_its_id_reach_the_same_value_of_each_kind()
    {
        var material = new Material();
        var texture = new Texture(2, 2, "Albedo");
        material.SetColor("_Tint", new ColorF(0.1f, 0.2f, 0.3f));
        material.SetFloat(Material.PropertyId("_Gloss"), 0.75f);
        material.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        material.SetTexture(Material.PropertyId("_Albedo"), texture);

        // Each value is read by the other route than it was written: set by name and read by id,
        // or the reverse.
        Assert.Equal(new ColorF(0.1f, 0.2f, 0.3f), material.GetColor(Material.PropertyId("_Tint")));
        Assert.Equal(0.75f, material.GetFloat("_Gloss"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector(Material.PropertyId("_Offset")));
        Assert.Same(texture, material.GetTexture("_Albedo"));
        Assert.Equal(ColorF.White, material.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void A_property_holds_one_kind_and_unset_kinds_read_their_defaults()
    {
        var material = new Material();
        material.SetFloat("_Shared", 2f);
        // Setting a colour replaces the float under the same name, so the float then reads as its
        // default of 0.
        material.SetColor("_Shared", ColorF.Black);

        Assert.Equal(0f, material.GetFloat("_Shared"));
        Assert.Equal(ColorF.Black, material.GetColor("_Shared"));
        Assert.Equal(Vector4.Zero, material.GetVector("_Shared"));
        Assert.Null(material.GetTexture("_Shared"));

        material.SetTexture("_Shared", new RenderTarget(8));
        // Setting null removes the property altogether, so the colour reads as the default white
        // and not the black set earlier.
        material.SetTexture("_Shared", null);
        Assert.False(material.HasProperty("_Shared"));
        Assert.Equal(ColorF.White, material.GetColor("_Shared"));
    }

    /// <summary>
    /// Rows hold functions, so each surface is created while its test runs. The last column is a
    /// piece of the message expected for that reason.
    /// </summary>
    public static TheoryData<string, Func<Surface>, string> Undrawable => new()
    {
        { "a destroyed texture", () => Gone(new Texture(2, 2, "Torn")), "destroyed" },
        { "a released render target", () => Gone(new RenderTarget(8, name: "Torn")), "destroyed" },
        { "a camera's own image", () => RenderTarget.Sized(64, 32, false, "Torn"), "renderer's own image" },
    };

    [Theory]
    [MemberData(nameof(Undrawable))]
    public void A_texture_the_backend_could_not_draw_is_refused_and_the_old_one_kept(string what, Func<Surface> make, string reason)
    {
        var material = new Material(name: "Floor");
        var kept = new Texture(1, 1, "Kept");
        material.SetTexture("_MainTex", kept);

        var error = Assert.Throws<ArgumentException>(() => material.SetTexture("_MainTex", make()));

        Assert.Contains("\"Floor\"", error.Message);
        Assert.Contains("\"Torn\"", error.Message);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        // The refusal comes before anything is stored, so a failed call leaves the material as it
        // was.
        Assert.Same(kept, material.GetTexture("_MainTex"));
    }

    /// <summary>
    /// Only sets the request flag, without a world to carry out the destruction: the flag alone
    /// must be enough for the material to refuse the surface.
    /// </summary>
    private static Surface Gone(Surface surface)
    {
        surface.DestroyRequested = true;
        return surface;
    }

    [Fact]
    public void A_copy_keeps_every_property_and_then_changes_on_its_own()
    {
        var original = new Material(new ColorF(1f, 0f, 0f));
        original.SetFloat("_Gloss", 0.5f);
        original.SetVector("_Offset", Vector4.One);

        Material copy = original.Copy();
        // The changes are made to the copy after copying, so both sides are checked: the original
        // keeps its values and the untouched vector is still in the copy.
        copy.Color = ColorF.Black;
        copy.SetFloat("_Gloss", 0.9f);

        Assert.Equal((new ColorF(1f, 0f, 0f), 0.5f), (original.Color, original.GetFloat("_Gloss")));
        Assert.Equal((ColorF.Black, 0.9f, Vector4.One), (copy.Color, copy.GetFloat("_Gloss"), copy.GetVector("_Offset")));
    }

    [Fact]
    public void Names_registered_from_many_threads_at_once_each_get_one_id_of_their_own()
    {
        var ids = new ConcurrentDictionary<string, int>();
        // 2,000 calls over 500 names ask for each name four times, possibly at the same moment.
        Parallel.For(0, 2_000, i =>
        {
            string name = "_Threaded" + (i % 500);
            int id = Material.PropertyId(name);
            // GetOrAdd returns the id first recorded for the name, so a thread that was given a
            // different one fails here.
            Assert.Equal(id, ids.GetOrAdd(name, id));
        });

        // 500 different ids for 500 names means that no two names share one.
        Assert.Equal(500, ids.Values.Distinct().Count());
        Assert.All(ids, pair => Assert.Equal(pair.Value, Material.PropertyId(pair.Key)));
    }
}
