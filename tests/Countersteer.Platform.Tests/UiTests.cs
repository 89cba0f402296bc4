/*
 * Checks layout, pointer handling, controls and draw gathering of the UI on a canvas built in the
 * constructor. Tests place rectangles with Box, then either read their CanvasRect or move the
 * pointer with Pointer, which runs one frame per call. Canvas points count up from the bottom left
 * and screen pixels down from the top left; Screen converts between them. The canvas is 1280x720
 * unless a test changes the screen size, so a box at (0, 0) is centred on (640, 360).
 */
using System.Numerics;
using Countersteer.Platform.Core;
using Countersteer.Platform.Ui;

namespace Countersteer.Platform.Tests;

public class UiTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly SceneObject _canvas;

    public UiTests()
    {
        _canvas = _world.CreateObject("Canvas");
        _canvas.AddComponent<UiRect>();
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The UiImage gives the box a graphic for the pointer to hit; the controls that tests add rely
    /// on it.
    /// </summary>
    private SceneObject Box(string name, SceneObject parent, Vector2 pos, Vector2 size)
    {
        var o = _world.CreateObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        o.AddComponent<UiImage>();
        return o;
    }

    /// <summary>Screen pixels (origin top left) of a canvas point (origin bottom left) on a 1280x720 screen.</summary>
    private static Vector2 Screen(float x, float y) => new(x, 720 - y);

    /// <summary>
    /// The input must be set before the frame that reads it. A click therefore takes two calls, one
    /// held and one released.
    /// </summary>
    private void Pointer(Vector2 screen, bool held)
    {
        _world.Input.PointerPosition = screen;
        _world.Input.PointerHeld = held;
        _world.Frame(1f / 60f);
    }

    [Fact]
    public void Anchors_pivot_and_canvas_scale_place_a_rectangle()
    {
        var o = Box("b", _canvas, new Vector2(-24, 24), new Vector2(200, 56));
        var r = o.GetComponent<UiRect>()!;
        // Anchor and pivot both sit at the bottom right, so the box's right edge is 24 in from
        // 1280 and its left edge another 200 further.
        r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(1, 0);
        Assert.Equal(new RectF(1280 - 24 - 200, 24, 200, 56), r.CanvasRect);

        // A wider screen widens the canvas; the height stays the reference 720.
        _world.Input.ScreenWidth = 2560;
        _world.Input.ScreenHeight = 1080;
        // 720 * 2560 / 1080 = 1706.67. The box moves along with the right edge without being
        // touched.
        Assert.Equal(new Vector2(1706.6666f, 720), _canvas.GetComponent<Canvas>()!.Size);
        Assert.Equal(1706.6666f - 224, r.CanvasRect.X, 2);

        // A narrower one (4:3) keeps the reference width and grows the canvas taller instead.
        _world.Input.ScreenWidth = 1024;
        _world.Input.ScreenHeight = 768;
        // 1280 * 768 / 1024 = 960, and one canvas unit covers 1024 / 1280 = 0.8 pixels.
        Assert.Equal(new Vector2(1280, 960), _canvas.GetComponent<Canvas>()!.Size);
        Assert.Equal(0.8f, _canvas.GetComponent<Canvas>()!.Scale, 4);
    }

    [Fact]
    public void The_pointer_coming_onto_a_control_and_a_click_are_reported_once_each()
    {
        var a = Box("A", _canvas, new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var b = Box("B", _canvas, new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var log = new List<string>();
        _world.Ui.Entered += c => log.Add("onto " + c.SceneObject.Name);
        _world.Ui.Activated += c => log.Add("clicked " + c.SceneObject.Name);

        Pointer(Screen(640 - 200, 360), false);
        // Ten pixels further is still on A, so nothing new is reported.
        Pointer(Screen(640 - 190, 360), false);
        Pointer(Screen(640 + 200, 360), false);
        Pointer(Screen(640 - 200, 360), false);
        // The middle lies in the gap between the buttons (490 to 790). Leaving B makes the next
        // arrival count as a new one.
        Pointer(Screen(640, 360), false);
        Pointer(Screen(640 + 200, 360), false);
        Pointer(Screen(640 + 200, 360), true);
        Pointer(Screen(640 + 200, 360), false);
        Assert.Equal(new[] { "onto A", "onto B", "onto A", "onto B", "clicked B" }, log);
    }

    [Fact]
    public void Pointer_up_goes_to_the_pressed_button_and_a_click_needs_release_over_it()
    {
        var a = Box("A", _canvas, new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var b = Box("B", _canvas, new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var log = new List<string>();
        a.OnDown.Add(() => log.Add("A down"));
        a.OnUp.Add(() => log.Add("A up"));
        a.OnClick.Add(() => log.Add("A click"));
        b.OnUp.Add(() => log.Add("B up"));
        b.OnClick.Add(() => log.Add("B click"));

        Pointer(Screen(640 - 200, 360), true);
        Assert.True(a.IsPressed);
        // While held, the press stays with A even though the pointer is now over B.
        Pointer(Screen(640 + 200, 360), true);
        // The release goes to A as its "up", and neither button counts a click: B was never
        // pressed and A was left.
        Pointer(Screen(640 + 200, 360), false);
        Assert.Equal(new[] { "A down", "A up" }, log);

        log.Clear();
        Pointer(Screen(640 - 200, 360), true);
        Pointer(Screen(640 - 200, 360), false);
        Assert.Equal(new[] { "A down", "A up", "A click" }, log);

        // A button that is not interactable reports no down or up either, not only no click.
        a.Interactable = false;
        log.Clear();
        Pointer(Screen(640 - 200, 360), true);
        Pointer(Screen(640 - 200, 360), false);
        Assert.Empty(log);
    }

    [Fact]
    public void The_top_most_graphic_takes_the_pointer()
    {
        // Siblings made later are drawn on top, so the order of these two lines decides which one
        // is above.
        var below = Box("Below", _canvas, Vector2.Zero, new Vector2(300, 300)).AddComponent<Button>();
        var above = Box("Above", _canvas, Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        int belowClicks = 0, aboveClicks = 0;
        below.OnClick.Add(() => belowClicks++);
        above.OnClick.Add(() => aboveClicks++);
        Pointer(Screen(640, 360), true);
        Pointer(Screen(640, 360), false);
        // 120 to the right is outside Above (half width 50) but inside Below (half width 150).
        Pointer(Screen(640 + 120, 360), true);
        Pointer(Screen(640 + 120, 360), false);
        Assert.Equal((1, 1), (aboveClicks, belowClicks));
        Assert.Same(above.SceneObject.GetComponent<UiImage>(), _world.Ui.HitTest(Screen(640, 360)));
    }

    [Fact]
    public void Dragging_past_the_threshold_scrolls_instead_of_clicking()
    {
        var view = Box("View", _canvas, Vector2.Zero, new Vector2(400, 200));
        var scroll = view.AddComponent<ScrollView>();
        var content = _world.CreateObject("Content", view);
        var cr = content.AddComponent<UiRect>();
        // Fixed to the view's top left corner, the content has an anchored position of zero when
        // unscrolled and a negative X when scrolled to the right.
        cr.AnchorMin = cr.AnchorMax = cr.Pivot = new Vector2(0, 1);
        cr.SizeDelta = new Vector2(1200, 200);
        scroll.Content = cr;
        scroll.Vertical = false;
        // Without inertia the content stops with the pointer, so the final position is exact.
        scroll.Inertia = false;
        var item = Box("Item", content, new Vector2(100, -100), new Vector2(150, 150)).AddComponent<Button>();
        int clicks = 0, begins = 0, ends = 0;
        item.OnClick.Add(() => clicks++);
        scroll.BeginDrag.Add(() => begins++);
        scroll.EndDrag.Add(() => ends++);
        _world.Ui.DragThreshold = 10;

        var start = Screen(640 - 200 + 100, 360);
        Pointer(start, true);
        Pointer(start + new Vector2(-5, 0), true);
        Assert.Equal(0, begins);
        // The pointer was last at -5 within the threshold, so 55 of the 60 pixels are scrolled.
        Pointer(start + new Vector2(-60, 0), true);
        Pointer(start + new Vector2(-60, 0), false);
        Assert.Equal((0, 1, 1), (clicks, begins, ends));
        // The movement before the threshold is not scrolled: the drag starts where it was recognised.
        Assert.Equal(-55, cr.AnchoredPosition.X, 1);
        // Content of 1200 in a view of 400 leaves 800 to scroll.
        Assert.Equal(55f / 800f, scroll.NormalizedPosition.X, 3);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f, 0.75f)]
    public void A_scroll_view_keeps_its_content_over_the_view_whatever_the_contents_anchor_and_pivot(float anchorX, float anchorY, float pivotX, float pivotY)
    {
        var view = Box("View", _canvas, Vector2.Zero, new Vector2(400, 200));
        var scroll = view.AddComponent<ScrollView>();
        scroll.Inertia = false;
        var cr = _world.CreateObject("Content", view).AddComponent<UiRect>();
        cr.AnchorMin = cr.AnchorMax = new Vector2(anchorX, anchorY);
        cr.Pivot = new Vector2(pivotX, pivotY);
        cr.SizeDelta = new Vector2(1200, 600);
        scroll.Content = cr;
        _world.Ui.DragThreshold = 0;
        var viewRect = view.GetComponent<UiRect>()!.CanvasRect;

        // The drags go to opposite corners, and 3000 is far beyond the 800 and 400 that the
        // content can move.
        foreach (var d in new[] { new Vector2(3000, -3000), new Vector2(-3000, 3000) })
        {
            var start = Screen(640, 360);
            Pointer(start, true);
            // A short first move gets the drag recognised, as the movement up to that point is not
            // scrolled; the long one then counts.
            Pointer(start + d / 10, true);
            Pointer(start + d, true);
            Pointer(start + d, false);
            var c = cr.CanvasRect;
            // Dragged as far as it goes, the content still covers the whole view and lines up with it on each axis.
            Assert.True(c.X <= viewRect.X + 0.01f && c.XMax >= viewRect.XMax - 0.01f && c.Y <= viewRect.Y + 0.01f && c.YMax >= viewRect.YMax - 0.01f, $"{c} over {viewRect}");
            Assert.True(MathF.Abs(c.X - viewRect.X) < 0.01f || MathF.Abs(c.XMax - viewRect.XMax) < 0.01f, $"{c} over {viewRect}");
            Assert.True(MathF.Abs(c.Y - viewRect.Y) < 0.01f || MathF.Abs(c.YMax - viewRect.YMax) < 0.01f, $"{c} over {viewRect}");
        }
        // In the first case the content starts out lined up with the view, so the checks above
        // would pass even if it never moved.
        Assert.NotEqual(Vector2.Zero, cr.AnchoredPosition);
    }

    [Fact]
    public void Sliders_toggles_and_fills_keep_their_values_in_range()
    {
        var s = Box("S", _canvas, Vector2.Zero, new Vector2(400, 40)).AddComponent<Slider>();
        s.MinValue = 0.5f;
        s.MaxValue = 2f;
        var seen = new List<float>();
        s.OnValueChanged.Add(seen.Add);
        // 5 is cut to the maximum before listeners hear of it, so they see 2.
        s.Value = 5f;
        s.SetValueWithoutNotify(1f);
        Assert.Equal(new[] { 2f }, seen);
        // x = 840 is the right end of the slider, so the press takes the value from 1 back up to
        // 2.
        Pointer(Screen(640 + 200, 360), true);
        Pointer(Screen(640 + 200, 360), false);
        Assert.Equal(2f, s.Value);

        var t = Box("T", _canvas, new Vector2(0, 200), new Vector2(60, 30)).AddComponent<Toggle>();
        var states = new List<bool>();
        t.OnValueChanged.Add(states.Add);
        // The toggle's centre is 200 above the canvas middle, at y = 560.
        Pointer(Screen(640, 560), true);
        Pointer(Screen(640, 560), false);
        // Switching it off silently leaves the list with just the click's change.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(new[] { true }, states);

        var img = _canvas.AddComponent<UiImage>();
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
    }

    [Fact]
    public void Grid_layout_places_children_in_rows()
    {
        var grid = Box("Grid", _canvas, Vector2.Zero, new Vector2(400, 400));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 4).Select(i => Box("c" + i, grid, Vector2.Zero, Vector2.One).GetComponent<UiRect>()!).ToList();
        // Lays the grid out at once; no frame has run that would do it.
        _world.Ui.RefreshLayoutNow(grid);
        var r0 = cells[0].CanvasRect;
        var r2 = cells[2].CanvasRect;
        var r3 = cells[3].CanvasRect;
        // The grid spans x 440 to 840 with its top at 560. Y is a cell's lower edge, so the first
        // row lies at 560 - 50.
        Assert.Equal(440, r0.X, 1);
        Assert.Equal(560 - 50, r0.Y, 1);
        // The third cell is two steps of 100 + 10 along.
        Assert.Equal(440 + 220, r2.X, 1);
        // With three columns the fourth cell starts a new row: back at 440, and down by 50 + 10 +
        // 50 = 110.
        Assert.Equal(440, r3.X, 1);
        Assert.Equal(560 - 110, r3.Y, 1);
    }

    [Fact]
    public void A_polyline_lays_its_points_over_its_rectangle_edges_in_and_gaps_out_and_never_takes_the_pointer()
    {
        var o = _world.CreateObject("Line", _canvas);
        var r = o.AddComponent<UiRect>();
        r.AnchoredPosition = new Vector2(100, 50);
        r.SizeDelta = new Vector2(200, 100);
        var line = o.AddComponent<UiPolyline>();
        // Points are fractions of the rectangle. The NaN point is left out and (1.5, -1) is pulled
        // in to (1, 0), which lands on (840, 360).
        line.Points.AddRange(new[] { new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(float.NaN, 0.5f), new Vector2(1.5f, -1) });
        _world.Frame(1f / 60f);

        var item = _world.Ui.CollectDrawItems().Single(i => i.Graphic == line);
        // The canvas is 1280x720 with the rectangle centred on (640 + 100, 360 + 50).
        Assert.Equal(new RectF(640, 360, 200, 100), item.Rect);
        Assert.Equal(new[] { new Vector2(640, 360), new Vector2(740, 460), new Vector2(840, 360) }, line.CanvasPoints(item.Rect).ToArray());
        // This is the rectangle's very centre, so the miss is due to the polyline and not to the
        // position.
        Assert.Null(_world.Ui.HitTest(Screen(740, 410)));
    }

    [Fact]
    public void A_label_value_is_formatted_again_only_when_the_number_or_the_label_changed()
    {
        var label = _world.CreateObject("Points", _canvas).AddComponent<TextLabel>();
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var shown = new LabelValue<float>();
        shown.Show(label, 12.5f, "F2", c);
        var first = label.Text;
        Assert.Equal("12.50", first);
        shown.Show(label, 12.5f, "F2", c);
        // Comparing references matters: formatting again would give an equal text but a new
        // string.
        Assert.Same(first, label.Text);
        shown.Show(label, 13.25f, "F2", c);
        Assert.Equal("13.25", label.Text);
        // Text written by someone else is replaced on the next call even when the number stayed.
        label.Text = "reset";
        shown.Show(label, 13.25f, "F2", c);
        Assert.Equal("13.25", label.Text);
        // A null format falls back to the number's plain text in the given culture, and a changed
        // format also counts as a change.
        shown.Show(label, 13.25f, null, c);
        Assert.Equal(13.25f.ToString(c), label.Text);
        // A missing label is accepted and must not throw.
        shown.Show(null, 1f, null, c);
    }

    /// <summary>
    /// The panel is as large as the canvas and shifted by x: 5000 clears the 1280 width on either
    /// side, while 600 still leaves 680 in view.
    /// </summary>
    [Theory]
    [InlineData(true, 5000f, false)]
    [InlineData(true, 600f, true)]
    [InlineData(true, -5000f, false)]
    [InlineData(false, 5000f, true)]
    public void A_screen_standing_wholly_beside_the_canvas_is_not_gathered(bool holdsItsContent, float x, bool gathered)
    {
        var panel = Box("Screen", _canvas, new Vector2(x, 0), Vector2.Zero);
        var rect = panel.GetComponent<UiRect>()!;
        // Stretched anchors with a zero size give the panel the full canvas size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.HoldsItsContent = holdsItsContent;
        // A child reaching back over the canvas: gathered only where its panel does not hold its content.
        var child = Box("Back", panel, new Vector2(-x, 0), new Vector2(100, 100));
        _world.Frame(1f / 60f);
        var items = _world.Ui.CollectDrawItems();
        Assert.Equal(gathered, items.Any(i => i.Graphic.SceneObject == child));
        // A panel that does not hold its content is gathered itself even when it lies wholly
        // outside the canvas.
        Assert.Equal(gathered, items.Any(i => i.Graphic.SceneObject == panel));
    }
}
