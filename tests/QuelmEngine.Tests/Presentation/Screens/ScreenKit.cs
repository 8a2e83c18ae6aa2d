/*
 * Provides the journal, tweeners and screens from which the screen tests build their scenes.
 * ScreenMaker.Make attaches a recording screen to an inactive object, links its events to a
 * journal and gives it tweeners copied from the settings passed in. While a test runs, screens and
 * tweeners add lines such as "A:OnExitScreen" or "A:tweenOut", and the test compares the list.
 */
using Platform;

namespace QuelmEngine.Tests.Presentation.Screens;

/// <summary>What the screens, tweeners and callbacks of one test did, in order.</summary>
internal sealed class Journal
{
    public List<string> Entries { get; } = new();

    public void Add(string entry) => Entries.Add(entry);

    /// <summary>
    /// Returns a callback that writes the entry when it is run; nothing is added at the time of
    /// this call.
    /// </summary>
    public Action Mark(string entry) => () => Entries.Add(entry);

    public int CountOf(string entry) => Entries.Count(e => e == entry);

    public void Clear() => Entries.Clear();
}

/// <summary>
/// A tweener whose flags the test sets. With a frame count it ends its own tween after that many of its frames;
/// with 0 it runs until the test clears the flag.
/// </summary>
internal sealed class FakeTweener : Component, IScreenTweener
{
    /// <summary>
    /// Shared by both directions, so a new tween restarts the count. From 2 it goes to 1 in the
    /// first frame and 0 in the second, where the flags are cleared.
    /// </summary>
    private int _framesLeft;

    public bool AutoIn;
    public bool AutoOut;
    public bool Blocking = true;
    public int InFrames;
    public int OutFrames;
    public bool TweeningIn;
    public bool TweeningOut;
    public Journal? Journal;

    public bool _pIsAutoTweenIn => AutoIn;

    public bool _pIsAutoTweenOut => AutoOut;

    public bool _pIsAutoTweenOutBlocking => Blocking;

    public bool _pIsTweeningIn => TweeningIn;

    public bool _pIsTweeningOut => TweeningOut;

    public void BeginAutoTweenIn()
    {
        Journal?.Add(Name + ":tweenIn");
        TweeningIn = true;
        TweeningOut = false;
        _framesLeft = InFrames;
    }

    public void BeginAutoTweenOut()
    {
        Journal?.Add(Name + ":tweenOut");
        TweeningOut = true;
        _framesLeft = OutFrames;
    }

    public void ForceEndTween()
    {
        Journal?.Add(Name + ":forceEnd");
        TweeningIn = false;
        TweeningOut = false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // The test for more than 0 comes before the decrement, so a tween started with 0 frames is
        // left to the test.
        if ((TweeningIn || TweeningOut) && _framesLeft > 0 && --_framesLeft == 0)
        {
            TweeningIn = false;
            TweeningOut = false;
        }
    }
}

/// <summary>A screen that writes its hooks and events into a journal and answers the back key when told to.</summary>
internal abstract class RecordingScreen<T> : ScreenBase<T> where T : RecordingScreen<T>
{
    public Journal? Journal;
    public bool HandlesBack;
    public int NewScreensRegistered;

    /// <summary>
    /// Call it once per screen, as a second call would write each event twice. Name is read when
    /// the event fires. The soft exit and the back key go through the field instead and stay silent
    /// while it is null.
    /// </summary>
    public void Record(Journal journal)
    {
        Journal = journal;
        _pOnShowScreen += () => journal.Add(Name + ":OnShowScreen");
        _pOnShowComplete += () => journal.Add(Name + ":OnShowComplete");
        _pOnExitScreen += () => journal.Add(Name + ":OnExitScreen");
        _pOnExitComplete += () => journal.Add(Name + ":OnExitComplete");
    }

    public int Depth
    {
        get => _pDepth;
        set => _pDepth = value;
    }

    protected internal override void OnNewScreensRegistered()
    {
        base.OnNewScreensRegistered();
        // Counts notifications, not screens: a batch of three adds 1.
        NewScreensRegistered++;
    }

    protected override void OnScreenSoftExitComplete()
    {
        base.OnScreenSoftExitComplete();
        // Written after the base call, so entries for anything that call sets off stand before
        // this one.
        Journal?.Add(Name + ":SoftExit");
    }

    protected override void OnDeviceBackButtonPressed(ref bool isHandled)
    {
        base.OnDeviceBackButtonPressed(ref isHandled);
        Journal?.Add(Name + ":Back");
        // Replaces whatever the base call has put into the flag.
        isHandled = HandlesBack;
    }
}

/// <summary>
/// Each type closes the generic base on its own and so has its own static instance, which lets one
/// test use several screens without a singleton clash.
/// </summary>
internal sealed class ScreenA : RecordingScreen<ScreenA>;

internal sealed class ScreenB : RecordingScreen<ScreenB>;

internal sealed class ScreenC : RecordingScreen<ScreenC>;

internal sealed class ScreenD : RecordingScreen<ScreenD>;

internal sealed class LayerScreen : RecordingScreen<LayerScreen>;

/// <summary>Writes every call an exiting screen makes on its flow's transition.</summary>
internal sealed class RecordingTransitionManager(Journal journal) : IScreenTransitionManager
{
    public void BeginExitScreenJob() => journal.Add("tm:BeginExit");

    public void EndExitScreenJob() => journal.Add("tm:EndExit");

    public void BeginBlockNextScreenJob() => journal.Add("tm:BeginBlock");

    public void EndBlockNextScreenJob() => journal.Add("tm:EndBlock");
}

internal static class ScreenMaker
{
    /// <summary>A recording screen on an inactive object, as a template-made screen starts, with the tweeners given.</summary>
    public static T Make<T>(World world, Journal journal, string name, Transform? parent = null, params FakeTweener[] tweeners)
        where T : RecordingScreen<T>, new()
    {
        var screenObject = new SceneObject(world, name, parent) { Active = false };
        T screen = screenObject.Attach<T>();
        screen.Record(journal);
        foreach (FakeTweener wanted in tweeners)
        {
            // Copies settings only. The running flags start cleared, and the tweener passed in is
            // never attached, so it can serve many screens.
            screenObject.Attach<FakeTweener>(t =>
            {
                t.AutoIn = wanted.AutoIn;
                t.AutoOut = wanted.AutoOut;
                t.Blocking = wanted.Blocking;
                t.InFrames = wanted.InFrames;
                t.OutFrames = wanted.OutFrames;
                t.Journal = journal;
            });
        }

        return screen;
    }

    public static FakeTweener In(int frames = 0) => new() { AutoIn = true, InFrames = frames };

    public static FakeTweener Out(bool blocking, int frames = 0) => new() { AutoOut = true, Blocking = blocking, OutFrames = frames };

    /// <summary>
    /// The index follows the order in which GetAll lists the tweeners. The result is the attached
    /// copy, the one whose flags a test has to change.
    /// </summary>
    public static FakeTweener Tweener(this ScreenBase screen, int index = 0) => screen.Owner.GetAll<FakeTweener>()[index];
}
