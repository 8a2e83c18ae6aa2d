/*
 * Sets up a headless world in which pooled lists can be created, scrolled and watched. The
 * constructor registers the row templates and makes the canvas and owner; AddList then sets the
 * owner's count and attaches a configured list, whose fills and clears reach the owner's journal.
 * Tests change something, call Step or a list method, and take the journal to see the effect.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace QuelmEngine.Tests.Presentation.Lists;

/// <summary>An owner that shows a count and journals "+i" for each fill and "-i" for each clear.</summary>
internal sealed class RecordingOwner : Component, ScrollingPooledListBase.IOwner
{
    public List<string> Journal { get; } = new();

    /// <summary>
    /// Setting this notifies nobody; the test has to call the list's OnElementCountChanged.
    /// </summary>
    public int Count { get; set; }

    public int _pElementCount => Count;

    public void InitialiseElementUI(SceneObject elementUI, int elementIdx) => Journal.Add("+" + elementIdx);

    public void UninitialiseElementUI(SceneObject elementUI, int elementIdx) => Journal.Add("-" + elementIdx);

    /// <summary>
    /// Empties the journal as it reads it, so each call returns what happened since the one before,
    /// or "" when nothing did.
    /// </summary>
    public string TakeJournal()
    {
        string text = string.Join(" ", Journal);
        Journal.Clear();
        return text;
    }
}

/// <summary>
/// An 800 × 600 overlay with a list 300 × 450 at (50, 50), its rows from a 100-unit template ("Row", or "Card" with a
/// canvas of its own), and a recording owner.
/// </summary>
internal sealed class ListWorld : IDisposable
{
    public const float ELEMENT = 100f;

    private readonly FrameworkWorld _framework = new(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });

    public ListWorld()
    {
        World.Resources.RegisterTemplate("Row", root => Element(root, canvas: false));
        World.Resources.RegisterTemplate("Card", root => Element(root, canvas: true));
        var canvasObject = new SceneObject(World, "Canvas");
        canvasObject.Attach<UiRect>();
        Canvas = canvasObject.Attach<UiCanvas>();
        Owner = new SceneObject(World, "Owner").Attach<RecordingOwner>();
    }

    public World World => _framework.World;

    public Platform.Diagnostics.CaptureLog Log => _framework.Log;

    public UiCanvas Canvas { get; }

    public RecordingOwner Owner { get; }

    /// <summary>The list's object, placed before the list is added so its fields are read in its creation hook.</summary>
    public SceneObject ListObject(float width = 300f, float height = 450f)
    {
        var listObject = new SceneObject(World, "List", Canvas.Transform);
        listObject.Attach<UiRect>(r =>
        {
            // With anchor and pivot both at zero, AnchoredAt places the lower-left corner, so the
            // default list covers x 50-350 and y 50-500.
            r.AnchorPoint = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeBeyondAnchors = new Vector2(width, height);
            r.AnchoredAt = new Vector2(50f, 50f);
        });
        return listObject;
    }

    /// <summary>
    /// With the defaults a row takes 100 + 10 = 110 units. The 450 high viewport needs 5 of them,
    /// and one spare on each side makes a window of 7, half of the pool of 14.
    /// </summary>
    public T AddList<T>(int count, int poolSize = 14, float spacing = 10f, int allocPadding = 1, ListPadding padding = default, string template = "Row", Action<T>? more = null)
        where T : ScrollingPooledListBase, new()
    {
        Owner.Count = count;
        SceneObject? row = World.Resources.TryLoadTemplate(template);
        return ListObject().Attach<T>(l =>
        {
            l._owner = Owner;
            l._listElementUIPrefab = row;
            l._listElementUIPoolSize = poolSize;
            l._listElementSpacing = spacing;
            l._listElementAllocPadding = allocPadding;
            l._listPadding = padding;
            // Runs last, so a test can override any field set above, such as the owner or the
            // template.
            more?.Invoke(l);
        });
    }

    public void Step(int frames = 1) => _framework.Step(frames);

    public void Dispose() => _framework.Dispose();

    private static void Element(SceneObject root, bool canvas)
    {
        root.Attach<UiRect>(r => r.SizeBeyondAnchors = new Vector2(ELEMENT, ELEMENT));
        root.Attach<UiImage>();
        if (canvas)
        {
            root.Attach<UiCanvas>();
        }

        root.Attach<UiButton>();
    }
}
