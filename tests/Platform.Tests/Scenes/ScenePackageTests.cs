/*
 * Checks that a scene package, a UTF-8 JSON document, is read into scenes that load like those
 * registered in code, and that a bad one is refused as a whole. Open hands the text to
 * World.Scenes.OpenPackage, which validates it and makes its scenes findable by name;
 * World.Scenes.Load then builds the objects. Component types must be allowed in the world's
 * catalog before a package that uses them is opened, which the constructor does for PackedSpinner.
 * An open package is searched before the code scenes until it is closed.
 */
using System.Numerics;
using System.Text;
using Platform.Diagnostics;
using Platform.Maths;
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Scenes;

/// <summary>
/// Packages give the value by name, so "Fast" is read and "Medium" is reported as not a value.
/// </summary>
public enum PackedPace
{
    Slow,
    Fast,
}

/// <summary>A component with one member of each plain kind, and a few a package must not reach.</summary>
public class PackedSpinner : Component
{
    /// <summary>
    /// Takes whole numbers within 32 bits only: 1.5 is refused, not rounded.
    /// </summary>
    public int Turns;
    /// <summary>
    /// Takes 5000000000, which does not fit in 32 bits, while 1e30 is beyond 64 bits and is
    /// refused.
    /// </summary>
    public long Big;
    public float Speed;
    /// <summary>
    /// The valid package gives a plain 1 here, so a number without a fraction is accepted too.
    /// </summary>
    public double Ratio;
    public bool Clockwise;
    public string Label = "";
    public PackedPace Pace;
    public Vector3 Axis;
    public Vector2 Offset;
    /// <summary>
    /// Written as "#RRGGBB": in "#FF8000" the 80 is 128, so green becomes 128/255. A value with
    /// eight digits is refused.
    /// </summary>
    public ColorF Tint;
    /// <summary>
    /// A package cannot give a reference to an object, so naming this field is an error that states
    /// its type, unlike the error for a name that does not exist.
    /// </summary>
    public SceneObject? Target;
    /// <summary>
    /// Being readonly, it is reported as if the component had no such field.
    /// </summary>
    public readonly int Fixed = 7;

    /// <summary>
    /// A property with a public setter is filled from "fields" just as a field is.
    /// </summary>
    public string Caption { get; set; } = "";

    /// <summary>
    /// It has no setter, so a package that names it is told there is no such field.
    /// </summary>
    public int Computed => Turns * 2;

    /// <summary>
    /// Writes down what creation can see. Fields already set show as turns=3, and sibling=2 for
    /// Wheel means that Crate A, listed after it, already hangs under Root. Without a parent the
    /// count is null and prints as nothing.
    /// </summary>
    protected internal override void OnCreate()
    {
        base.OnCreate();
        Journal.Add($"{Name}.Create turns={Turns} label={Label} sibling={Owner.Transform.Parent?.ChildCount}");
    }
}

/// <summary>
/// Abstract, so it cannot be instantiated and has to be turned down when someone tries to allow it.
/// </summary>
public abstract class PackedAbstractPart : Component
{
}

public class ScenePackageTests : WorldTest
{
    /// <summary>
    /// Must match the full name of the class, as packages name types with their namespace; the bare
    /// "PackedSpinner" is refused.
    /// </summary>
    private const string SpinnerType = "Platform.Tests.Scenes.PackedSpinner";

    public ScenePackageTests()
    {
        // A package is checked against this world's allowed types when it is opened, so this has
        // to come first.
        World.Scenes.Catalog.PackageTypes.Allow<PackedSpinner>();
        // A code scene whose name some packages reuse, so that the object found tells which of the
        // two was loaded.
        World.Scenes.Catalog.Register("Level", b => b.Object("FromCode"));
    }

    [Fact]
    public void A_valid_package_opens_and_its_scene_builds_objects_hierarchy_transforms_components_and_templates()
    {
        // The package holds only the template's path, so the template has to be registered before
        // the scene loads.
        World.Resources.RegisterTemplate("Props/Crate", crate =>
        {
            crate.Tag = "Crate";
            crate.Attach<Probe>();
        });
        // Parents are indexes into the same list and must point to an earlier object: Hidden has
        // parent 1, which is Wheel. Members may be left out, as Wheel does with tag, layer and
        // active, and then take the defaults checked below. The leading byte order mark must be
        // skipped, not read as part of the JSON.
        ScenePackage package = Open("""
            {"format": "quelm-scene-package", "version": 1, "scenes": [
              {"name": "Yard", "objects": [
                {"name": "Root", "tag": "Ground", "layer": 3, "active": true, "parent": -1,
                 "position": [1, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1], "components": []},
                {"name": "Wheel", "parent": 0, "position": [0, 0, 2], "rotation": [10, 20, 30], "scale": [2, 2, 2],
                 "components": [{"type": "Platform.Tests.Scenes.PackedSpinner", "fields": {
                   "Turns": 3, "Big": 5000000000, "Speed": 2.5, "Ratio": 1, "Clockwise": true, "Label": "hub",
                   "Pace": "Fast", "Axis": [0, 1, 0], "Offset": [0.5, -1], "Tint": "#FF8000", "Caption": "spins"}}]},
                {"name": "Crate A", "parent": 0, "template": "Props/Crate", "position": [0, 0, -1]},
                {"name": "Hidden", "parent": 1, "active": false}
              ]},
              {"name": "Empty", "objects": []}
            ]}
            """, withByteOrderMark: true);

        Assert.Equal(new[] { "Yard", "Empty" }, package.SceneNames);
        Assert.True(package.Contains("Yard"));
        Assert.False(package.Contains("yard"));
        SceneLoadOperation? load = World.Scenes.Load("Yard");

        // A package scene has no place in the catalog's build list, so its index is -1.
        Assert.Equal(-1, load!.Loaded!.BuildIndex);
        SceneObject root = Named("Root");
        SceneObject wheel = Named("Wheel");
        SceneObject crate = Named("Crate A");
        SceneObject hidden = Named("Hidden");
        Assert.Equal(new[] { root }, World.Scenes.ActiveScene!.RootObjects);
        Assert.Equal(new[] { wheel.Transform, crate.Transform }, root.Transform.Children);
        Assert.Same(wheel.Transform, hidden.Transform.Parent);
        Assert.Equal(("Ground", 3), (root.Tag, root.Layer));
        Assert.Equal(("Untagged", 0, true), (wheel.Tag, wheel.Layer, wheel.Active));
        Assert.False(hidden.Active);

        // Positions in the package are local to the parent: Root at (1, 0, 0) plus (0, 0, 2) gives
        // (1, 0, 2).
        AssertNear(new Vector3(1f, 0f, 2f), wheel.Transform.Position);
        AssertNear(new Vector3(10f, 20f, 30f), wheel.Transform.LocalEulerAngles);
        AssertNear(new Vector3(2f, 2f, 2f), wheel.Transform.LocalScale);
        AssertNear(new Vector3(1f, 0f, -1f), crate.Transform.Position);

        PackedSpinner spinner = wheel.Get<PackedSpinner>()!;
        Assert.Equal(
            (3, 5_000_000_000L, 2.5f, 1.0, true, "hub", PackedPace.Fast, Vector3.UnitY, new Vector2(0.5f, -1f), new ColorF(1f, 128f / 255f, 0f), "spins"),
            (spinner.Turns, spinner.Big, spinner.Speed, spinner.Ratio, spinner.Clockwise, spinner.Label, spinner.Pace, spinner.Axis, spinner.Offset, spinner.Tint, spinner.Caption));

        // The template instance keeps what the package does not override.
        Assert.Equal("Crate", crate.Tag);
        Assert.NotNull(crate.Get<Probe>());

        // Creation hooks wait for the whole scene, and see the fields already set.
        Assert.Equal(new[] { "Wheel.Create turns=3 label=hub sibling=2", "Crate A.Create", "Crate A.Enable" }, Journal.Take());
        Assert.Empty(Logged.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void An_open_package_shadows_a_code_scene_of_the_same_name_and_closing_it_uncovers_the_code_scene()
    {
        ScenePackage package = Open(OneObjectPackage("Level", "FromPackage"));

        World.Scenes.Load("Level");
        Assert.NotNull(World.FindObject("FromPackage"));
        Assert.Null(World.FindObject("FromCode"));

        package.Close();
        // Closing the package changes later lookups, not the scene already loaded, so it takes a
        // new load to bring up the code scene.
        World.Scenes.Load("Level");

        Assert.False(package.IsOpen);
        Assert.NotNull(World.FindObject("FromCode"));
        Assert.Null(World.FindObject("FromPackage"));
    }

    [Fact]
    public void The_package_opened_last_is_searched_first_and_a_closed_package_scene_is_no_longer_found()
    {
        ScenePackage first = Open(OneObjectPackage("Only", "FromFirst"));
        // Two open packages may share a scene name; the later one hides the earlier, and closing
        // it brings the earlier one back.
        ScenePackage second = Open(OneObjectPackage("Only", "FromSecond"));

        World.Scenes.Load("Only");
        Assert.NotNull(World.FindObject("FromSecond"));

        second.Close();
        World.Scenes.Load("Only");
        Assert.NotNull(World.FindObject("FromFirst"));

        first.Close();
        // Closing twice has no further effect. With both packages closed and no code scene called
        // Only, the load returns null and logs the single error.
        first.Close();
        Assert.Null(World.Scenes.Load("Only"));
        Assert.Equal(new[] { "[Scenes] Scene \"Only\" is not in the build's scene list." }, Logged.TextsAt(LogLevel.Error));
    }

    [Fact]
    public void Closing_a_package_keeps_every_object_loaded_from_it_and_a_background_load_asked_for_while_open_still_builds()
    {
        ScenePackage package = Open(OneObjectPackage("Level", "FromPackage"));
        // The scene is looked up when the load is asked for, while the package is still open. A
        // lookup at build time would find the code scene Level, so the absence of FromCode shows
        // that none was made then.
        SceneLoadOperation? load = World.Scenes.LoadInBackground("Level");
        package.Close();

        Steps(4);

        Assert.True(load!.IsDone);
        SceneObject loaded = World.FindObject("FromPackage")!;
        Assert.True(loaded.IsAlive);
        Assert.Equal("Level", loaded.Scene!.Name);
        Assert.True(loaded.Get<PackedSpinner>()!.IsCreated);
        Assert.Null(World.FindObject("FromCode"));
    }

    [Fact]
    public void A_template_missing_when_the_scene_loads_is_reported_with_the_scene_and_its_children_still_get_a_parent()
    {
        // Opening succeeds, because the template path is only looked up when the scene loads. An
        // object named Crate is made all the same, so parent 0 of Lid still has something to point
        // to.
        Open("""
            {"format": "quelm-scene-package", "version": 1, "scenes": [{"name": "Yard", "objects": [
              {"name": "Crate", "template": "Props/Nope"},
              {"name": "Lid", "parent": 0}
            ]}]}
            """);

        World.Scenes.Load("Yard");

        Assert.Same(Named("Crate").Transform, Named("Lid").Transform.Parent);
        Assert.Equal(
            new[] { "[Scenes] Scene \"Yard\" is missing: template \"Props/Nope\" for object \"Crate\"" },
            Logged.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// Rows give a label, the bytes and the exact problems in order. Unknown members come before
    /// problems with known ones, whatever the order in the text: "extra" stands last in its JSON
    /// and first in the list. A first object with parent 0 would be its own parent, so that is
    /// refused. A component of a refused type is not looked into further, so its field "Nothing"
    /// adds no problem, and neither do good values such as Caption beside bad ones.
    /// </summary>
    public static TheoryData<string, byte[], string[]> InvalidPackages => new()
    {
        { "not UTF-8", [0x7B, 0xFF, 0x7D], ["the package is not UTF-8 text"] },
        { "not an object", Utf8("[1, 2]"), ["the package is an array of 2, not an object"] },
        {
            "the wrong format and version, no scenes and a stray member",
            Utf8("""{"format": "other", "version": 2, "extra": 1}"""),
            ["extra: unknown field", "format: \"other\" is not a scene package (expected \"quelm-scene-package\")", "version: 2 is not a version this reader knows (only 1)", "scenes: missing"]
        },
        {
            "no format or version, scenes not a list",
            Utf8("""{"scenes": {}}"""),
            ["format: missing", "version: missing", "scenes: expected an array, found an object"]
        },
        {
            "scene names missing, empty or repeated",
            Utf8("""{"format": "quelm-scene-package", "version": 1, "scenes": [{"objects": []}, {"name": "", "objects": []}, {"name": "A", "objects": []}, {"name": "A"}, 3]}"""),
            ["scenes[0].name: missing", "scenes[1].name: a scene needs a name", "scenes[3].objects: missing", "scenes[3].name: \"A\" is already the name of scenes[2]", "scenes[4]: expected an object, found the number 3"]
        },
        {
            "bad parents, layer, transforms and object members",
            Utf8("""
                {"format": "quelm-scene-package", "version": 1, "scenes": [{"name": "S", "objects": [
                  {"name": "A", "parent": 0, "template": ""},
                  {"name": "B", "parent": -2, "layer": 32},
                  {"name": "C", "parent": 1.5, "position": [1, 2], "rotation": "up", "scale": [1, "x", 1], "colour": "red"},
                  {"tag": 4, "active": "yes", "template": null}
                ]}]}
                """),
            [
                "scenes[0].objects[0].parent: 0 is not -1 or the index of an earlier object",
                "scenes[0].objects[0].template: a template path cannot be empty",
                "scenes[0].objects[1].parent: -2 is not -1 or the index of an earlier object (0 to 0)",
                "scenes[0].objects[1].layer: 32 is outside 0 to 31",
                "scenes[0].objects[2].colour: unknown field",
                "scenes[0].objects[2].parent: expected a whole number within 32 bits, found the number 1.5",
                "scenes[0].objects[2].position: expected an array of 3 numbers, found an array of 2",
                "scenes[0].objects[2].rotation: expected an array of 3 numbers, found the text \"up\"",
                "scenes[0].objects[2].scale: expected an array of 3 numbers, found the text \"x\" at [1]",
                "scenes[0].objects[3].name: missing",
                "scenes[0].objects[3].tag: expected a text, found the number 4",
                "scenes[0].objects[3].active: expected true or false, found the text \"yes\"",
                "scenes[0].objects[3].template: expected a text, found null",
            ]
        },
        {
            "component types that are not allowed, fields that do not exist or cannot be given, values of the wrong kind",
            Utf8("""
                {"format": "quelm-scene-package", "version": 1, "scenes": [{"name": "S", "objects": [{"name": "A", "components": [
                  {"type": "PackedSpinner"},
                  {"type": "Platform.Objects.Transform", "fields": {"Nothing": 1}},
                  {"fields": {}},
                  {"type": "Platform.Tests.Scenes.PackedSpinner", "fields": {
                    "Spin": 1, "Fixed": 1, "Computed": 1, "Target": "A", "Enabled": false,
                    "Turns": 1.5, "Big": 1e30, "Speed": "fast", "Clockwise": 1, "Label": null, "Pace": "Medium",
                    "Axis": [0, 1], "Tint": "#FF800080", "Offset": [1, 2], "Caption": "ok"}},
                  {"type": "Platform.Tests.Scenes.PackedSpinner", "fields": [], "colour": 1}
                ]}]}]}
                """),
            [
                "scenes[0].objects[0].components[0].type: \"PackedSpinner\" is not a component type allowed in scene packages",
                "scenes[0].objects[0].components[1].type: \"Platform.Objects.Transform\" is not a component type allowed in scene packages",
                "scenes[0].objects[0].components[2].type: missing",
                "scenes[0].objects[0].components[3].fields.Spin: Platform.Tests.Scenes.PackedSpinner has no field \"Spin\"",
                "scenes[0].objects[0].components[3].fields.Fixed: Platform.Tests.Scenes.PackedSpinner has no field \"Fixed\"",
                "scenes[0].objects[0].components[3].fields.Computed: Platform.Tests.Scenes.PackedSpinner has no field \"Computed\"",
                "scenes[0].objects[0].components[3].fields.Target: it holds a SceneObject, which a package cannot give",
                "scenes[0].objects[0].components[3].fields.Enabled: Platform.Tests.Scenes.PackedSpinner has no field \"Enabled\"",
                "scenes[0].objects[0].components[3].fields.Turns: expected a whole number within 32 bits, found the number 1.5",
                "scenes[0].objects[0].components[3].fields.Big: expected a whole number within 64 bits, found the number 1E+30",
                "scenes[0].objects[0].components[3].fields.Speed: expected a number, found the text \"fast\"",
                "scenes[0].objects[0].components[3].fields.Clockwise: expected true or false, found the number 1",
                "scenes[0].objects[0].components[3].fields.Label: expected a text, found null",
                "scenes[0].objects[0].components[3].fields.Pace: \"Medium\" is not a value of PackedPace",
                "scenes[0].objects[0].components[3].fields.Axis: expected an array of 3 numbers, found an array of 2",
                "scenes[0].objects[0].components[3].fields.Tint: expected a colour as \"#RRGGBB\", found the text \"#FF800080\"",
                "scenes[0].objects[0].components[4].colour: unknown field",
                "scenes[0].objects[0].components[4].fields: expected an object, found an array of 0",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(InvalidPackages))]
    public void An_invalid_package_fails_to_open_with_one_error_listing_every_problem_and_leaves_nothing_open(string what, byte[] bytes, string[] problems)
    {
        ScenePackageException error = Assert.Throws<ScenePackageException>(() => World.Scenes.OpenPackage(bytes));

        // Comparing whole sequences fixes both count and order, so validation has to go on past
        // the first problem. On failure the label and the problems found are shown.
        Assert.True(problems.SequenceEqual(error.Problems), $"{what}:\n{string.Join("\n", error.Problems)}");
        Assert.All(problems, p => Assert.Contains(p, error.Message, StringComparison.Ordinal));
        // The code scene still answers to its name, so the failed attempt has not disturbed later
        // loads.
        World.Scenes.Load("Level");
        Assert.NotNull(World.FindObject("FromCode"));
    }

    [Fact]
    public void Malformed_json_is_one_problem_naming_where_the_text_broke()
    {
        // The text ends after the colon, so parsing breaks before any member can be checked, and
        // there is one problem instead of a list. Only its start is compared, which leaves the
        // detail after it open.
        ScenePackageException error = Assert.Throws<ScenePackageException>(() => World.Scenes.OpenPackage(Utf8("""{"format": """)));

        string problem = Assert.Single(error.Problems);
        Assert.StartsWith("the package is not a JSON document: ", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_concrete_component_types_with_a_parameterless_constructor_can_be_allowed_and_allowing_again_changes_nothing()
    {
        ScenePackageTypes types = World.Scenes.Catalog.PackageTypes;

        // The call compiles for an abstract component, so Allow itself has to turn the type down
        // at run time.
        Assert.Throws<ArgumentException>(() => types.Allow<PackedAbstractPart>());
        // The constructor already allowed this type. The second call must not throw, and the
        // package opened next shows that the type is still accepted.
        types.Allow<PackedSpinner>();
        Open(OneObjectPackage("Twice", "Spun"));
    }

    [Fact]
    public void A_type_allowed_by_another_world_is_still_refused_here()
    {
        var other = new World();
        // Probe is allowed only in the other world's catalog. If the list were shared between
        // worlds, the package below would open instead of being refused.
        other.Scenes.Catalog.PackageTypes.Allow<Probe>();

        ScenePackageException error = Assert.Throws<ScenePackageException>(() => Open("""
            {"format": "quelm-scene-package", "version": 1, "scenes": [{"name": "S", "objects": [
              {"name": "A", "components": [{"type": "Platform.Tests.Support.Probe"}]}]}]}
            """));

        Assert.Equal(new[] { "scenes[0].objects[0].components[0].type: \"Platform.Tests.Support.Probe\" is not a component type allowed in scene packages" }, error.Problems);
        Assert.Null(World.FindObject("A"));
    }

    /// <summary>
    /// Builds a package of one scene with one object that carries a spinner. The two dollar signs
    /// make doubled braces the insertion marks, so single braces stay plain JSON. The names go in
    /// unescaped and must not contain quotes or backslashes.
    /// </summary>
    private static string OneObjectPackage(string scene, string objectName) =>
        $$"""
        {"format": "quelm-scene-package", "version": 1, "scenes": [{"name": "{{scene}}", "objects": [
          {"name": "{{objectName}}", "components": [{"type": "{{SpinnerType}}"}]}]}]}
        """;

    /// <summary>
    /// Puts the three bytes of the UTF-8 byte order mark in front on request, since encoding the
    /// text does not add them.
    /// </summary>
    private ScenePackage Open(string json, bool withByteOrderMark = false)
    {
        byte[] text = Utf8(json);
        return World.Scenes.OpenPackage(withByteOrderMark ? [0xEF, 0xBB, 0xBF, .. text] : text);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>An object of the active scene by name, active or not.</summary>
    private SceneObject Named(string name) => World.Scenes.ActiveScene!.Objects.Single(o => o.Name == name);

    /// <summary>
    /// Positions and angles come out of float arithmetic, so they are compared within a distance of
    /// 0.001 rather than exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
