namespace QuelmEngine.SaveData;

public static partial class SaveDataFacade
{
    /// <summary>The root page: one button per group, the global group first; group pages are made anew on every show.</summary>
    public sealed class DebugMenu : QuelmDebugMenu
    {
        public DebugMenu() : base("SAVE DATA FACADE", false)
        {
        }

        protected override void OnPreShow()
        {
            base.OnPreShow();
            RemoveAllButtons();
            AddButton(new QuelmDebugMenuButton(this, _globalData.CreateDebugMenu()));
            foreach (SaveDataGroup group in _extGroups.Values)
            {
                AddButton(new QuelmDebugMenuButton(this, group.CreateDebugMenu()));
            }
        }
    }
}
