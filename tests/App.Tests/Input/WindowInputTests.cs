/*
 * Feeds WindowInput from scripted polls instead of a real window and checks what a headless World
 * makes of them. Both tests build a canvas with one image, then for each poll call FeedPointer and
 * afterwards World.Step, so that the step works on the input just fed. One test counts the clicks
 * a UiButton hears; the other reads what a Stick component recorded about the press and the drag.
 * The results are asserted after the world is shut down. In the scripts, true is a press and false
 * a release.
 */
using System.Numerics;
using Platform;
using Platform.Raylib;
using Platform.UI;

namespace App.Tests.Input;

/// <summary>
/// The window's left button through its event seam into a headless world with one full-window button: however the
/// presses and releases fall between polls, each whole press-and-release is one click.
/// </summary>
public sealed class WindowInputTests
{
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>Hands out one poll's changes per read.</summary>
    private sealed class ScriptedButtons(bool[][] polls) : IButtonEventSource
    {
        /// <summary>
        /// The index of the poll to hand out next. It only moves forward, so a run needs its own
        /// ScriptedButtons.
        /// </summary>
        private int _next;

        public void ReadChanges(List<bool> changes)
        {
            // Once the script has run out, a read adds nothing, which the caller sees as polls
            // without button changes.
            if (_next < polls.Length)
            {
                changes.AddRange(polls[_next++]);
            }
        }
    }

    /// <summary>
    /// The number in each row is the count of completed press-and-release pairs. In the fourth row
    /// the changes join up to press, release, press, release, so 2 clicks are due although one poll
    /// holds the end of one click and the start of the next.
    /// </summary>
    public static TheoryData<string, bool[][], int> Polls => new()
    {
        { "press and release in one poll", [[true, false]], 1 },
        { "press, a held poll, then the release", [[true], [], [false]], 1 },
        { "two whole clicks in one poll", [[true, false, true, false]], 2 },
        { "a release read with the next press", [[true], [false, true], [false]], 2 },
        { "a press still held", [[true], [], []], 0 },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Each_whole_press_and_release_clicks_once(string name, bool[][] polls, int clicks)
    {
        // Whether the window library has already seen a press only moves it by a poll; it never loses or doubles one.
        foreach (bool libraryHeld in new[] { false, true })
        {
            var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
            var canvasObject = new SceneObject(world, "Canvas");
            canvasObject.Attach<UiRect>();
            canvasObject.Attach<UiCanvas>();
            UiImage face = UiImage.Create("Face", canvasObject.Transform);
            int heard = 0;
            face.Owner.Attach<UiButton>().AddClickHandler(() => heard++);
            var input = new WindowInput(new ScriptedButtons(polls));

            // Runs four quiet polls past the end of the script, so a one-poll row gets five. A
            // click that is delivered some frames late is still counted, and so is one too many.
            for (int poll = 0; poll < polls.Length + 4; poll++)
            {
                input.FeedPointer(world.Input, new Vector2(Width / 2f, Height / 2f), Height, libraryHeld);
                world.Step(1f / 60f);
            }

            // Ends this world before the next pass makes another one current.
            world.Shutdown();
            Assert.True(clicks == heard, $"{name}, library held {libraryHeld}: {heard} clicks, expected {clicks}");
        }
    }

    /// <summary>
    /// These three points are in window coordinates with y counted from the top: (320, 40), (320,
    /// 180) and (170, 180).
    /// </summary>
    private static readonly Vector2 Before = new(Width / 2f, 40f);
    private static readonly Vector2 Pressed = new(Width / 2f, Height / 2f);
    private static readonly Vector2 DraggedLeft = Pressed - new Vector2(150f, 0f);

    /// <summary>Each poll: the window library's pointer, whether it holds the button, and the source's changes.</summary>
    public static TheoryData<string, (Vector2 At, bool LibraryHeld, bool[] Changes)[]> Presses => new()
    {
        {
            "the press read before the library polled the move that came with it",
            [(Before, false, []), (Before, false, [true]), (Pressed, true, []), (DraggedLeft, true, []), (DraggedLeft, true, [])]
        },
        {
            "the library polled the move and the press together",
            [(Before, false, []), (Pressed, true, [true]), (DraggedLeft, true, []), (DraggedLeft, true, [])]
        },
        {
            "a press and release read ahead of the library, which never held the button",
            [(Before, false, []), (Before, false, [true, false]), (Pressed, false, []), (Pressed, false, [])]
        },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_goes_down_where_it_happened_and_a_drag_from_it_reads_the_way_it_went(string name, (Vector2 At, bool LibraryHeld, bool[] Changes)[] polls)
    {
        var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        Stick stick = UiImage.Create("Face", canvasObject.Transform).Owner.Attach<Stick>();
        // The source gets only the button changes. The pointer and the held flag of the same entry
        // go in through FeedPointer below, so entry and script stay in step by index.
        var input = new WindowInput(new ScriptedButtons(polls.Select(p => p.Changes).ToArray()));

        foreach ((Vector2 at, bool libraryHeld, _) in polls)
        {
            input.FeedPointer(world.Input, at, Height, libraryHeld);
            world.Step(1f / 60f);
        }

        world.Shutdown();
        // Pointer positions in the world count y from the bottom, hence the flip: 360 - 180 = 180.
        // A press wrongly taken at Before would read 360 - 40 = 320 and fail.
        Vector2 pressedAt = new(Pressed.X, Height - Pressed.Y);
        Assert.True(stick.Presses == 1, $"{name}: {stick.Presses} presses");
        Assert.True(stick.PressedAt == pressedAt, $"{name}: pressed at {stick.PressedAt}, not {pressedAt}");
        // The third row ends at Pressed without a drag, so it has no offset to check. In the
        // others the offset is 170 - 320 = -150.
        if (polls[^1].At == DraggedLeft)
        {
            Assert.True(stick.Vector == new Vector2(-150f, 0f), $"{name}: dragged {stick.Vector}");
        }
    }

    /// <summary>A drag stick as the game's joystick reads one: the pointer's offset from where it went down.</summary>
    private sealed class Stick : Component, IPressListener, IDragListener
    {
        public int Presses { get; private set; }

        public Vector2 PressedAt { get; private set; }

        public Vector2 Vector { get; private set; }

        public void OnPressed(PointerInfo pointer)
        {
            Presses++;
            PressedAt = pointer.Position;
        }

        /// <summary>
        /// Sets the offset at the start of the drag too, so it is right even if no OnDragged
        /// follows. It relies on OnPressed having stored PressedAt first.
        /// </summary>
        public void OnDragStarted(PointerInfo pointer) => Vector = pointer.Position - PressedAt;

        public void OnDragged(PointerInfo pointer) => Vector = pointer.Position - PressedAt;

        public void OnDragEnded(PointerInfo pointer)
        {
        }
    }
}
