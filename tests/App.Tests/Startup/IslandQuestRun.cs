using System.Numerics;
using Game;
using Platform;
using Platform.Storage;
using QuelmEngine;
using QuelmEngine.SaveData;

namespace App.Tests.Startup;

/// <summary>Steps an island run frame by frame and plays it through the scripted cleaner: walking to a point, pressing HUD buttons.</summary>
internal sealed class IslandQuestRun
{
    private const float Frame = 1f / 60f;

    private readonly World _world;
    private readonly ScriptedCleaner _cleaner;

    public IslandQuestRun(World world, ScriptedCleaner cleaner)
    {
        _world = world;
        _cleaner = cleaner;
    }

    /// <summary>
    /// Writes the store an earlier run would have left in the data folder, holding 8 soap in slot 0 and 4 sponges in
    /// slot 1, so that the run reads it back through the file alone.
    /// </summary>
    public static void SeedInventory(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        FrameworkStatics.ResetAll();
        var world = new World(new WorldOptions { Preferences = new FilePreferenceStore(Path.Combine(dataFolder, AppComposition.PreferencesFileName)) }).MakeCurrent();
        SaveDataFacade.SetString("playerInventory0", "soap");
        SaveDataFacade.SetInt("playerInventorystack0", 8);
        SaveDataFacade.SetString("playerInventory1", "sponge");
        SaveDataFacade.SetInt("playerInventorystack1", 4);
        SaveDataFacade.Save();
        world.Shutdown();
    }

    /// <summary>Game seconds stepped so far.</summary>
    public float Time { get; private set; }

    /// <summary>Runs after every frame stepped, for a test that watches the run.</summary>
    public Action? AfterFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(Frame);
            Time += Frame;
            AfterFrame?.Invoke();
        }
    }

    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public bool Shows(string group) => ScreenLayerDynamicGroups._pInstance?.GetElement(group).group is { Interactable: true };

    /// <summary>Walks the cleaner to a point and waits there until the group shows; the pointer is let go either way.</summary>
    public bool WalkUntilShown(Vector3 goal, string group, float seconds)
    {
        _cleaner.WalkTarget = goal;
        bool shown = StepUntil(() =>
        {
            _cleaner.Drive();
            return _cleaner.HasArrived && Shows(group);
        }, seconds);
        _cleaner.Release();
        _cleaner.WalkTarget = null;
        Step();
        return shown;
    }

    /// <summary>Presses the named button where it shows, and lets go in the next frame.</summary>
    public void Click(string buttonName)
    {
        Assert.True(_cleaner.BeginClick(ScreenLayerDynamicGroups._pInstance!.GetButton(buttonName).button), buttonName);
        Step();
        _cleaner.EndClick();
        Step();
    }
}
