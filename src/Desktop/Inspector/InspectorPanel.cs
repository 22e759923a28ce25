/*
 * Keeps a tree pane and a details pane in step with an InspectorModel and turns mouse and keys
 * into selections, searches and writes. Reading HasChanged refreshes the model and tells whether
 * the picture is out of date; Draw then paints both panes and rebuilds the list of hits, the
 * places that answer the mouse. HandleInput looks up the mouse in the hits of the last Draw, so
 * what is clicked is what was last painted. Changes go through InspectorEdits, whose returned text
 * becomes the message, null meaning success. Handlers set _dirty to ask for a repaint and _readNow
 * to have values read at the next HasChanged.
 */
using System.Numerics;
using HalvoCompanion.Desktop.Inspection;
using HalvoCompanion.Desktop.Rendering;
using HalvoCompanion.Desktop.Text;
using HalvoCompanion.Desktop.Window;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Inspector;

/// <summary>
/// The inspector in the log's region: on the left the loaded scenes' objects as a tree, on the right the selected
/// object's components with their settings and public state, live. Settings change by a click (truth values), the
/// wheel (numbers, one channel of a vector or colour, enumerations; Shift finer), a list (enumerations) or typing
/// (click, type, Enter); the boxes before the object and each component switch them on and off. Typing with no
/// value open finds an object by name. It reads the app only while shown.
/// </summary>
internal sealed class InspectorPanel : ICachedWindowPanel
{
    public const float TextSize = 14f;
    public const int Pad = 4;

    private const float SmallSize = 12f;
    private const int Indent = 14;

    /// <summary>
    /// The two extra pixels leave one above and one below the text, which rows draw at y + 1. Both
    /// panes, the hits and LinePlace count in this height.
    /// </summary>
    public static readonly float RowHeight = TextRenderer.LineHeight(TextSize) + 2;

    private static readonly Color Background = new(18, 18, 22, 255);
    private static readonly Color Divider = new(52, 55, 64, 255);
    private static readonly Color Plain = new(205, 208, 214, 255);
    private static readonly Color Dim = new(120, 124, 134, 255);
    private static readonly Color SettingName = new(130, 190, 255, 255);
    private static readonly Color SelectedRow = new(40, 70, 120, 255);
    private static readonly Color HoverMark = new(255, 160, 40, 255);
    private static readonly Color Marked = new(110, 84, 20, 255);
    private static readonly Color EditBox = new(30, 44, 70, 255);
    private static readonly Color ErrorText = new(255, 105, 97, 255);

    private readonly Engine _engine;
    /// <summary>
    /// Objects whose children show in the tree, held by identity so two equal-looking objects open
    /// separately.
    /// </summary>
    private readonly HashSet<SceneObject> _open = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Indexes into Model.Tree.Rows of the rows not hidden under a closed parent, rebuilt at each
    /// Draw. Tree scrolling counts in this list, while a Hit's Row holds the index into the full
    /// list.
    /// </summary>
    private readonly List<int> _visible = [];
    private readonly List<DetailLine> _lines = [];
    /// <summary>
    /// Filled in drawing order by Draw and searched backwards by HitAt, so order decides which of
    /// two overlapping places answers.
    /// </summary>
    private readonly List<Hit> _hits = [];
    /// <summary>
    /// Starts true so the first HasChanged asks for a picture; only Draw clears it, so a request
    /// lasts until it is painted.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Starts as NaN, which makes the first HasChanged read the values whatever the clock says.
    /// </summary>
    private double _valuesReadAt = double.NaN;
    private bool _readNow;
    /// <summary>
    /// A request for one Draw, made by Reveal. A click on a row does not make it, since that row is
    /// already in sight.
    /// </summary>
    private bool _scrollToSelected;
    /// <summary>
    /// Both scrolls count whole rows, not pixels, and are brought into range when drawn.
    /// </summary>
    private int _treeScroll;
    private int _detailScroll;
    /// <summary>
    /// The hit that was clicked to open a value, or null when none is open. DrawValue finds the
    /// value again by the identity of its component and member, so the box shows as long as the
    /// model keeps those instances.
    /// </summary>
    private Hit? _edit;
    private string _editText = "";
    /// <summary>
    /// The search text, empty when no search runs; any click in the panel empties it.
    /// </summary>
    private string _find = "";
    private string? _message;

    public InspectorPanel(Engine engine, InspectorModel model, InspectorEdits edits)
    {
        _engine = engine;
        Model = model;
        Edits = edits;
    }

    public InspectorModel Model { get; }

    public InspectorEdits Edits { get; }

    /// <summary>Which lines of the details show; shared with whoever must know where a line lies.</summary>
    public DetailLayout Layout { get; } = new();

    public IReadOnlyList<HelpEntry> Help { get; } =
    [
        new("Click an object in the tree", "inspect it (outlined in the glasses' view); ▶ opens its children; ● marks what the ray hovers"),
        new("Type a name", "with the inspector's keys (click it) and no value open: find the object and inspect it"),
        new("Ctrl+click in the glasses' view", "inspect the object under the mouse"),
        new("Click a box ■", "switch the object or the component on or off; click a component's name to open or close it"),
        new("Click a setting (blue)", "a truth value flips, an enumeration lists its names; any other: type a value, Enter writes it"),
        new("Wheel over a setting", "a number, one channel of a vector or colour, or an enumeration up or down (Shift: finer)"),
        new("Wheel elsewhere", "scroll the tree or the components"),
    ];

    /// <summary>The text being typed into a setting, or null when none is being edited.</summary>
    public string? Editing => _edit is null ? null : _editText;

    /// <summary>What the last change said: why a value was refused; null once one was written.</summary>
    public string? Message => _message;

    /// <summary>Where the details' line <paramref name="line"/> (as <see cref="DetailLayout.Lines"/> lists them) lies in a region, before any scrolling.</summary>
    public static (float Left, float Top) LinePlace(PixelRect rect, int line) =>
        (rect.X + TreeWidth(rect) + 1 + Pad, rect.Y + Pad + ((1 + line) * RowHeight));

    /// <summary>Where a setting's value begins on its line, left to right, in the same region.</summary>
    public static float ValueLeft(PixelRect rect) =>
        rect.X + TreeWidth(rect) + 1 + Pad + Math.Min(220, (rect.Width - TreeWidth(rect) - 1 - (2 * Pad)) * 2 / 5);

    /// <summary>Selects an object and opens its parents, so its row shows.</summary>
    public void Reveal(SceneObject? obj)
    {
        // Null clears the selection and opens nothing. The walk starts at the object's parent, so
        // the object itself stays open or closed as it was.
        Model.Select(obj);
        for (var parent = obj?.Parent; parent is not null; parent = parent.Parent)
        {
            _open.Add(parent);
        }

        // An open value or list belongs to the object shown before, so both close, and the typed
        // text is dropped unwritten.
        _edit = null;
        Layout.OpenList = null;
        _detailScroll = 0;
        _scrollToSelected = true;
        _dirty = true;
        _readNow = true;
    }

    /// <summary>How often, in seconds of the app's time, the values are read while nothing is done in the panel.</summary>
    public const double ValueSeconds = 0.2;

    // The tree and the switches every frame (an object leaves in the frame it goes); the values, a getter call each,
    // a few times a second and at once after anything done in the panel.
    public bool HasChanged
    {
        // Not a plain read: it refreshes the model and uses up _readNow.
        get
        {
            double now = _engine.Clock.TimeAsDouble;
            // Written as "not less than" so that NaN counts as due. The absolute difference also
            // makes a read due when the clock has jumped back: from 10.0 to 3.0 is 7 apart, over
            // 0.2.
            bool values = _readNow || !(Math.Abs(now - _valuesReadAt) < ValueSeconds);
            if (values)
            {
                _valuesReadAt = now;
                _readNow = false;
            }

            bool changed = Model.Refresh(values);
            return changed | _dirty;
        }
    }

    public void HandleInput(in PanelInput input)
    {
        bool shift = input.Keys.IsDown(KeyboardKey.LeftShift) || input.Keys.IsDown(KeyboardKey.RightShift);
        if (input.IsHovered && input.Wheel != 0f)
        {
            // Any movement gives at least one step and keeps its sign: 0.3 becomes 1, and -2.4
            // becomes -2.
            int steps = Math.Sign(input.Wheel) * Math.Max(1, (int)MathF.Round(MathF.Abs(input.Wheel)));
            Wheel(input.Rect, input.Mouse, steps, shift);
        }

        // One pass for each press since the last input, so two quick clicks on an arrow open and
        // close it again. Clicks come before the keys, so text typed in the same frame as a click
        // already goes to the value it opened.
        for (int i = input.IsHovered ? input.Left.Presses : 0; i > 0; i--)
        {
            Click(input.Mouse);
        }

        // The keys come while the inspector has the keyboard's focus or the mouse.
        Type(input.Keys);
    }

    public void Draw(PixelRect rect, TextRenderer text)
    {
        _dirty = false;
        _hits.Clear();
        Raylib.DrawRectangle(rect.X, rect.Y, rect.Width, rect.Height, Background);
        // The divider takes one pixel, so the details begin at split + 1; LinePlace and ValueLeft
        // add the same pixel and must change with it.
        int split = TreeWidth(rect);
        Raylib.DrawRectangle(rect.X + split, rect.Y, 1, rect.Height, Divider);
        DrawTree(new PixelRect(rect.X, rect.Y, split, rect.Height), rect, text);
        DrawDetails(new PixelRect(rect.X + split + 1, rect.Y, rect.Width - split - 1, rect.Height), rect, text);
    }

    /// <summary>
    /// Two fifths of the width, but at least 160: a panel 1000 wide gives 400, one 300 wide gives
    /// 160. The inner Max keeps the upper bound from falling below the lower one, 60 against 160 at
    /// width 300, for which Math.Clamp throws.
    /// </summary>
    private static int TreeWidth(PixelRect rect) => Math.Clamp(rect.Width * 2 / 5, 160, Math.Max(160, rect.Width - 240));

    private static int Rows(PixelRect pane) => Math.Max(1, (int)((pane.Height - Pad) / RowHeight));

    private void DrawTree(PixelRect pane, PixelRect panel, TextRenderer text)
    {
        var rows = Model.Tree.Rows;
        // Must come before any scrolling, which works on positions in _visible.
        VisibleRows(rows);
        // The search text takes the pane's bottom row.
        int shown = Rows(pane) - (_find.Length > 0 ? 1 : 0);
        // Scrolls only if the selected row is out of sight, and then puts it in the middle: row 40
        // with 20 shown scrolls to 30. An object without a visible row leaves the scroll as it is.
        if (_scrollToSelected && Model.Selected is { } selected)
        {
            int at = _visible.FindIndex(i => ReferenceEquals(rows[i].Object, selected));
            if (at >= 0 && (at < _treeScroll || at >= _treeScroll + shown))
            {
                _treeScroll = Math.Max(0, at - (shown / 2));
            }
        }

        _scrollToSelected = false;
        // The upper bound for the wheel's scrolling, which Wheel leaves open, and for a tree that
        // has shrunk: 50 rows with 20 shown stop at 30.
        _treeScroll = Math.Clamp(_treeScroll, 0, Math.Max(0, _visible.Count - shown));
        float y = pane.Y + Pad;
        for (int v = _treeScroll; v < _visible.Count && v < _treeScroll + shown; v++, y += RowHeight)
        {
            var row = rows[_visible[v]];
            int x = pane.X + Pad + (row.Depth * Indent);
            var box = new Rectangle(pane.X, y, pane.Width, RowHeight);
            // The null test matters when nothing is selected: a scene's heading has no object
            // either, and would otherwise match and be painted as selected.
            if (row.Object is not null && ReferenceEquals(row.Object, Model.Selected))
            {
                Raylib.DrawRectangleRec(box, SelectedRow);
            }

            // Headings get no hit, so they can be neither selected nor closed.
            if (!row.IsScene)
            {
                _hits.Add(new Hit(Local(box, panel), HitKind.Row, _visible[v]));
            }

            if (row.ChildCount > 0 && !row.IsScene)
            {
                DrawArrow(x, y, _open.Contains(row.Object!));
                // Added after the row's own hit so that it wins there. It ends at x + 12, before
                // the label at x + 14.
                _hits.Add(new Hit(Local(new Rectangle(x - 2, y, Indent, RowHeight), panel), HitKind.Toggle, _visible[v]));
            }

            text.Draw(row.IsScene ? $"{row.Label} ({row.ChildCount})" : row.Label, new Vector2(x + Indent, y + 1), TextSize, row.IsScene || !row.Active ? Dim : Plain);
            // The pattern lets both true and false through and skips null, so own tells the
            // hovered object's row from a closed parent's.
            if (row.Object is { } shownObject && HoldsHovered(shownObject) is { } own)
            {
                // On a closed parent the mark says the hovered object is somewhere beneath it.
                float w = text.Measure(row.Label, TextSize).X;
                text.Draw("●", new Vector2(x + Indent + w + 6, y + 1), own ? TextSize : SmallSize, own ? HoverMark : Dim);
            }
        }

        if (_find.Length > 0)
        {
            text.Draw($"Find: {_find}▏", new Vector2(pane.X + Pad, pane.Bottom - RowHeight), TextSize, SettingName);
        }

        if (_visible.Count > shown)
        {
            string where = $"{_treeScroll + 1}–{Math.Min(_visible.Count, _treeScroll + shown)} of {_visible.Count}";
            var size = text.Measure(where, SmallSize);
            text.Draw(where, new Vector2(pane.Right - size.X - Pad, pane.Bottom - size.Y - 2), SmallSize, Dim);
        }
    }

    /// <summary>True when the object is the one the ray hovers, false when that one lies hidden beneath it, null otherwise.</summary>
    private bool? HoldsHovered(SceneObject obj)
    {
        if (Model.Hovered is not { } hovered)
        {
            return null;
        }

        if (ReferenceEquals(hovered, obj))
        {
            return true;
        }

        // An open object leaves the mark to a row beneath it. With A open, B closed inside it and
        // C hovered inside B, A gives null and B gives false.
        if (_open.Contains(obj))
        {
            return null;
        }

        for (var parent = hovered.Parent; parent is not null; parent = parent.Parent)
        {
            if (ReferenceEquals(parent, obj))
            {
                return false;
            }
        }

        return null;
    }

    // Rows whose parents are all open; a scene's heading is always open.
    private void VisibleRows(IReadOnlyList<TreeRow> rows)
    {
        _visible.Clear();
        // The depth of the closed row whose descendants are being skipped, or MaxValue when none
        // is. This needs each parent directly followed by its descendants: with depths 0, 1
        // (closed), 2, 3, 1 the rows at 2 and 3 are skipped and the last one shows.
        int closedDepth = int.MaxValue;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.Depth > closedDepth)
            {
                continue;
            }

            // A row no deeper than the closed one lies outside it, so the skipping ends here.
            closedDepth = int.MaxValue;
            _visible.Add(i);
            if (!row.IsScene && row.ChildCount > 0 && !_open.Contains(row.Object!))
            {
                closedDepth = row.Depth;
            }
        }
    }

    /// <summary>
    /// The corners run counter-clockwise on the screen, as raylib's DrawTriangle requires; in the
    /// other order the arrow would not show.
    /// </summary>
    private static void DrawArrow(int x, float y, bool open)
    {
        float cx = x + 4;
        float cy = y + (RowHeight / 2);
        if (open)
        {
            Raylib.DrawTriangle(new Vector2(cx - 4, cy - 2), new Vector2(cx, cy + 3), new Vector2(cx + 4, cy - 2), Dim);
        }
        else
        {
            Raylib.DrawTriangle(new Vector2(cx - 2, cy - 4), new Vector2(cx - 2, cy + 4), new Vector2(cx + 3, cy), Dim);
        }
    }

    private void DrawDetails(PixelRect pane, PixelRect panel, TextRenderer text)
    {
        var obj = Model.Selected;
        float y = pane.Y + Pad;
        int x = pane.X + Pad;
        if (obj is null)
        {
            text.Draw("Click an object in the tree, type its name, or Ctrl+click it in the glasses' view.", new Vector2(x, y), TextSize, Dim);
            return;
        }

        // The box passed here is empty, as DrawSwitch fills it in. The switch shows the object's
        // own state and the name dims by the state in the hierarchy, so a filled box beside a dim
        // name means that a parent is off.
        DrawSwitch(x, y, obj.ActiveSelf, panel, new Hit(default, HitKind.ObjectSwitch, -1));
        text.Draw(obj.Name, new Vector2(x + 18, y + 1), TextSize, obj.ActiveInHierarchy ? Plain : Dim);
        float nameWidth = text.Measure(obj.Name, TextSize).X;
        string where = obj.SurvivesSceneLoads ? "survives scene loads" : obj.Scene.Name;
        text.Draw($"{where} · layer {obj.Layer}", new Vector2(x + 18 + nameWidth + 10, y + 2), SmallSize, Dim);

        Layout.Lines(Model.Details, _lines);
        // The object's name takes the top row and a message, if there is one, the bottom row.
        int shown = Rows(pane) - 1 - (_message is null ? 0 : 1);
        // Wheel stops the scroll only at zero, so the far end is set here, where the number of
        // lines is known.
        _detailScroll = Math.Clamp(_detailScroll, 0, Math.Max(0, _lines.Count - shown));
        // Takes the whole panel, not the pane, because ValueLeft adds the tree's width itself.
        float valueLeft = ValueLeft(panel);
        double now = _engine.Clock.TimeAsDouble;
        for (int i = _detailScroll; i < _lines.Count && i < _detailScroll + shown; i++)
        {
            // The same place as LinePlace gives, moved up by the scrolled rows; the 1 is the row
            // with the object's name.
            y = pane.Y + Pad + ((1 + i - _detailScroll) * RowHeight);
            var line = _lines[i];
            var c = line.Component;
            if (line.IsHeading)
            {
                if (c.CanSwitch)
                {
                    DrawSwitch(x, y, c.Enabled, panel, new Hit(default, HitKind.ComponentSwitch, -1, c));
                }

                bool open = Layout.IsOpen(c);
                DrawArrow(x + 18, y, open);
                text.Draw(c.TypeName, new Vector2(x + 18 + Indent, y + 1), TextSize, c.Enabled ? Plain : Dim);
                if (!open && c.Members.Count > 0)
                {
                    float w = text.Measure(c.TypeName, TextSize).X;
                    text.Draw($"{c.Members.Count} members", new Vector2(x + 18 + Indent + w + 10, y + 2), SmallSize, Dim);
                }

                // Starts 18 pixels in, past the switch's 16 wide target, so switching a component
                // does not also open or close it.
                _hits.Add(new Hit(Local(new Rectangle(x + 18, y, pane.Right - x - 18, RowHeight), panel), HitKind.Heading, -1, c));
                continue;
            }

            var m = line.Member!;
            // A name from an opened enumeration list has a line of its own, in the value column,
            // with the current name highlighted.
            if (line.Choice is { } choice)
            {
                bool current = choice == m.Text;
                var box = new Rectangle(valueLeft, y, pane.Right - valueLeft - Pad, RowHeight);
                if (current)
                {
                    Raylib.DrawRectangleRec(box, SelectedRow);
                }

                text.Draw(choice, new Vector2(valueLeft + 12, y + 1), TextSize, Plain);
                _hits.Add(new Hit(Local(box, panel), HitKind.Choice, -1, c, m, Choice: choice));
                continue;
            }

            // Settings answer the mouse; other members are shown dim and get no hit.
            bool setting = m.Kind == MemberKind.Setting;
            text.Draw(m.Name, new Vector2(x + 18 + Indent, y + 1), TextSize, setting ? SettingName : Dim);
            DrawValue(c, m, new Rectangle(valueLeft, y, pane.Right - valueLeft - Pad, RowHeight), setting, ObjectDetails.IsMarked(m, now), panel, text);
        }

        if (_message is not null)
        {
            text.Draw(_message, new Vector2(x, pane.Bottom - RowHeight), SmallSize, ErrorText);
        }

        if (_lines.Count > shown)
        {
            string range = $"{_detailScroll + 1}–{Math.Min(_lines.Count, _detailScroll + shown)} of {_lines.Count}";
            var size = text.Measure(range, SmallSize);
            text.Draw(range, new Vector2(pane.Right - size.X - Pad, pane.Y + Pad), SmallSize, Dim);
        }
    }

    private void DrawValue(ComponentDetails c, MemberValue m, Rectangle box, bool setting, bool marked, PixelRect panel, TextRenderer text)
    {
        if (_edit is { } e && ReferenceEquals(e.Member, m) && ReferenceEquals(e.Component, c))
        {
            Raylib.DrawRectangleRec(box, EditBox);
            // A channel is shown among its neighbours' current values: "1,2,3" with channel 1
            // typed as 5 shows "1,5,3".
            string shownText = e.Channel < 0 ? _editText : Channelled(m.Text, e.Channel, _editText);
            text.Draw(shownText + "▏", new Vector2(box.X + 2, box.Y + 1), TextSize, Plain);
            return;
        }

        if (marked)
        {
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y + 1, Math.Min(box.Width, text.Measure(m.Text, TextSize).X + 6), box.Height - 2), Marked);
        }

        if (setting && HasChannels(m.ValueType))
        {
            // Each channel is a target of its own for the wheel and for typing.
            string[] parts = ValueSteps.Channels(m.Text);
            float cx = box.X + 2;
            for (int i = 0; i < parts.Length; i++)
            {
                float w = text.Measure(parts[i], TextSize).X;
                text.Draw(parts[i], new Vector2(cx, box.Y + 1), TextSize, Plain);
                // The targets stay apart. A part 20 wide at cx 100 answers from 98 to 126, its
                // comma stands at 120, and the next part is drawn at 130 and answers from 128.
                _hits.Add(new Hit(Local(new Rectangle(cx - 2, box.Y, w + 8, box.Height), panel), HitKind.Value, -1, c, m, i));
                cx += w + 4;
                if (i < parts.Length - 1)
                {
                    text.Draw(",", new Vector2(cx - 4, box.Y + 1), TextSize, Dim);
                    cx += 6;
                }
            }

            return;
        }

        text.Draw(m.Text, new Vector2(box.X + 2, box.Y + 1), TextSize, Plain);
        if (setting)
        {
            // Channel keeps its default of -1, which means the value as a whole.
            _hits.Add(new Hit(Local(box, panel), HitKind.Value, -1, c, m));
        }
    }

    private void DrawSwitch(int x, float y, bool on, PixelRect panel, Hit hit)
    {
        var box = new Rectangle(x + 1, y + 3, RowHeight - 7, RowHeight - 7);
        Raylib.DrawRectangleLinesEx(box, 1.5f, Plain);
        if (on)
        {
            Raylib.DrawRectangleRec(new Rectangle(box.X + 3, box.Y + 3, box.Width - 6, box.Height - 6), SettingName);
        }

        // The target is 16 wide and a full row high, so a click just beside the drawn box still
        // counts. The caller's hit supplies everything but the place.
        _hits.Add(hit with { Box = Local(new Rectangle(x, y, 16, RowHeight), panel) });
    }

    /// <summary>
    /// Names the same types that ValueSteps.Step changes by channel; a type added to one needs
    /// adding to the other.
    /// </summary>
    private static bool HasChannels(Type type) =>
        type == typeof(Platform.Rendering.Color) || type.FullName!.StartsWith("System.Numerics.Vector", StringComparison.Ordinal);

    /// <summary>
    /// Puts the typed text in place of one channel and leaves the others alone; an index past the
    /// last channel returns the text unchanged.
    /// </summary>
    private static string Channelled(string text, int channel, string typed)
    {
        string[] parts = ValueSteps.Channels(text);
        if (channel < parts.Length)
        {
            parts[channel] = typed;
        }

        return string.Join(',', parts);
    }

    // Hits are kept relative to the panel, where the mouse comes in.
    private static Rectangle Local(Rectangle box, PixelRect panel) => new(box.X - panel.X, box.Y - panel.Y, box.Width, box.Height);

    private Hit? HitAt(Vector2 mouse)
    {
        // Later hits lie over earlier ones: an arrow over its row, a switch over its heading.
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var b = _hits[i].Box;
            // Left and top edges count as inside, right and bottom as outside, so a point on the
            // border of two rows belongs to the lower one.
            if (mouse.X >= b.X && mouse.X < b.X + b.Width && mouse.Y >= b.Y && mouse.Y < b.Y + b.Height)
            {
                return _hits[i];
            }
        }

        return null;
    }

    private void Wheel(PixelRect rect, Vector2 mouse, int steps, bool fine)
    {
        _dirty = true;
        _readNow = true;
        // Text and truth values have no step, so over them the wheel scrolls the details instead.
        if (HitAt(mouse) is { Kind: HitKind.Value, Component: { } c, Member: { } m } hit && m.ValueType != typeof(string) && m.ValueType != typeof(bool))
        {
            // Stepping changes the value under any open edit, so the typed text is dropped rather
            // than written.
            _edit = null;
            _message = Edits.Step(c, m, hit.Channel, steps, fine);
            return;
        }

        if (mouse.X < TreeWidth(rect))
        {
            // Wheel up gives positive steps and moves towards the top, hence the subtraction.
            _treeScroll = Math.Max(0, _treeScroll - steps);
        }
        else
        {
            _detailScroll = Math.Max(0, _detailScroll - steps);
        }
    }

    private void Click(Vector2 mouse)
    {
        _dirty = true;
        _readNow = true;
        _find = "";
        var hit = HitAt(mouse);
        // A second press on the same value before the next Draw meets the same hit and keeps the
        // edit open.
        if (_edit is { } editing && (hit is not { Kind: HitKind.Value } h || !ReferenceEquals(h.Member, editing.Member) || h.Channel != editing.Channel))
        {
            // A click elsewhere leaves the value as it was.
            _edit = null;
        }

        if (hit is not { } at)
        {
            return;
        }

        var rows = Model.Tree.Rows;
        switch (at.Kind)
        {
            // Row indexes come from the last Draw, and the tree may have become shorter since, so
            // they are checked against the current rows.
            case HitKind.Toggle when at.Row < rows.Count && rows[at.Row].Object is { } parent:
                // Remove returns false for an object that was not open, which is then opened.
                if (!_open.Remove(parent))
                {
                    _open.Add(parent);
                }

                break;
            case HitKind.Row when at.Row < rows.Count:
                Model.Select(rows[at.Row].Object);
                Layout.OpenList = null;
                _detailScroll = 0;
                _message = null;
                break;
            case HitKind.ObjectSwitch when Model.Selected is { } obj:
                _message = Edits.SetActive(obj, !obj.ActiveSelf);
                break;
            case HitKind.ComponentSwitch when at.Component is { } c:
                // Turns round the component's state at this moment, not the Enabled last read for
                // the details.
                _message = Edits.SetEnabled(c.Component, !c.Component.Enabled);
                break;
            case HitKind.Heading when at.Component is { } c:
                Layout.Toggle(c);
                break;
            case HitKind.Choice when at.Component is { } c && at.Member is { } m:
                // The list closes before the write, so it is closed even when the write is
                // refused.
                Layout.OpenList = null;
                _message = Edits.Write(c, m, at.Choice!);
                break;
            case HitKind.Value when at.Component is { } c && at.Member is { } m:
                if (m.ValueType == typeof(bool))
                {
                    _message = Edits.Write(c, m, m.Text == "true" ? "false" : "true");
                }
                else if (m.ValueType.IsEnum)
                {
                    // A second click on the same setting closes its list, and a click on another
                    // moves the list there, as only one can be open.
                    Layout.OpenList = ReferenceEquals(Layout.OpenList, m) ? null : m;
                }
                else if (_edit is null)
                {
                    _edit = at;
                    // Editing starts from the current text, so typing adds to its end and
                    // Backspace removes from it.
                    _editText = at.Channel < 0 ? m.Text : ValueSteps.Channels(m.Text)[at.Channel];
                    _message = null;
                }

                break;
        }
    }

    private void Type(HostKeys keys)
    {
        // An open value takes all the keys, so nothing typed into it reaches the search.
        if (_edit is { } edit)
        {
            TypeValue(keys, edit);
            return;
        }

        // Without a change to the search text there is nothing to do. Going on would reveal the
        // found object again each frame and reset the details' scroll.
        if (keys.Typed.Count == 0 && (_find.Length == 0 || !keys.WasPressed(KeyboardKey.Backspace)))
        {
            return;
        }

        foreach (char ch in keys.Typed)
        {
            _find += ch;
        }

        for (int i = keys.Presses(KeyboardKey.Backspace); i > 0 && _find.Length > 0; i--)
        {
            _find = _find[..^1];
        }

        _dirty = true;
        // With no match the selection stays and the text is kept, so it can be corrected.
        if (Model.Tree.Find(_find) is { } found)
        {
            Reveal(found);
        }
    }

    private void TypeValue(HostKeys keys, Hit edit)
    {
        foreach (char ch in keys.Typed)
        {
            _editText += ch;
            _dirty = true;
        }

        for (int i = keys.Presses(KeyboardKey.Backspace); i > 0 && _editText.Length > 0; i--)
        {
            _editText = _editText[..^1];
            _dirty = true;
        }

        if (keys.WasPressed(KeyboardKey.Enter) || keys.WasPressed(KeyboardKey.KpEnter))
        {
            // The other channels are taken as they read now, not as they were when the edit
            // opened: channel 2 of "1,2,3" typed as " 7 " writes "1,2,7". A value edited whole
            // goes untrimmed.
            string value = edit.Channel < 0 ? _editText : Channelled(edit.Member!.Text, edit.Channel, _editText.Trim());
            _message = Edits.Write(edit.Component!, edit.Member!, value);
            // A refused value stays open with its text, beside the message, so it can be
            // corrected.
            if (_message is null)
            {
                _edit = null;
            }

            _dirty = true;
            _readNow = true;
        }
    }

    /// <summary>
    /// The kind decides which parts of a Hit are set: Row for Row and Toggle, Component for
    /// ComponentSwitch and Heading, Component and Member for Value and Choice.
    /// </summary>
    private enum HitKind
    {
        Row,
        Toggle,
        ObjectSwitch,
        ComponentSwitch,
        Heading,
        Value,
        Choice,
    }

    /// <summary>A place that answers the mouse: a tree row (by index into the tree's rows), a switch, a component's heading, a setting's value or one of its channels, or a name of an opened list.</summary>
    private readonly record struct Hit(Rectangle Box, HitKind Kind, int Row, ComponentDetails? Component = null, MemberValue? Member = null, int Channel = -1, string? Choice = null);
}
