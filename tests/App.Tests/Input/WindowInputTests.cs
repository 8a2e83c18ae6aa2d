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
        private int _next;

        public void ReadChanges(List<bool> changes)
        {
            if (_next < polls.Length)
            {
                changes.AddRange(polls[_next++]);
            }
        }
    }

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
        var world = new World(new WorldOptions { ScreenWidth = Width, ScreenHeight = Height }).MakeCurrent();
        var canvasObject = new SceneObject(world, "Canvas");
        canvasObject.Attach<UiRect>();
        canvasObject.Attach<UiCanvas>();
        UiImage face = UiImage.Create("Face", canvasObject.Transform);
        int heard = 0;
        face.Owner.Attach<UiButton>().AddClickHandler(() => heard++);
        var input = new WindowInput(new ScriptedButtons(polls));

        for (int poll = 0; poll < polls.Length + 4; poll++)
        {
            input.FeedPointer(world.Input, new Vector2(Width / 2f, Height / 2f), Height);
            world.Step(1f / 60f);
        }

        world.Shutdown();
        Assert.True(clicks == heard, $"{name}: {heard} clicks, expected {clicks}");
    }
}
