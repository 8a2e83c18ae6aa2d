/*
 * Runs the movement hint as a routine that polls once a frame, first for the clean to start and
 * then for the player to have moved far enough. OnCreate registers the first live instance, which
 * static callers reach through _instance. OnFirstFrame must record the start position before the
 * routine runs, because the routine measures against it. A save that already holds the completion
 * key destroys the component there, and no routine starts.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Routines;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace Game;

/// <summary>
/// The first-run movement tutorial of the level scene: once the clean has started it shows the drag hint until the
/// player has moved 2 units from where it stood. Its static guide flags are shared by the day and the cleaning cycle.
/// </summary>
public sealed class Tutorial : Component
{
    public const string COMPLETE_KEY = "tutorialComplete";
    public const string MOVEMENT_PANEL = "TutorialMovementPanel";
    public const float MOVE_DISTANCE = 2f;

    public static bool ADD_XP_EVENT;
    public static bool ARRIVED_AT_ISLAND_ARROW;
    public static bool COMPLETE;
    public static bool HAS_SHOWN_BIN_ARROW_GUIDE;
    public static bool HAS_SHOWN_MOP_ARROW_GUIDE;

    private static Tutorial? _first;

    /// <summary>
    /// The flags are static and outlast a scene, so the reset is registered once, when the type is
    /// first used.
    /// </summary>
    static Tutorial() => FrameworkStatics.OnReset(ResetStatics);

    /// <summary>Puts the run-long statics back as a fresh process has them.</summary>
    private static void ResetStatics()
    {
        ADD_XP_EVENT = false;
        ARRIVED_AT_ISLAND_ARROW = false;
        COMPLETE = false;
        HAS_SHOWN_BIN_ARROW_GUIDE = false;
        HAS_SHOWN_MOP_ARROW_GUIDE = false;
        _first = null;
    }

    public SceneObject?[] _hiddenPanels = [];
    public LevelChunk? _unlockChunk01;
    public LevelChunk? _unlockChunk02;
    public LevelChunk? _unlockChunk03;
    public LevelChunk? _unlockChunk04;
    public SceneObject? _startHeliPad;
    public SceneObject? _islandArrow;
    public SceneObject? _unlockArrow02;
    public SceneObject? _unlockArrow03;
    public SceneObject? _unlockArrow04;
    public SceneObject? _levelUpSnakeArrow;
    public SceneObject? _levelUpSnakeArrow02;
    public SceneObject? _heliPad;
    public SceneObject? _homeHeliPad;
    public SceneObject? _shop;
    public LevelChunk? _snakeChunk1;
    public LevelChunk? _snakeChunk2;
    public Vector3 _initalPos;
    public Vector3 _levelUpSnakeArrowStartPos;
    public Transform? _snake1AreaTransform;
    public Transform? _snake2AreaTransform;
    public Transform? _targetSnakeTransform;
    public bool _islandArrowReady;

    /// <summary>
    /// A destroyed instance reads as null, which also lets OnCreate register a later one in its
    /// place.
    /// </summary>
    public static Tutorial? _instance => _first is { IsAlive: true } ? _first : null;

    public static void SetIslandArrowPos(Vector3 pos)
    {
        if (_instance is { } tutorial)
        {
            if (tutorial._islandArrow is { IsAlive: true } arrow)
            {
                arrow.Transform.Position = pos;
            }

            // Set even when there is no live arrow to move; only a missing tutorial leaves the
            // flag untouched.
            tutorial._islandArrowReady = true;
        }
    }

    public void ShowAll(bool show)
    {
        foreach (SceneObject? panel in _hiddenPanels)
        {
            if (panel is { IsAlive: true })
            {
                panel.Active = show;
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_instance is null)
        {
            _first = this;
        }
    }

    // A run-long pointer left on a destroyed instance would keep its whole scene reachable.
    protected override void OnDestroyed()
    {
        // Only the registered instance clears the pointer, so destroying a second tutorial leaves
        // the first one reachable.
        if (ReferenceEquals(_first, this))
        {
            _first = null;
        }

        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Without a player the start falls back to the world origin.
        _initalPos = Player.GetTransform()?.Position ?? Vector3.Zero;
        Deactivate(_startHeliPad);
        Deactivate(_islandArrow);
        Deactivate(_unlockArrow02);

        // The key's presence marks the tutorial as done, whatever it holds.
        if (SaveDataFacade.HasKey(COMPLETE_KEY))
        {
            Destroy();
            return;
        }

        StartRoutine(TutorialSteps());
    }

    private IEnumerator TutorialSteps()
    {
        ShowAll(false);
        while (!DayManager.CLEAN_STARTED)
        {
            yield return Wait.NextFrame;
        }

        ScreenLayerDynamicGroups._pInstance?.ShowElement(MOVEMENT_PANEL);
        // Straight-line distance from the start, not path length, so walking back lowers it. From
        // (0, 0, 0), standing at (1.2, 1.6, 0) is exactly 2 and ends the wait, as the test is
        // strict. A missing player counts as distance 0 and keeps the hint up.
        while (Vector3.Distance(Player.GetTransform()?.Position ?? _initalPos, _initalPos) < MOVE_DISTANCE)
        {
            yield return Wait.NextFrame;
        }

        ScreenLayerDynamicGroups._pInstance?.HideElement(MOVEMENT_PANEL);
        // Writes the key whose presence OnFirstFrame tests, so the next run skips the routine.
        SaveDataFacade.SetBool(COMPLETE_KEY, true);
        COMPLETE = true;
    }

    private static void Deactivate(SceneObject? target)
    {
        if (target is { IsAlive: true })
        {
            target.Active = false;
        }
    }
}
