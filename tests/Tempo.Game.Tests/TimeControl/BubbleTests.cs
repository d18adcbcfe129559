/*
 * Checks how warning bubbles are placed over a node, sized through their life, removed or kept for
 * reuse, and what is logged when something is missing. The constructor builds a small scene with a
 * camera, a target at the origin and a canvas holding the controller, with one real template and
 * one that lacks the bubble element. Each test then asks the controller for bubbles, steps the
 * scenario by fixed frames and reads the result from the layer's children. Time moves only when a
 * test steps, so the order of steps and asserts is the timeline being tested.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.TimeControl;

public sealed class BubbleTests
{
    // Twentieth-of-a-second frames: the bubble's 0.3 s edges fall on frame boundaries.
    const float Frame = 0.05f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the world, the log and the kept
    /// copies never carry over between tests.
    /// </summary>
    readonly Scenario s = new(frameTime: Frame);
    readonly BubbleController ctrl;
    readonly Node target;
    readonly Camera cam;

    public BubbleTests()
    {
        var camObj = s.Spawn("Main Camera");
        camObj.tag = Camera.MainCameraTag;
        camObj.node.position = new Vector3(0, 0, -10);
        cam = camObj.Add<Camera>();

        target = s.Spawn("Sign").node;
        var canvas = s.world.Place(Ui.CanvasObject("Canvas", new Vector2(540, 960), 0.5f));
        var layer = new SceneObject("Bubbles", rect: true);
        layer.node.SetParent(canvas.node, keepWorldPose: false);

        // The templates are created without being spawned into the world; only the canvas is
        // placed there. Tests tell a placed copy from its template by the "(Clone)" ending of its
        // name.
        var bubble = new SceneObject("WarningBubble", rect: true);
        bubble.Add<BubbleElement>();
        var mark = new SceneObject("Mark", rect: true);
        mark.Add<Text>().text = "!";
        mark.node.SetParent(bubble.node, keepWorldPose: false);
        var plain = new SceneObject("NotABubble", rect: true);

        ctrl = canvas.Add<BubbleController>();
        ctrl.ParentObject = layer.node;
        // The order matters: a call without an index gets the bubble at 0, the template test asks
        // for 1, and index 5 lies past the end.
        ctrl.BubblePrefabs = new[] { bubble, plain };
        s.Step();
    }

    BubbleElement Bubble() => s.world.FindFirst<BubbleElement>();

    /// <summary>
    /// Walks the layer by child index, so hidden copies are counted too and the array follows
    /// sibling order.
    /// </summary>
    BubbleElement[] OnLayer() =>
        Enumerable.Range(0, ctrl.ParentObject.childCount).Select(i => ctrl.ParentObject.GetChild(i).sceneObject.Get<BubbleElement>()).ToArray();

    [Fact]
    public void Kept_copies_are_made_ahead_hidden_then_shown_again_with_the_same_look_and_timing_and_a_spare_is_a_fresh_copy()
    {
        // The number is a total to have ready, not an amount to add: after 2, 2 and 1 there are
        // still two copies, and the smaller request drops none.
        ctrl.Keep(2);
        ctrl.Keep(2);
        ctrl.Keep(1);
        s.Step();
        var kept = OnLayer();
        Assert.Equal(2, kept.Length);
        Assert.Equal(2, ctrl.KeptCount());
        Assert.All(kept, b => Assert.False(b.sceneObject.activeSelf));

        var other = s.Spawn("Other sign").node;
        other.position = new Vector3(2, 3, 0);
        // The second round is the real test of reuse: it must find the same two copies, reset by
        // the round before, with full timing again.
        for (int round = 0; round < 2; round++)
        {
            ctrl.PlaceBubble(target, 2f);
            ctrl.PlaceBubble(other, 2f);
            var shown = OnLayer();
            // Sorting both sides by hash code compares them as sets of the same objects, since
            // placing a bubble may change the sibling order.
            Assert.Equal(kept.OrderBy(b => b.GetHashCode()), shown.OrderBy(b => b.GetHashCode())); // nothing new was made
            Assert.All(shown, b =>
            {
                Assert.True(b.sceneObject.activeSelf);
                Assert.Equal("WarningBubble(Clone)", b.name);
                Assert.Equal("!", b.sceneObject.GetInChildren<Text>().text);
                Assert.Equal(0f, b.node.localScale.X);
            });
            var overOther = shown.Single(b => b.setTarget == other);
            var expected = cam.WorldToScreenPoint(other.position);
            Assert.Equal(expected.X, overOther.node.position.X, 1);
            Assert.Equal(expected.Y, overOther.node.position.Y, 1);
            Assert.Same(overOther.node, ctrl.ParentObject.GetChild(1)); // the last placed is drawn on top

            // Three frames make 0.15 s, half of the 0.3 s pop-in, so the scale is 0.5. The later
            // steps reach 1.15 s (full size), 2.0 s (shrunk to nothing), 2.9 s (still active) and
            // 3.1 s (hidden).
            s.Step(3);
            Assert.All(shown, b => Assert.Equal(0.5f, b.node.localScale.X, 3));
            s.StepSeconds(1.0f);
            Assert.All(shown, b => Assert.Equal(1f, b.node.localScale.X, 3));
            s.StepSeconds(0.85f);
            Assert.All(shown, b => Assert.Equal(0f, b.node.localScale.X, 2));
            s.StepSeconds(0.9f);
            Assert.All(shown, b => Assert.True(b.sceneObject.activeSelf, "hidden too early"));
            s.StepSeconds(0.2f);
            Assert.All(shown, b =>
            {
                // A kept copy is switched off rather than destroyed, which is what lets the next
                // round take it again.
                Assert.True(b.IsAlive());
                Assert.False(b.sceneObject.activeSelf, "still up a second after its life");
            });
        }

        // A third bubble while both kept copies are up: a fresh copy, removed after its life.
        ctrl.PlaceBubble(target, 1f);
        // Three bubbles are now up at once. Two use the kept copies, so exactly one new object may
        // appear, and Single fails on none or on more than one.
        ctrl.PlaceBubble(target, 1f);
        ctrl.PlaceBubble(other, 1f);
        var spare = OnLayer().Single(b => !kept.Contains(b));
        Assert.True(spare.sceneObject.activeSelf);
        // A copy made of a kept one is not kept: it goes when its life is over.
        var copyOfKept = s.world.Instantiate(kept[0].sceneObject, ctrl.ParentObject).Get<BubbleElement>();
        copyOfKept.InitElement(target, 1f);
        // A life of 1 s plus the one-second wait ends at 2.0 s, so 2.1 s is just past the removal
        // of both extra copies, while the kept pair must remain.
        s.StepSeconds(2.1f);
        Assert.False(spare.IsAlive());
        Assert.False(copyOfKept.IsAlive());
        Assert.Equal(kept.OrderBy(b => b.GetHashCode()), OnLayer().OrderBy(b => b.GetHashCode()));
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void A_bubble_pops_in_over_0_3_s_stays_then_pops_out_by_the_end_of_its_life_and_is_gone_a_second_later()
    {
        ctrl.PlaceBubble(target, 2.0f);
        var b = Bubble();
        Assert.NotNull(b);
        Assert.Equal("WarningBubble(Clone)", b.name);
        Assert.Equal(0f, b.node.localScale.X);

        var seen = new List<(float t, float scale)>();
        // Forty frames of 0.05 s cover the whole two-second life, and the first sample is taken
        // after one frame, not at zero.
        for (int i = 1; i <= 40; i++)
        {
            s.Step();
            seen.Add((i * Frame, b.node.localScale.X));
        }
        // Times are matched within a small tolerance because i * Frame is a float product and may
        // differ slightly from the literal. A time that falls on no frame makes First throw.
        float At(float t) => seen.First(p => MathF.Abs(p.t - t) < 1e-4f).scale;
        Assert.Equal(0.5f, At(0.15f), 3);
        Assert.Equal(1f, At(0.3f), 3);
        Assert.Equal(1f, At(1.0f), 3);
        // The pop-out starts at 2.0 - 0.3 = 1.7 s, so the bubble is still full at 1.65 s and half
        // size at 1.85 s.
        Assert.Equal(1f, At(1.65f), 3);
        Assert.Equal(0.5f, At(1.85f), 2);
        Assert.Equal(0f, At(2.0f), 2);
        Assert.All(seen, p => Assert.InRange(p.scale, 0f, 1f));
        Assert.Equal(0f, seen[^1].scale, 4); // shrunk to nothing at the end of its life

        s.StepSeconds(0.9f);
        Assert.True(b.IsAlive(), "removed too early");
        s.StepSeconds(0.2f);
        Assert.False(b.IsAlive(), "still there a second after its life");
        Assert.Empty(s.log.Errors);
    }



    /// <summary>
    /// Checks the size formula without a scene. At 1.85 s of a 2 s life, 0.15 s remains, and 0.15 /
    /// 0.3 gives 0.5; past the end, as at 2.5 s, the size stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(1.2f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(1.85f, 0.5f)]
    [InlineData(2.0f, 0f)]
    [InlineData(2.5f, 0f)]
    public void Size_over_a_two_second_life(float timer, float scale) =>
        Assert.Equal(scale, BubbleElement.Scale(timer, 2f), 4);

    [Fact]
    public void A_template_without_a_bubble_element_is_removed_at_once_without_an_error()
    {
        // Index 1 is the plain object, a valid entry with no bubble element, so this is a
        // different case from an index out of range: nothing stays on the layer and nothing is
        // logged.
        ctrl.PlaceBubble(target, 2f, 1);
        s.Step();
        Assert.Equal(0, ctrl.ParentObject.childCount);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void A_bubble_follows_its_node_on_screen()
    {
        ctrl.PlaceBubble(target, 3f);
        var b = Bubble();
        // The target sits at the origin, straight ahead of the camera, so it projects to the
        // middle of a 540 by 960 screen. No step has run yet, so the bubble must be positioned by
        // the placing call itself.
        Assert.Equal(270f, b.node.position.X, 1);
        Assert.Equal(480f, b.node.position.Y, 1);

        target.position = new Vector3(2, 3, 0);
        s.Step();
        var expected = cam.WorldToScreenPoint(target.position);
        // Makes sure the projected point really moved right and up; otherwise a bubble that never
        // followed could pass the next two checks.
        Assert.True(expected.X > 270 && expected.Y > 480);
        Assert.Equal(expected.X, b.node.position.X, 1);
        Assert.Equal(expected.Y, b.node.position.Y, 1);
        Assert.Same(ctrl.ParentObject, b.node.parent);
    }


    [Fact]
    public void A_missing_template_index_is_an_error_and_places_nothing()
    {
        // Only indexes 0 and 1 exist. The call must log the bad index and return without throwing
        // or leaving a child behind.
        ctrl.PlaceBubble(target, 2f, 5);
        s.Step();
        Assert.Equal(0, ctrl.ParentObject.childCount);
        Assert.Contains(s.log.Errors, e => e.Contains("no bubble template #5"));
    }

    [Fact]
    public void The_instance_is_the_scene_controller_and_without_one_an_error_says_so()
    {
        Assert.Same(ctrl, BubbleController.instance);

        // Destroying the canvas takes the controller with it, and after a step the instance must
        // read as null rather than as the destroyed object.
        World.DestroyObject(ctrl.sceneObject);
        s.Step();
        Assert.Null(BubbleController.instance);
        Assert.Contains("No active BubbleController script found in scene.", s.log.Errors);
    }
}
