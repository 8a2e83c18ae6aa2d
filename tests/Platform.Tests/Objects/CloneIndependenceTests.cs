/*
 * Checks that a component's helper state is not shared between a cloned object, its source and its
 * sibling clones. A table of cases supplies, for one component kind at a time, delegates that
 * build an object, give it a number, read that number back as text and name the text expected. The
 * theory runs a case in a fixed order: build the source, clone it three times, tell the clones
 * their numbers, settle the world, then read. A separate test covers a clone taken while a clip is
 * playing.
 */
using System.Globalization;
using System.Numerics;
using Platform.Animation;
using Platform.Cameras;
using Platform.Effects;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.Tests.Support;
using Platform.UI;

namespace Platform.Tests.Objects;

/// <summary>
/// Every engine component that keeps a helper object (a text layout, parameters and bindings, a route, owned assets,
/// camera behaviours, physics membership) gives each clone its own: three clones told three things show three things,
/// and the source keeps its own.
/// </summary>
public sealed class CloneIndependenceTests : WorldTest
{
    /// <summary>
    /// Lies outside the clone numbers 0 to 2, so a clone still showing the source's state, or a
    /// source overwritten by a clone, reads as a different text.
    /// </summary>
    private const int SourceValue = 9;

    /// <summary>
    /// Read must return Expected(n) once Give(root, n) has run and the world has settled. Build
    /// also serves as a template's build function, so it may rely on nothing but the root it is
    /// handed. Surroundings, where present, prepares the world before the source is built.
    /// </summary>
    private sealed record Case(
        Action<SceneObject> Build,
        Action<SceneObject, int> Give,
        Func<SceneObject, string> Read,
        Func<int, string> Expected,
        Action<World>? Surroundings = null);

    /// <summary>
    /// The table is static and shared by the test runs, so its delegates work from the root or
    /// world passed in and keep no object between calls.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["label"] = new(
            root =>
            {
                root.Attach<UiRect>();
                root.Attach<UiCanvas>();
                // The text is read back from the laid-out glyphs, not from Text: labels sharing
                // one layout would show the same slot even though their Text differs.
                var count = new SceneObject(root.World, "Count", root.Transform);
                count.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(200f, 40f));
                count.Attach<UiLabel>(l => l.Wrap = false);
            },
            (root, i) => Part<UiLabel>(root, "Count").Text = "slot" + i,
            root => string.Concat(Part<UiLabel>(root, "Count").Layout.Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))),
            i => "slot" + i),
        ["state animator"] = new(
            root =>
            {
                _ = new SceneObject(root.World, "Arm", root.Transform);
                var controller = new StateMachine("Poses").Int("Pick");
                foreach (int pose in new[] { 0, 1, 2, SourceValue })
                {
                    // Both keys hold the same value, so the pose does not depend on the time
                    // sampled: Pose2 keeps Arm at x = 2. The reading "2 at 2" then covers the
                    // parameter and the bound transform together.
                    controller.BaseLayer.State("Pose" + pose, new MotionClip("Pose" + pose).Curve("Arm", "localPosition.x", KeyframeCurve.Linear(0f, pose, 1f, pose)));
                }

                root.Attach<StateAnimator>(a => a.Controller = controller);
            },
            (root, i) =>
            {
                StateAnimator animator = root.Get<StateAnimator>()!;
                animator.WriteInt("Pick", i);
                // The controller declares no transitions here, so writing Pick does not change the
                // state; the jump does.
                animator.JumpTo("Pose" + i);
            },
            root => $"{root.Get<StateAnimator>()!.ReadInt("Pick")} at {Number(root.Transform.FindChild("Arm")!.LocalPosition.X)}",
            i => $"{i} at {i}"),
        ["clip player"] = new(
            root =>
            {
                _ = new SceneObject(root.World, "Leaf", root.Transform);
                root.Attach<ClipPlayer>(p =>
                {
                    foreach (int pose in new[] { 0, 1, 2, SourceValue })
                    {
                        // A flat curve again, so Swing2 puts Leaf at x = 2 at whatever time it is
                        // sampled.
                        p.Clips.Add(new MotionClip("Swing" + pose) { Looping = true }.Curve("Leaf", "localPosition.x", KeyframeCurve.Linear(0f, pose, 1f, pose)));
                    }
                });
            },
            (root, i) => root.Get<ClipPlayer>()!.Play("Swing" + i),
            root => $"{root.Get<ClipPlayer>()!.PlayingClip} at {Number(root.Transform.FindChild("Leaf")!.LocalPosition.X)}",
            i => $"Swing{i} at {i}"),
        ["trail"] = new(
            root => root.Attach<Trail>(t => t.MinDistance = 0.01f),
            (root, i) => root.Transform.Position = new Vector3(i, 0f, 0f),
            root => string.Join(",", root.Get<Trail>()!.Points.Select(p => Number(p.Position.X))),
            i => Number(i)),
        ["owned assets"] = new(
            root => root.Attach<OwnedAssets>(),
            (root, i) => OwnedAssets.Of(root).Adopt(new Material(name: "Paint" + i)),
            root => string.Join(",", OwnedAssets.Of(root).Assets.Select(a => a.Name)),
            i => "Paint" + i),
        ["virtual camera"] = new(
            root => root.Attach<VirtualCamera>(c => c.Positioning = new FollowOffsetPositioning()),
            (root, i) => root.Get<VirtualCamera>()!.GetBehaviour<FollowOffsetPositioning>()!.FollowOffset = new Vector3(0f, i, -10f),
            root => Number(root.Get<VirtualCamera>()!.GetBehaviour<FollowOffsetPositioning>()!.FollowOffset.Y),
            i => Number(i)),
        ["navigation agent"] = new(
            root => root.Attach<NavigationAgent>(a => a.Speed = 0f),
            (root, i) => root.Get<NavigationAgent>()!.SetDestination(new Vector3(i - 4f, 0f, 3f)),
            root => Number(root.Get<NavigationAgent>()!.Corners[^1].X),
            i => Number(i - 4f),
            world =>
            {
                var floor = new SceneObject(world, "Floor");
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                // With its centre at y = -0.5 and a height of 1, the floor's top lies at y = 0,
                // the height of the destinations. These run from x = -4 to -2 for the clones and x
                // = 5 for the source, well inside the 20 by 20 area. The agent's speed of 0 keeps
                // it from walking its route before the last corner is read.
                floor.Attach<BoxCollider>(b => b.Size = new Vector3(20f, 1f, 20f));
                new SceneObject(world, "Navigation").Attach<NavigationGrid>();
            }),
        ["rigid body and collider"] = new(
            root =>
            {
                root.Attach<BoxCollider>();
                // Without gravity the bodies stay where Give puts them, at x = 0, 3 and 6, with a
                // live source at 27. The ray starts 5 above the object and must hit that object's
                // own collider, which fails if the clone has not joined physics itself.
                root.Attach<RigidBody>(b => b.UseGravity = false);
            },
            (root, i) => root.Transform.Position = new Vector3(3f * i, 0f, 0f),
            root => root.World.Physics.Raycast(root.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RayHit hit) && hit.Collider.Owner == root
                ? $"hit at {Number(root.Transform.Position.X)}"
                : "missed",
            i => $"hit at {Number(3f * i)}"),
    };

    /// <summary>
    /// Gives two rows for a case, one cloning a template and one a live object. The rows carry the
    /// name because a public member cannot expose the private Case type.
    /// </summary>
    public static TheoryData<string, bool> Sources()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in Cases.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Three_clones_told_three_things_show_three_things_and_the_source_keeps_its_own(string component, bool fromTemplate)
    {
        Case test = Cases[component];
        test.Surroundings?.Invoke(World);
        SceneObject source;
        if (fromTemplate)
        {
            // A template is cloned without having been told a number or settled, so the clones
            // must set up their helpers from built state alone.
            World.Resources.RegisterTemplate("Clones/Source", test.Build);
            source = World.Resources.LoadTemplate("Clones/Source")!;
        }
        else
        {
            source = new SceneObject(World, "Source");
            test.Build(source);
            // Telling and settling the source first means its lazily made helpers already exist
            // when it is cloned, which is when a copied reference could end up shared.
            test.Give(source, SourceValue);
            Settle();
        }

        // All the clones exist before the first is told its number. With a shared helper the last
        // one told would win, and all three would read as 2.
        SceneObject[] clones = Enumerable.Range(0, 3).Select(_ => World.Clone(source)).ToArray();
        for (int i = 0; i < clones.Length; i++)
        {
            test.Give(clones[i], i);
        }

        Settle();

        Assert.Equal(Enumerable.Range(0, 3).Select(test.Expected), clones.Select(test.Read));
        if (!fromTemplate)
        {
            // A template source was given no number, so there is nothing to compare for it.
            Assert.Equal(test.Expected(SourceValue), test.Read(source));
        }
    }

    [Fact]
    public void A_clone_of_a_playing_clip_player_goes_on_playing_on_its_own_parts()
    {
        var door = new SceneObject(World, "Door");
        Transform hinge = new SceneObject(World, "Hinge", door.Transform).Transform;
        ClipPlayer player = door.Attach<ClipPlayer>(p => p.Clips.Add(
            new MotionClip("Open").Curve("Hinge", "localPosition.x", KeyframeCurve.Linear(0f, 0f, 1f, 1f))));
        player.Play("Open");
        World.Step(0.25f);

        // The curve rises from 0 to 1 over one second, so x equals the time played: 0.25 here and
        // 0.5 after the next step. A clone that started over would reach just 0.25, and one still
        // bound to the source's hinge would not move its own.
        SceneObject twin = door.Clone();
        World.Step(0.25f);

        Assert.Equal(0.5f, hinge.LocalPosition.X, 1e-4f);
        Assert.Equal(0.5f, twin.Transform.FindChild("Hinge")!.LocalPosition.X, 1e-4f);
    }

    /// <summary>A frame and a drawn interface, so that whatever lays out, binds or joins lazily has done so for every copy.</summary>
    private void Settle()
    {
        World.Step(Frame60);
        UserInterface.Of(World).BuildDrawList();
    }

    /// <summary>
    /// The child and its component must both exist; the null-forgiving marks check nothing at run
    /// time, so a wrong name fails with a null reference.
    /// </summary>
    private static T Part<T>(SceneObject root, string child) where T : Component => root.Transform.FindChild(child)!.Owner.Get<T>()!;

    /// <summary>
    /// Rounds to three decimals in the invariant culture, so 2.00001 reads as "2" and the texts do
    /// not vary with the machine's locale.
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
