/*
 * Checks which overlap events triggers deliver, on which side and in which step. The table-driven
 * test has Build set up a named scene, then for each step runs the matching actions through Act,
 * steps the world and keeps the journal as one string. Trigger makes the colliders and files their
 * objects by name in _objects, where Act looks them up, so Build must run first. Two further tests
 * cover a body falling through a zone and what the reported collider gives access to.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Scenes;
using Platform.Tests.Support;

namespace Platform.Tests.Physics;

public class TriggerEventTests : PhysicsScene
{
    /// <summary>
    /// Holds objects by name for Act to change between steps. Trigger fills it and Build adds the
    /// character; the Spill made by the room scene is not in it, and that case acts on the scene
    /// instead.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _objects = new();

    /// <summary>
    /// Scene, what is done before each step (by step number), and the events each step delivers, "|" between steps.
    /// A tilde marks a trigger on the other side.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        {
            "mop and spill, no bodies", "3:move Spill away",
            "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | Mop.Stay ~Spill, Spill.Stay ~Mop | Mop.Exit ~Spill, Spill.Exit ~Mop |"
        },
        { "nozzle scraping the floor", "", "Nozzle.Enter Floor, Nozzle.Stay Floor | Nozzle.Stay Floor | Nozzle.Stay Floor" },
        {
            "character walks into the bin and out", "2:walk in, 4:walk out",
            "| Bin.Enter Character, Character.Enter ~Bin, Bin.Stay Character, Character.Stay ~Bin | Bin.Stay Character, Character.Stay ~Bin | Bin.Exit Character, Character.Exit ~Bin |"
        },
        {
            "item box and trigger capsule are two pairs", "",
            "Nozzle.Enter Item, Nozzle.Stay Item, Nozzle.Enter ~Item, Nozzle.Stay ~Item | Nozzle.Stay Item, Nozzle.Stay ~Item | Nozzle.Stay Item, Nozzle.Stay ~Item"
        },
        { "spill destroyed", "2:destroy Spill", "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | | |" },
        {
            "spill deactivated then active again", "2:deactivate Spill, 3:activate Spill",
            "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | | Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop"
        },
        {
            "spill collider disabled then enabled", "2:disable collider, 3:enable collider",
            "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | | Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop"
        },
        {
            "spill collider disabled and enabled between two steps", "2:disable collider, 2:enable collider",
            "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop"
        },
        {
            "trigger flag turned off and on", "2:solid Spill, 3:trigger Spill",
            "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | Mop.Enter Spill, Spill.Enter ~Mop, Mop.Stay Spill, Spill.Stay ~Mop | Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop"
        },
        { "spill scene unloaded", "2:unload room", "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | | |" },
        { "spill handler disabled", "", "Mop.Enter ~Spill, Mop.Stay ~Spill | Mop.Stay ~Spill" },
        { "matrix switches the pair off", "2:matrix off", "Mop.Enter ~Spill, Spill.Enter ~Mop, Mop.Stay ~Spill, Spill.Stay ~Mop | Mop.Exit ~Spill, Spill.Exit ~Mop | |" },
        {
            "three overlapping in creation order", "",
            "A.Enter ~B, B.Enter ~A, A.Stay ~B, B.Stay ~A, A.Enter ~C, C.Enter ~A, A.Stay ~C, C.Stay ~A, B.Enter ~C, C.Enter ~B, B.Stay ~C, C.Stay ~B"
        },
        { "destroyed by the first handler", "", "A.Enter ~B |" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Overlap_events_per_step_and_per_side(string scene, string actions, string expected)
    {
        Build(scene);
        // The number of pieces sets the number of steps. A trailing bar leaves an empty last
        // piece, which demands one more step without events: the first case runs four steps and
        // the fourth must be silent.
        string[] steps = expected.Split('|');
        var seen = new List<string>();
        for (int step = 1; step <= steps.Length; step++)
        {
            // An empty action string gives no entries. Several actions may share a step and run in
            // the order written, as when the collider is disabled and enabled again before step 2;
            // that case expects a fresh Enter and no Exit.
            foreach (string action in actions.Split(", ", StringSplitOptions.RemoveEmptyEntries))
            {
                if (action.StartsWith($"{step}:", StringComparison.Ordinal))
                {
                    // Only the text after the colon reaches Act, so "3:move Spill away" becomes
                    // "move Spill away" when step is 3.
                    Act(action[(action.IndexOf(':') + 1)..]);
                }
            }

            // Clearing after the actions leaves only what the step itself delivers.
            Journal.Clear();
            World.Step(Step);
            seen.Add(string.Join(", ", Journal.Take()));
        }

        // Events are joined in delivery order, so a right set of events in the wrong order fails
        // too. Trimming removes the spaces written around the bars.
        Assert.Equal(steps.Select(s => s.Trim()), seen);
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_stays_every_step_and_exits_once()
    {
        var zone = Trigger("Zone", box: true, Vector3.Zero);
        ((BoxCollider)zone).Size = new Vector3(4f, 1f, 4f);
        RigidBody ball = SphereBody(new Vector3(0f, 3f, 0f), 0.25f);
        ball.Owner.Attach<ContactRecorder>();
        zone.Owner.Attach<ContactRecorder>();

        // The ball starts above the zone, so the first line recorded afterwards must be the Enter.
        Journal.Clear();
        PhysicsSteps(60);

        string[] zoneLines = Journal.Entries.Where(e => e.StartsWith("Zone.", StringComparison.Ordinal)).ToArray();
        Assert.Equal("Zone.Enter Ball", zoneLines[0]);
        // The last line being an Exit proves that 60 steps carry the ball right through the zone.
        Assert.Equal("Zone.Exit Ball", zoneLines[^1]);
        // More than five lines means an Enter, at least four Stays and an Exit, so the check on
        // the middle lines has something to examine.
        Assert.True(zoneLines.Length > 5);
        Assert.All(zoneLines[1..^1], line => Assert.Equal("Zone.Stay Ball", line));
        // Both objects have recorders, so the ball must hear exactly as many events as the zone.
        Assert.Equal(zoneLines.Length, Journal.Entries.Count(e => e.StartsWith("Ball.", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_other_collider_carries_its_object_tag_trigger_flag_body_and_components()
    {
        var seen = new List<Collider>();
        // The callback keeps the collider handed to the handler, so the assertions examine that
        // very object and not one looked up separately.
        Trigger("Chunk", box: true, Vector3.Zero).Owner.Attach<ContactRecorder>(r => r.WhenOverlapBegin = (_, other) => seen.Add(other));
        var character = new SceneObject(World, "Character") { Tag = "Player" };
        character.Transform.Position = new Vector3(0.2f, 0f, 0f);
        character.Attach<CharacterMover>();
        RigidBody item = SphereBody(new Vector3(-0.2f, 0f, 0f), 0.2f, "Item");
        // Without gravity the item is not pulled out of the trigger before the overlap is found.
        item.UseGravity = false;

        World.Step(Step);

        Assert.Equal(2, seen.Count);
        Collider mover = seen.Single(c => c.Owner == character);
        // The character has no RigidBody, so its collider must report a null body. The cast gives
        // the null a type, which the tuple needs.
        Assert.Equal(("Player", false, (RigidBody?)null), (mover.Tag, mover.IsTrigger, mover.Body));
        Assert.NotNull(mover.Get<CharacterMover>());
        Collider ball = seen.Single(c => c.Owner.Name == "Item");
        Assert.Same(item, ball.Body);
        Assert.Equal(SceneObject.DefaultTag, ball.Tag);
    }

    /// <summary>
    /// Creates an object with one trigger collider, a box or else a sphere, and records it under
    /// its name, replacing an earlier entry of that name. No recorder is attached here: callers add
    /// one where that side's events should be journalled.
    /// </summary>
    private Collider Trigger(string name, bool box, Vector3 position, bool kept = false)
    {
        var sceneObject = new SceneObject(World, name);
        sceneObject.Transform.Position = position;
        if (kept)
        {
            sceneObject.KeepAcrossLoads();
        }

        Collider collider = box
            ? sceneObject.Attach<BoxCollider>(b => b.IsTrigger = true)
            : sceneObject.Attach<SphereCollider>(s => s.IsTrigger = true);
        _objects[name] = sceneObject;
        return collider;
    }

    /// <summary>
    /// Arranges the objects for one row of Cases. The default arm serves all the plain mop and
    /// spill rows, so a misspelt scene name lands there too and does not throw.
    /// </summary>
    private void Build(string scene)
    {
        switch (scene)
        {
            case "nozzle scraping the floor":
                // Only the nozzle gets a recorder, which is why the expected text has no lines
                // from the floor.
                Trigger("Nozzle", box: false, new Vector3(0f, 0.2f, 0f)).Owner.Attach<ContactRecorder>();
                Floor();
                break;
            case "character walks into the bin and out":
                Trigger("Bin", box: true, Vector3.Zero).Owner.Attach<ContactRecorder>();
                var character = new SceneObject(World, "Character") { Tag = "Player" };
                // The character starts 3 units to the left of the bin, so the first step must
                // report nothing.
                character.Transform.Position = new Vector3(-3f, 0f, 0f);
                character.Attach<CharacterMover>();
                character.Attach<ContactRecorder>();
                _objects["Character"] = character;
                break;
            case "item box and trigger capsule are two pairs":
                Trigger("Nozzle", box: false, Vector3.Zero).Owner.Attach<ContactRecorder>();
                var item = new SceneObject(World, "Item");
                item.Attach<BoxCollider>(b => b.Size = new Vector3(0.3f));
                // The same object carries a solid box and a trigger capsule. The nozzle must hear
                // of each separately, as "Item" and "~Item", with an Enter and Stays for both.
                item.Attach<CapsuleCollider>(c =>
                {
                    c.IsTrigger = true;
                    c.Radius = 0.81f;
                });
                item.Attach<RigidBody>(b => b.UseGravity = false);
                break;
            case "three overlapping in creation order":
                // Creation order is what the expected text follows: the pair A and B first, then A
                // and C, then B and C.
                foreach (string name in new[] { "A", "B", "C" })
                {
                    Trigger(name, box: false, Vector3.Zero).Owner.Attach<ContactRecorder>();
                }

                break;
            case "destroyed by the first handler":
                // A destroys B while handling its own Enter. The expected text then has no Enter
                // for B and no Stay for A, so the rest of the pair's delivery must be dropped.
                Trigger("A", box: false, Vector3.Zero).Owner.Attach<ContactRecorder>(r => r.WhenOverlapBegin = (_, other) => other.Owner.Destroy());
                Trigger("B", box: false, Vector3.Zero).Owner.Attach<ContactRecorder>();
                break;
            case "spill scene unloaded":
                // The mop is made outside the room and kept, so unloading the room takes away only
                // the spill.
                Trigger("Mop", box: false, Vector3.Zero, kept: true).Owner.Attach<ContactRecorder>();
                World.Scenes.Catalog.Register("Room", b =>
                {
                    SceneObject spill = b.Object("Spill");
                    spill.Attach<BoxCollider>(c => c.IsTrigger = true);
                    spill.Attach<ContactRecorder>();
                });
                World.Scenes.Load("Room", SceneLoadMode.Additive);
                break;
            default:
                Trigger("Mop", box: false, Vector3.Zero).Owner.Attach<ContactRecorder>();
                var spillRecorder = Trigger("Spill", box: true, new Vector3(0.3f, 0f, 0f)).Owner.Attach<ContactRecorder>();
                // A disabled recorder silences the spill's lines alone; the mop must still hear of
                // the overlap.
                spillRecorder.Enabled = scene != "spill handler disabled";
                if (scene == "matrix switches the pair off")
                {
                    // Separate layers let the "matrix off" action switch off just this pair. They
                    // must match the numbers passed to Matrix.Set in Act.
                    _objects["Mop"].Layer = 8;
                    _objects["Spill"].Layer = 9;
                }

                break;
        }
    }

    /// <summary>
    /// Carries out one action between steps. The table shows that the kinds of change differ:
    /// moving away or switching off the layer pair gives both sides an Exit, while destroying,
    /// deactivating, disabling or unloading ends the overlap silently.
    /// </summary>
    private void Act(string action)
    {
        switch (action)
        {
            case "move Spill away": _objects["Spill"].Transform.Position = new Vector3(5f, 0f, 0f); break;
            case "walk in": _objects["Character"].Get<CharacterMover>()!.Move(new Vector3(3f, 0f, 0f)); break;
            // The same move as walking in: the character goes from -3 to 0 and then on to 3,
            // leaving on the far side.
            case "walk out": _objects["Character"].Get<CharacterMover>()!.Move(new Vector3(3f, 0f, 0f)); break;
            case "destroy Spill": _objects["Spill"].Destroy(); break;
            case "deactivate Spill": _objects["Spill"].Active = false; break;
            case "activate Spill": _objects["Spill"].Active = true; break;
            case "disable collider": _objects["Spill"].Get<Collider>()!.Enabled = false; break;
            case "enable collider": _objects["Spill"].Get<Collider>()!.Enabled = true; break;
            // Changing the flag starts the pair anew: the next step expects an Enter without an
            // Exit before it, and the mop then hears "Spill" without the tilde.
            case "solid Spill": _objects["Spill"].Get<Collider>()!.IsTrigger = false; break;
            case "trigger Spill": _objects["Spill"].Get<Collider>()!.IsTrigger = true; break;
            case "unload room": World.Scenes.Unload(World.Scenes.Loaded.Single(s => s.Name == "Room")); break;
            case "matrix off": Physics.Settings.Matrix.Set(8, 9, false); break;
            // An unknown action fails the test, so a typing error in the table cannot pass as a
            // step where nothing was done.
            default: throw new ArgumentException(action);
        }
    }
}
