using Platform;
using Platform.Gui;
using Platform.Maths;

namespace QuelmEngine.SaveData;

public sealed partial class SaveDataGroup
{
    /// <summary>
    /// The page of one group: its entry text, "Save", "Delete All" and one page per key. "Delete All" leaves the group
    /// locked, so the game's later writes are refused until a restart.
    /// </summary>
    public sealed class DebugMenu : QuelmDebugMenu
    {
        internal readonly SaveDataGroup _group;

        public DebugMenu(SaveDataGroup group) : base(group._pGroupId, false) => _group = group;

        protected override void OnPreShow()
        {
            base.OnPreShow();
            RemoveAllButtons();
            AddInfoTextFunction(_group.Serialize, true);
            AddButton(new QuelmDebugMenuButton(this, "Save", _group.Save));
            AddButton(new QuelmDebugMenuButton(this, "Delete All", DeleteAll));
            foreach (KeyData keyData in _group._keyDataList.ToArray())
            {
                AddButton(new QuelmDebugMenuButton(this, new DebugMenu_Key(_group, keyData)));
            }
        }

        private void DeleteAll()
        {
            _group._isDebugLocked = false;
            _group.DeleteAll();
            _group._isDebugLocked = true;
        }
    }

    /// <summary>
    /// The page of one key: its entry line, a field editing the value text, and set, cancel, delete and lock actions.
    /// An edit or delete from here leaves the key locked against the game's writes.
    /// </summary>
    public sealed class DebugMenu_Key : QuelmDebugMenu
    {
        private const float EDITOR_ROW_SCALE = 1.6f;

        internal readonly SaveDataGroup _group;
        internal readonly KeyData _keyData;

        // Set and Delete lock the key, so this button's text follows them as well as its own presses.
        private readonly QuelmDebugMenuButton _lockButton;

        // The skin's field and button looks in the info text's font, made on the first draw.
        private GuiLook? _fieldLook;
        private GuiLook? _buttonLook;

        /// <summary>The key's entry line as last read.</summary>
        public string? _serialized;

        /// <summary>The value text being edited.</summary>
        public string? _valueStrInput;

        public DebugMenu_Key(SaveDataGroup group, KeyData keyData) : base(keyData._key, false)
        {
            _group = group;
            _keyData = keyData;
            AddInfoAreaFunction(DrawValueEditor);
            AddButton(new QuelmDebugMenuButton(this, "Delete", Delete));
            _lockButton = new QuelmDebugMenuButton(this, () => _keyData._isDebugLocked ? "Unlock" : "Lock", ToggleLock);
            AddButton(_lockButton);
        }

        /// <summary>Stores the edited text when the key's type has a text form, then locks the key.</summary>
        public void Set()
        {
            ValueTypeData? row = GetValueTypeData(_keyData._valueType);
            if (row is null)
            {
                return;
            }

            _keyData._isDebugLocked = false;
            _group.SetValue(_keyData._key, _valueStrInput, row);
            _keyData._isDebugLocked = true;
            _lockButton.RefreshButtonText();
            _serialized = _group.SerializeEntry(_keyData._key);
        }

        /// <summary>Refills the edited text from the stored value.</summary>
        public void Cancel() => ResetInput();

        protected override void OnPreShow()
        {
            base.OnPreShow();
            _serialized = _group.SerializeEntry(_keyData._key);
            ResetInput();
        }

        /// <summary>The entry line, the value field, then "Set" and "Cancel" side by side, top to bottom in the area.</summary>
        private void DrawValueEditor(RectF infoAreaRect, GuiLook guiStyle)
        {
            ImmediateGui gui = ImmediateGui.Of(World.Current);
            float width = infoAreaRect.Width;
            float lineHeight = gui.Measure(guiStyle, "Ag").Y;
            float rowHeight = lineHeight * EDITOR_ROW_SCALE;
            float labelHeight = gui.HeightAt(guiStyle, _serialized, width);
            gui.Caption(new RectF(0f, 0f, width, labelHeight), _serialized, guiStyle);

            GuiLook field = LookInStyle(ref _fieldLook, gui.Theme.EditLine, guiStyle);
            _valueStrInput = gui.EditLine(new RectF(0f, labelHeight, width, rowHeight), _valueStrInput, field);

            GuiLook button = LookInStyle(ref _buttonLook, gui.Theme.PushButton, guiStyle);
            float gap = lineHeight * 0.5f;
            float buttonsTop = labelHeight + rowHeight + gap;
            float buttonWidth = (width - gap) / 2f;
            if (gui.PushButton(new RectF(0f, buttonsTop, buttonWidth, rowHeight * EDITOR_ROW_SCALE), "Set", button))
            {
                Set();
            }

            if (gui.PushButton(new RectF(buttonWidth + gap, buttonsTop, buttonWidth, rowHeight * EDITOR_ROW_SCALE), "Cancel", button))
            {
                Cancel();
            }
        }

        private static GuiLook LookInStyle(ref GuiLook? look, GuiLook skinLook, GuiLook textStyle)
        {
            look ??= skinLook.Copy();
            look.Typeface = textStyle.Typeface;
            look.TextSize = textStyle.TextSize;
            return look;
        }

        private void ResetInput()
        {
            ValueTypeData? row = GetValueTypeData(_keyData._valueType);
            if (row is not null)
            {
                _valueStrInput = _group.GetValue(_keyData._key, row);
            }
        }

        // The key stays listed without a value; a locked group refuses the delete and the entry is not listed twice.
        private void Delete()
        {
            _keyData._isDebugLocked = false;
            _group.BeginKeyListChange();
            try
            {
                _group.DeleteKey(_keyData._key);
                if (!_group._keyDataDict.ContainsKey(_keyData._key))
                {
                    _group.AddKeyData(_keyData);
                }
            }
            finally
            {
                _group.EndKeyListChange();
            }

            _keyData._isDebugLocked = true;
            _lockButton.RefreshButtonText();
        }

        private void ToggleLock() => _keyData._isDebugLocked = !_keyData._isDebugLocked;
    }
}
