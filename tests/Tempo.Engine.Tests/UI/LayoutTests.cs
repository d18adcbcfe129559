/*
 * Checks where UI rectangles end up on the screen: canvas scaling, anchors and pivots, nesting
 * under scaled or rotated parents, and rows and columns of children. Nearly every test builds a
 * canvas in a Scenario, changes some layout inputs, runs frames with Step and then reads screen
 * rectangles or corners, so a change has to be followed by a step before its result is asserted.
 * One test instead calls the rectangle arithmetic directly on a bare RectNode, without a canvas or
 * frames. Screen coordinates start at the lower left, with y growing upwards.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.UI;

public class LayoutTests
{
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The scale comes from the ratios of screen to reference size: match 0 takes the width ratio,
    /// 1 the height ratio, and 0.5 their geometric mean. For 1080×960 against 540×960 the ratios
    /// are 2 and 1, so the middle case is the square root of 2, not 1.5. The canvas size is then
    /// the screen size divided by that scale.
    /// </summary>
    [Theory]
    // screen w, h, reference w, h, match → pixels per canvas unit
    [InlineData(540, 960, 540, 960, 0.5f, 1f)]
    [InlineData(1080, 1920, 540, 960, 0.5f, 2f)]
    [InlineData(1080, 960, 540, 960, 0f, 2f)]
    [InlineData(1080, 960, 540, 960, 1f, 1f)]
    [InlineData(1080, 960, 540, 960, 0.5f, 1.41421354f)]
    public void Canvas_scale_follows_the_reference_resolution(int sw, int sh, float rw, float rh, float match, float expected)
    {
        var s = new Scenario(screenWidth: sw, screenHeight: sh);
        var canvas = Ui.Canvas(s.world, reference: V(rw, rh), match: match);
        s.Step();
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Assert.Equal(sw / expected, canvas.size.X, 2);
        Assert.Equal(sh / expected, canvas.size.Y, 2);
        // The stretched child is added after the first frame, so it needs a step of its own before
        // its rectangle can be read. It must cover the screen in pixels whatever the scale is.
        var full = Ui.Stretched(canvas.node, "Full").rect;
        s.Step();
        var r = full.screenRect;
        Assert.Equal(0, r.x, 2); Assert.Equal(0, r.y, 2);
        Assert.Equal(sw, r.width, 2); Assert.Equal(sh, r.height, 2);
    }

    /// <summary>
    /// In the fourth case the anchors span the 540 unit width, so a sizeDelta of -40 leaves 500
    /// units. Pivot 0.5 puts the middle at 270 and the left edge at 20, which is 40 pixels at scale
    /// 2. With both anchors equal on an axis, sizeDelta is simply the size there.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → screen rect (x, y, w, h) on a 540×960 canvas at 2 px per unit
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 440, 910, 200, 100)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 20, 40, 200, 100)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, -10, -20, 860, 1780, 200, 100)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, -40, 80, 0, 30, 40, 60, 1000, 160)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -20, 0, 0, 20, 20, 1040, 1880)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 200, 100, 0, -10, 340, 1700, 400, 200)]
    public void Anchors_pivot_size_and_position_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float w, float h, float ax, float ay,
        float ex, float ey, float ew, float eh)
    {
        var s = new Scenario(screenWidth: 1080, screenHeight: 1920);
        var canvas = Ui.Canvas(s.world, reference: V(540, 960));
        // The centre anchor given here is only a start; the next line overwrites anchors, pivot
        // and position, while the size stays as passed in.
        var r = Ui.Element(canvas.node, "E", V(0.5f, 0.5f), V(w, h)).rect;
        r.anchorMin = V(aminX, aminY); r.anchorMax = V(amaxX, amaxY); r.pivot = V(px, py); r.anchoredPosition = V(ax, ay);
        s.Step();
        var sr = r.screenRect;
        Assert.Equal(ex, sr.x, 2); Assert.Equal(ey, sr.y, 2);
        Assert.Equal(ew, sr.width, 2); Assert.Equal(eh, sr.height, 2);
    }

    /// <summary>
    /// The panel covers x 170 to 370 and y 430 to 530. The child's anchor of (1, 1) serves as its
    /// pivot too, so its own top-right corner sits on the panel's, giving (350, 520, 20, 10).
    /// </summary>
    [Fact]
    public void Nested_elements_scale_and_rotation_carry_to_the_screen()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: V(540, 960));
        var panel = Ui.Element(canvas.node, "Panel", V(0.5f, 0.5f), V(200, 100));
        var child = Ui.Element(panel.node, "Child", V(1, 1), V(20, 10)).rect;
        s.Step();
        Assert.Equal(new Rect(350, 520, 20, 10).ToString(), child.screenRect.ToString());

        panel.node.localScale = new Vector3(2, 2, 1);
        s.Step();
        // The panel's pivot stays at the centre (270, 480); its top-right corner moves out to (470, 580).
        Assert.Equal(new Rect(430, 560, 40, 20).ToString(), child.screenRect.ToString());

        panel.node.localScale = Vector3.One;
        // A quarter turn about the panel's centre sends an offset (x, y) to (-y, x). The child's
        // offsets of 80 to 100 across and 40 to 50 up become -50 to -40 across and 80 to 100 up,
        // so its width and height trade places on the screen.
        panel.node.localEulerAngles = new Vector3(0, 0, 90);
        s.Step();
        var r = child.screenRect;
        Assert.Equal(10, r.width, 2); Assert.Equal(20, r.height, 2);
        Assert.True(child.ContainsScreenPoint(r.center));
        Assert.False(child.ContainsScreenPoint(new Vector2(360, 525)), "the unrotated spot is no longer covered");
    }

    /// <summary>
    /// Local position and anchored position describe the same placement, so writing either one must
    /// show in the other after a frame. They are equal here because the element's anchor and the
    /// canvas's pivot are both the centre.
    /// </summary>
    [Fact]
    public void Moving_an_element_by_its_local_position_moves_its_anchored_position()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: V(540, 960));
        var r = Ui.Element(canvas.node, "Panel", V(0.5f, 0.5f), V(100, 100), V(10, 0)).rect;
        s.Step();
        Assert.Equal(new Vector3(10, 0, 0), r.localPosition);
        r.localPosition = new Vector3(0, 0, 0);
        s.Step();
        Assert.Equal(Vector2.Zero, r.anchoredPosition);
        Assert.Equal(270 - 50, r.screenRect.x, 3);
        r.anchoredPosition = new Vector2(-30, 5);
        s.Step();
        Assert.Equal(new Vector3(-30, 5, 0), r.localPosition);
    }

    // A panel (with a canvas group) holding an image; each case changes one thing the layout reads.
    static (Scenario s, RectNode panel, RectNode child, Image image, CanvasGroup group) Panel()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: V(540, 960));
        // The offsets, the uneven anchor of the child and the unequal sizes keep positions away
        // from zero and symmetry, where a changed input might leave the corners where they were.
        var panel = Ui.Element(canvas.node, "Panel", V(0.5f, 0.5f), V(200, 100), V(10, -20));
        var group = panel.Add<CanvasGroup>();
        var image = Ui.Image(panel.node, "Child", V(0.25f, 0.75f), V(40, 30), V(3, 4));
        return (s, panel.rect, image.rect, image, group);
    }

    /// <summary>
    /// Applies one named input change, to the panel, the child, the group or the screen. The same
    /// call serves the settled scene and the fresh one, so both get identical values.
    /// </summary>
    static void Change(string input, RectNode panel, RectNode child, CanvasGroup group, Scenario s)
    {
        switch (input)
        {
            case "anchorMin": child.anchorMin = V(0.1f, 0.2f); break;
            case "anchorMax": child.anchorMax = V(0.9f, 0.8f); break;
            case "pivot": child.pivot = V(0, 1); break;
            case "sizeDelta": child.sizeDelta = V(41, 30); break;
            case "anchoredPosition": child.anchoredPosition = V(3, 5.5f); break;
            case "localScale": child.localScale = new Vector3(2, 1, 1); break;
            case "localRotation": child.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "parent sizeDelta": panel.sizeDelta = V(260, 100); break;
            case "parent pivot": panel.pivot = V(1, 0); break;
            case "parent anchoredPosition": panel.anchoredPosition = V(-7, -20); break;
            case "parent localScale": panel.localScale = new Vector3(1, 0.5f, 1); break;
            case "screen size": s.world.input.SetScreenSize(600, 960); break;
            // The only case that moves no corner; it is noticed through the image's groupAlpha
            // instead.
            case "group alpha": group.alpha = 0.25f; break;
            // A case name without a branch fails the test here, rather than comparing two
            // unchanged scenes.
            default: throw new ArgumentException(input);
        }
    }

    /// <summary>
    /// Guards the skipping of layout work when nothing has changed. If a changed input were not
    /// noticed, the settled scene would keep its old corners while the fresh scene, which had the
    /// input from its first frame, shows the right ones. A new input that layout reads belongs both
    /// here and in Change.
    /// </summary>
    [Theory]
    [InlineData("anchorMin")]
    [InlineData("anchorMax")]
    [InlineData("pivot")]
    [InlineData("sizeDelta")]
    [InlineData("anchoredPosition")]
    [InlineData("localScale")]
    [InlineData("localRotation")]
    [InlineData("parent sizeDelta")]
    [InlineData("parent pivot")]
    [InlineData("parent anchoredPosition")]
    [InlineData("parent localScale")]
    [InlineData("screen size")]
    [InlineData("group alpha")]
    public void One_input_changed_after_frames_of_no_change_lays_out_as_a_fresh_layout_with_it(string input)
    {
        var settled = Panel();
        // Several idle frames let the layout come to rest, so that the change afterwards is the
        // only reason to lay out again.
        settled.s.Step(3);
        Span<Vector2> before = stackalloc Vector2[4];
        settled.child.GetScreenCorners(before);
        float alphaBefore = settled.image.groupAlpha;
        Change(input, settled.panel, settled.child, settled.group, settled.s);
        // One frame only: the change has to show in the very next frame, not some frames later.
        settled.s.Step();

        var fresh = Panel();
        Change(input, fresh.panel, fresh.child, fresh.group, fresh.s);
        fresh.s.Step(2);

        Span<Vector2> after = stackalloc Vector2[4], expected = stackalloc Vector2[4];
        settled.child.GetScreenCorners(after);
        fresh.child.GetScreenCorners(expected);
        // Compared without a tolerance, because both scenes should go through the same arithmetic
        // with the same inputs.
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], after[i]);
        Assert.Equal(fresh.image.groupAlpha, settled.image.groupAlpha);
        // And the change showed: the image moved or faded.
        bool moved = false;
        // Equality with the fresh scene alone would also hold for an input that has no effect, so
        // at least one corner or the opacity must differ from before.
        for (int i = 0; i < 4; i++) moved |= after[i] != before[i];
        Assert.True(moved || settled.image.groupAlpha != alphaBefore, input + " changed nothing on screen");
    }

    /// <summary>
    /// Compares RectIn and PivotInParent with the same sums written on whole vectors. No tolerance
    /// is given, so reordering the floating-point operations in either place can fail this test
    /// even where the mathematics is equal.
    /// </summary>
    [Fact]
    public void A_rectangle_is_worked_out_exactly_as_its_vector_formula()
    {
        // The fixed seed gives the same numbers on each run, so a failure can be repeated.
        var rng = new Random(7);
        // Spreads values from -scale up to scale, so anchors outside 0 to 1, anchors in reverse
        // order and negative sizes are tried as well.
        float F(float scale) => (float)((rng.NextDouble() * 2 - 1) * scale);
        var r = new RectNode();
        for (int i = 0; i < 2000; i++)
        {
            r.anchorMin = V(F(1), F(1)); r.anchorMax = V(F(1), F(1)); r.pivot = V(F(1), F(1));
            r.sizeDelta = V(F(900), F(900)); r.anchoredPosition = V(F(500), F(500));
            Vector2 parentSize = V(F(2000), F(2000)), parentPivot = V(F(1), F(1));
            var aMin = r.anchorMin * parentSize;
            var aMax = r.anchorMax * parentSize;
            var size = aMax - aMin + r.sizeDelta;
            // The pivot point lies at the pivot's fraction between the two anchors, plus the
            // anchored position; stepping back by the pivot's fraction of the size gives the
            // lower-left corner. For a parent of 540, anchors 0 and 1, sizeDelta -40 and pivot
            // 0.5, that is 270 - 250 = 20.
            var min = aMin + (aMax - aMin) * r.pivot + r.anchoredPosition - size * r.pivot;
            var got = r.RectIn(parentSize);
            Assert.Equal(new Rect(min.X, min.Y, size.X, size.Y), got);
            // RectIn measures from the parent's lower-left corner, whereas this result is measured
            // from the parent's pivot, hence the subtraction of parentPivot * parentSize.
            Assert.Equal(min + size * r.pivot - parentPivot * parentSize, r.PivotInParent(parentSize, parentPivot));
        }
    }

    /// <summary>
    /// With match 1 only the height sets the scale, and it stays 960, so the scale remains 1 and
    /// the canvas just grows wider. The 50 unit corner element moves from 540 - 50 = 490 to 1000 -
    /// 50 = 950.
    /// </summary>
    [Fact]
    public void A_resized_screen_relays_the_canvas_next_frame()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: V(540, 960), match: 1f);
        var corner = Ui.Element(canvas.node, "TopRight", V(1, 1), V(50, 50)).rect;
        s.Step();
        Assert.Equal(490, corner.screenRect.x, 2);
        s.world.input.SetScreenSize(1000, 960);
        s.Step();
        Assert.Equal(950, corner.screenRect.x, 2);
        Assert.Equal(910, corner.screenRect.y, 2);
    }
}

public class StackLayoutTests
{
    /// <summary>
    /// The visible children and their gaps take 100 + 20 + 60 + 20 + 100 = 300 of the 380 units
    /// inside the padding. The 80 left over go after the row for Start, half before it for Center
    /// (10 + 40 = 50) and wholly before it for End (10 + 80 = 90).
    /// </summary>
    [Theory]
    [InlineData(StackAlignment.Start, 10f)]
    [InlineData(StackAlignment.Center, 50f)]
    [InlineData(StackAlignment.End, 90f)]
    public void A_row_lines_its_children_up_with_spacing_inside_the_padding(StackAlignment alignment, float firstX)
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: new Vector2(540, 960));
        var row = Ui.Element(canvas.node, "Horizontal", new Vector2(0, 0), new Vector2(400, 100));
        var stack = row.Add<StackLayout>();
        stack.spacing = 20; stack.padding = new Vector4(10, 0, 10, 0); stack.alignment = alignment;
        var a = Ui.Element(row.node, "A", Ui.Centre, new Vector2(100, 50)).rect;
        var b = Ui.Element(row.node, "B", Ui.Centre, new Vector2(60, 80)).rect;
        // At 500 units this child would overflow the row if it counted. Being inactive it takes
        // neither width nor spacing, so C follows B directly, at 120 + 60 + 20 = 200 from A.
        var hidden = Ui.Element(row.node, "Hidden", Ui.Centre, new Vector2(500, 50));
        hidden.SetActive(false);
        var c = Ui.Element(row.node, "C", Ui.Centre, new Vector2(100, 50)).rect;
        s.Step();
        Assert.Equal(firstX, a.screenRect.x, 3);
        Assert.Equal(firstX + 120, b.screenRect.x, 3);
        Assert.Equal(firstX + 200, c.screenRect.x, 3);
        Assert.Equal(25, a.screenRect.y, 3); // centred across the row
        Assert.Equal(80, b.screenRect.height, 3);
    }

    /// <summary>
    /// The padding's W is the top: A's upper edge is at 500 - 20 = 480 and its lower edge at 380. B
    /// ends 10 below that, at 370, and starts at 330. Stretching replaces the children's width of
    /// 50 with 200 - 5 - 5 = 190.
    /// </summary>
    [Fact]
    public void A_column_stacks_from_the_top_and_can_stretch_its_children_across()
    {
        var s = new Scenario();
        var canvas = Ui.Canvas(s.world, reference: new Vector2(540, 960));
        var col = Ui.Element(canvas.node, "Column", new Vector2(0, 0), new Vector2(200, 500));
        var stack = col.Add<StackLayout>();
        stack.direction = StackDirection.Vertical; stack.alignment = StackAlignment.Start; stack.stretchAcross = true;
        stack.spacing = 10; stack.padding = new Vector4(5, 0, 5, 20);
        var a = Ui.Element(col.node, "A", Ui.Centre, new Vector2(50, 100)).rect;
        var b = Ui.Element(col.node, "B", Ui.Centre, new Vector2(50, 40)).rect;
        s.Step();
        Assert.Equal(new Rect(5, 380, 190, 100).ToString(), a.screenRect.ToString());
        Assert.Equal(new Rect(5, 330, 190, 40).ToString(), b.screenRect.ToString());
    }
}

public class CanvasPlacementTests
{
    [Fact]
    public void A_canvas_under_a_plain_object_still_covers_the_screen_and_settles()
    {
        var s = new Scenario();
        var holder = s.Spawn("Holder");
        // An offset and a scale that would both show in the corner's rectangle if the canvas
        // inherited them.
        holder.node.position = new Vector3(3, 4, 5);
        holder.node.localScale = new Vector3(2, 2, 2);
        var o = new SceneObject("Canvas", rect: true);
        var canvas = o.Add<Canvas>();
        canvas.referenceResolution = new Vector2(540, 960);
        o.node.SetParent(holder.node, keepWorldPose: false);
        var corner = Ui.Element(o.node, "Corner", new Vector2(1, 1), new Vector2(40, 40)).rect;
        s.Step();
        Assert.Equal(new Rect(500, 920, 40, 40).ToString(), corner.screenRect.ToString());
        // Read after the first layout, so later frames can be checked for marking the node as
        // moved when its pose has stayed the same.
        int version = corner.poseVersion;
        s.Step(3);
        Assert.Equal(version, corner.poseVersion); // nothing moved, nothing is marked moved

        var top = Ui.Canvas(s.world, "Top", new Vector2(540, 960));
        // The fractions 0.3 and 0.7 have no exact binary form, so this also checks that rounding
        // does not make an unmoved element look moved on each frame.
        var e = Ui.Element(top.node, "E", new Vector2(0.3f, 0.7f), new Vector2(40, 40)).rect;
        s.Step();
        version = e.poseVersion;
        s.Step(3);
        Assert.Equal(version, e.poseVersion);
    }
}
