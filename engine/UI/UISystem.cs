using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// The UI: canvases and widgets laid out in a 1280×720 reference space, and their events.
/// Once per frame, before Update, it lays every canvas out, hit-tests the pointer front to back,
/// presses, drags and clicks widgets, feeds the focused text field and fires button hotkeys.
/// Hosts read what to draw with <see cref="CollectDrawList"/>; scripts find and press buttons by name.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    /// <summary>Below this accumulated scale a widget is neither drawn nor hit (a frame popping in from 0).</summary>
    public const float MinVisibleScale = 0.001f;

    private readonly Runtime _rt;
    private readonly List<Canvas> _canvases = new();
    private long _canvasSerial;
    private int _pass;

    // Results of the latest layout pass, back to front.
    private readonly List<Graphic> _drawn = new();
    private readonly List<Graphic> _targets = new();
    private readonly List<Button> _buttons = new();
    private readonly List<InputField> _fields = new();
    private readonly List<Selectable> _navigable = new();   // buttons, sliders and fields, back to front
    private readonly List<Selectable> _navOrder = new();    // scratch: the clickable ones in reading order

    private IPointerTarget? _pressTarget;
    private Selectable? _hovered;
    private InputField? _focused;
    private Selectable? _selected;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _clicked;
    private readonly bool[] _keyUsed = new bool[256];

    internal UISystem(Runtime rt) { _rt = rt; }

    /// <summary>A text field has the keyboard: hosts should keep typed letters from driving axes.</summary>
    public bool TextInputActive => _focused != null;
    public InputField? FocusedField => _focused;
    /// <summary>The interactable selectable under the pointer.</summary>
    public Selectable? Hovered => _hovered;
    /// <summary>
    /// The widget chosen with the keyboard or gamepad (Tab / Shift+Tab, the shoulder buttons), or
    /// null. Return or the south face button presses it; moving or pressing the pointer clears it.
    /// </summary>
    public Selectable? Selected => _selected;
    /// <summary>Count of layout passes so far (changes every pass).</summary>
    public int LayoutPass => _pass;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._order = ++_canvasSerial;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void NoteClick() => _clicked = true;

    // ==== layout ============================================================================

    /// <summary>Lays out every visible widget and rebuilds the draw, hit and button lists.</summary>
    internal void Layout()
    {
        _pass++;
        _drawn.Clear(); _targets.Clear(); _buttons.Clear(); _fields.Clear(); _navigable.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c._destroyed || !c._enabled) continue;
            var go = c.gameObject;
            if (go._held || !go.activeInHierarchy || !UILayout.IsRootCanvas(go.transform)) continue;
            Visit(go.transform, UIFrame.Screen, 1f, true, true, null, true);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is nearly always already in order, and it allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder || a.sortingOrder == b.sortingOrder && a._order < b._order;

    private void Visit(Transform t, in UIFrame parent, float alpha, bool interactable, bool blocks, IPointerTarget? route, bool root)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go._destroyed || go._held) return;

        RectTransform? rt = null; Graphic? g = null; Selectable? sel = null; CanvasGroup? group = null; Canvas? canvas = null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            switch (c)
            {
                case RectTransform r: rt ??= r; break;
                case Graphic gr: g ??= gr; break;
                case Selectable s: sel ??= s; break;
                case CanvasGroup cg: group ??= cg; break;
                case Canvas cv: canvas ??= cv; break;
            }
        }
        if (!root && canvas != null && !canvas._enabled) return;

        var frame = root ? parent : parent.Child(rt, t);
        if (frame.Scale <= MinVisibleScale) return;
        if (group != null && group._enabled)
        {
            alpha *= group.alpha;
            interactable &= group.interactable;
            blocks &= group.blocksRaycasts;
        }
        var rect = frame.ScreenRect;

        if (sel != null && sel._enabled)
        {
            sel._rect = rect; sel._scale = frame.Scale; sel._pass = _pass; sel._groupInteractable = interactable;
            route = sel;
            sel.SyncVisuals();
            if (sel is Button b) { _buttons.Add(b); _navigable.Add(b); }
            else if (sel is InputField f) { _fields.Add(f); _navigable.Add(f); }
            else if (sel is Slider) _navigable.Add(sel);
        }
        if (g != null && g._enabled)
        {
            g._rect = rect; g._scale = frame.Scale; g._pass = _pass; g._groupAlpha = alpha;
            if (g is Joystick j)
            {
                if (sel == null || !sel._enabled) route = j;
                j.SyncVisuals();
            }
            g._route = route;
            if (g.Shows) _drawn.Add(g);
            if (g.raycastTarget && blocks) _targets.Add(g);
        }

        var children = t._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], frame, alpha, interactable, blocks, route, false);
    }

    // ==== events ============================================================================

    /// <summary>Pointer, key and typing events for the widgets, once per frame before Update.</summary>
    internal void ProcessEvents()
    {
        Layout();
        var input = _rt.Input;
        _clicked = false;
        bool typing = _focused != null;

        if (_focused != null && (_focused._pass != _pass || !_focused.IsInteractable())) Unfocus(false);
        if (_pressTarget != null && (_pressTarget.LayoutPass != _pass || !_pressTarget.AcceptsPointer))
        {
            var t = _pressTarget; _pressTarget = null; t.PointerCancel();
        }

        var p = input.mousePosition;
        // The pointer taking over ends keyboard navigation, as does the chosen widget going away.
        if (input.pointerDown || p != _lastPointer && !float.IsNaN(_lastPointer.X)) Select(null);
        _lastPointer = p;
        if (_selected != null && !IsClickable(_selected)) Select(null);
        var over = TopTarget(p)?._route;
        var hover = over as Selectable;
        if (hover != null && !hover.IsInteractable()) hover = null;
        if (hover != _hovered)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hover;
            if (hover != null) hover.IsHovered = true;
        }

        if (input.pointerDown)
        {
            if (_pressTarget != null) { var t = _pressTarget; _pressTarget = null; t.PointerCancel(); }
            // A non-interactable widget swallows the press: nothing behind it gets it.
            var accepted = over != null && over.AcceptsPointer ? over : null;
            if (_focused != null && !ReferenceEquals(accepted, _focused)) Unfocus(true);
            if (accepted != null) { _pressTarget = accepted; accepted.PointerDown(p); }
        }
        else if (_pressTarget != null)
        {
            bool isOver = ReferenceEquals(over, _pressTarget);
            if (input.pointerHeld) _pressTarget.PointerDrag(p, isOver);
            else { var t = _pressTarget; _pressTarget = null; t.PointerUp(p, isOver); }
        }

        if (_focused != null) EditFocused(input);

        // Keys typed into a field never reach the buttons, not even the Enter that ends the edit.
        Array.Clear(_keyUsed);
        if (!typing && _focused == null && _navigable.Count > 0) Navigate(input);
        if (!typing && _focused == null && _buttons.Count > 0) FireHotkeys(input);
    }

    // ==== keyboard and gamepad navigation =====================================================

    private void Navigate(InputState input)
    {
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        int step = 0;
        if (input.GetKeyDown(KeyCode.Tab)) { step = shift ? -1 : 1; _keyUsed[(int)KeyCode.Tab] = true; }
        if (input.GetKeyDown(KeyCode.JoystickRightShoulder)) { step = 1; _keyUsed[(int)KeyCode.JoystickRightShoulder] = true; }
        if (input.GetKeyDown(KeyCode.JoystickLeftShoulder)) { step = -1; _keyUsed[(int)KeyCode.JoystickLeftShoulder] = true; }
        bool south = input.GetKeyDown(KeyCode.JoystickButtonSouth);
        if (south && _selected == null) { step = 1; _keyUsed[(int)KeyCode.JoystickButtonSouth] = true; south = false; }
        if (step != 0) { Move(step); return; }
        if (_selected == null) return;

        if (_selected is Slider slider)
        {
            int dir = (input.GetKeyDown(KeyCode.RightArrow) ? 1 : 0) - (input.GetKeyDown(KeyCode.LeftArrow) ? 1 : 0);
            if (dir != 0)
            {
                float range = slider.maxValue - slider.minValue;
                slider.value += dir * (slider.wholeNumbers ? 1f : range * 0.1f);
            }
            return;
        }
        bool confirm = south || input.GetKeyDown(KeyCode.Return);
        if (!confirm) return;
        _keyUsed[(int)KeyCode.Return] = true;
        _keyUsed[(int)KeyCode.JoystickButtonSouth] = true;
        if (_selected is Button b) b.Click();
        else if (_selected is InputField f) { Select(null); Focus(f); }
    }

    /// <summary>Moves the selection through the clickable widgets in reading order (rows top down, then left to right).</summary>
    private void Move(int step)
    {
        _navOrder.Clear();
        for (int i = 0; i < _navigable.Count; i++) if (IsClickable(_navigable[i])) _navOrder.Add(_navigable[i]);
        if (_navOrder.Count == 0) { Select(null); return; }
        _navOrder.Sort(ReadingOrder);
        int at = _selected == null ? -1 : _navOrder.IndexOf(_selected);
        int next = at < 0 ? (step > 0 ? 0 : _navOrder.Count - 1) : ((at + step) % _navOrder.Count + _navOrder.Count) % _navOrder.Count;
        Select(_navOrder[next]);
    }

    private static readonly Comparison<Selectable> ReadingOrder = (a, b) =>
    {
        // Rows of 24 px, so widgets a few pixels apart vertically still read as one row.
        int ra = (int)MathF.Floor(a._rect.center.Y / 24f), rb = (int)MathF.Floor(b._rect.center.Y / 24f);
        if (ra != rb) return ra.CompareTo(rb);
        int c = a._rect.center.X.CompareTo(b._rect.center.X);
        return c != 0 ? c : a._rect.center.Y.CompareTo(b._rect.center.Y);
    };

    /// <summary>Chooses a widget as the keyboard and gamepad would (null clears the choice).</summary>
    public void Select(Selectable? widget)
    {
        if (_selected == widget) return;
        if (_selected != null) _selected.IsSelected = false;
        _selected = widget;
        if (widget != null) widget.IsSelected = true;
    }

    private void EditFocused(InputState input)
    {
        var f = _focused;
        if (f == null) return;
        string typed = input.typedText;
        var keys = input.typedKeys;
        bool sawBackspace = false, submit = false;
        int next = 0;
        for (int i = 0; i <= typed.Length; i++)
        {
            // the editing keys typed before this character, each press and repeat once
            for (; next < keys.Count && keys[next].at <= i; next++)
            {
                Edit(f, keys[next].key);
                if (_focused != f) return;
            }
            if (i == typed.Length) break;
            char ch = typed[i];
            if (ch == '\b') { sawBackspace = true; f.Backspace(); }
            else if (ch == '\r' || ch == '\n') { submit = true; break; }
            else if (!char.IsControl(ch)) f.Insert(ch);
            if (_focused != f) return; // a listener ended the edit
        }
        if (input.GetKeyDown(KeyCode.Tab))
        {
            // Tab leaves the field for the next widget, as in any form.
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            Unfocus(true);
            if (_focused != null) return; // a listener focused another field
            Select(f);
            Move(back ? -1 : 1);
            return;
        }
        // a key held or pressed without a host's typed keys (a script's key step) edits once
        if (!sawBackspace && KeyOnly(input, KeyCode.Backspace)) f.Backspace();
        if (KeyOnly(input, KeyCode.Delete)) f.DeleteForward();
        if (KeyOnly(input, KeyCode.LeftArrow)) f.CaretLeft();
        if (KeyOnly(input, KeyCode.RightArrow)) f.CaretRight();
        if (KeyOnly(input, KeyCode.Home)) f.caretPosition = 0;
        if (KeyOnly(input, KeyCode.End)) f.caretPosition = f.text.Length;
        if (_focused != f) return;
        if (submit || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) Unfocus(true);
    }

    private static void Edit(InputField f, KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace: f.Backspace(); break;
            case KeyCode.Delete: f.DeleteForward(); break;
            case KeyCode.LeftArrow: f.CaretLeft(); break;
            case KeyCode.RightArrow: f.CaretRight(); break;
            case KeyCode.Home: f.caretPosition = 0; break;
            case KeyCode.End: f.caretPosition = f.text.Length; break;
        }
    }

    /// <summary>The key went down this frame and did not also come as a typed key (which already edited).</summary>
    private static bool KeyOnly(InputState input, KeyCode key)
    {
        if (!input.GetKeyDown(key)) return false;
        var keys = input.typedKeys;
        for (int i = 0; i < keys.Count; i++) if (keys[i].key == key) return false;
        return true;
    }

    private void FireHotkeys(InputState input)
    {
        // After a click the screen may have changed (a panel closed or opened): lay out again.
        if (_clicked) { Layout(); _clicked = false; }
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            var keys = b.hotkeys;
            for (int k = 0; k < keys.Count; k++)
            {
                int code = (int)keys[k];
                if (code <= 0 || code >= _keyUsed.Length || _keyUsed[code] || !input.GetKeyDown(keys[k])) continue;
                if (!IsClickable(b)) break;
                _keyUsed[code] = true;
                b.Click();
                if (_clicked) { Layout(); _clicked = false; i = _buttons.Count; } // start over, front first
                break;
            }
        }
    }

    internal void Focus(InputField f)
    {
        if (_focused == f) return;
        if (_focused != null) Unfocus(true);
        _focused = f;
        f.IsFocused = true;
        f._focusTime = _rt.Time.unscaledTime;
        f.caretPosition = f.text.Length;
    }

    internal void Unfocus(bool notify)
    {
        var f = _focused;
        if (f == null) return;
        _focused = null;
        f.IsFocused = false;
        if (f.textComponent != null) f.textComponent.CaretIndex = -1;
        if (notify) f.onEndEdit.Invoke(f.text);
    }

    // ==== queries ===========================================================================

    private Graphic? TopTarget(Vector2 p)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i]._rect.Contains(p)) return _targets[i];
        return null;
    }

    // A widget laid out off the screen (a panel slid away above it) is out of a pointer's reach.
    private bool IsClickable(Selectable s) =>
        s._pass == _pass && s.IsInteractable() && OnScreen(s._rect.center) && ReferenceEquals(TopTarget(s._rect.center)?._route, s);

    private static bool OnScreen(Vector2 p) => p.X >= 0f && p.X < ReferenceWidth && p.Y >= 0f && p.Y < ReferenceHeight;

    /// <summary>Everything visible, back to front (draw in this order). Lays the UI out first.</summary>
    public void CollectDrawList(List<Graphic> into)
    {
        Layout();
        into.Clear();
        into.AddRange(_drawn);
    }

    /// <summary>The frontmost graphic that takes the pointer at a reference point (top-left origin), or null.</summary>
    public Graphic? HitTest(Vector2 referencePoint)
    {
        Layout();
        return TopTarget(referencePoint);
    }

    /// <summary>The selectable a press at this point would reach (it may be non-interactable), or null.</summary>
    public Selectable? SelectableAt(Vector2 referencePoint) => HitTest(referencePoint)?._route as Selectable;

    /// <summary>
    /// The active, visible, interactable button with this object name that a click at its centre
    /// would reach (nothing in front covers it), or null.
    /// </summary>
    public Button? FindClickableButton(string objectName)
    {
        Layout();
        for (int i = _buttons.Count - 1; i >= 0; i--)
        {
            var b = _buttons[i];
            if (b.gameObject.name == objectName && IsClickable(b)) return b;
        }
        return null;
    }

    /// <summary>Names of every button that could be clicked now, front first.</summary>
    public List<string> ClickableButtons()
    {
        var names = new List<string>();
        Layout();
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (IsClickable(_buttons[i])) names.Add(_buttons[i].gameObject.name);
        return names;
    }

    /// <summary>The visible text field with this object name, or null.</summary>
    public InputField? FindInputField(string objectName)
    {
        Layout();
        for (int i = _fields.Count - 1; i >= 0; i--)
            if (_fields[i].gameObject.name == objectName) return _fields[i];
        return null;
    }

    /// <summary>
    /// Presses and releases the pointer at the widget's centre through the real input path: it is
    /// pressed in the next frame and released (clicked) in the one after. Returns whether the press
    /// will reach this widget.
    /// </summary>
    public bool PressAndRelease(Selectable widget)
    {
        if (widget == null || widget._destroyed) return false;
        Layout();
        if (widget._pass != _pass) return false;
        var c = widget._rect.center;
        // A press and release between two frames is held for one frame and released in the next.
        _rt.Input.SetPointer(c, true);
        _rt.Input.SetPointer(c, false);
        return IsClickable(widget);
    }
}
