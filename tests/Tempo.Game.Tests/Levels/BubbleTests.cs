/*
 * Tests bubbles that appear on a canvas over a scene node, grow, shrink and are removed. Place
 * builds the camera, the node and a canvas with two templates, and returns the controller with the
 * node; the tests then ask for a bubble and step the Scenario in frames of 0.01 s to follow its
 * scale and lifetime. Each test has its own Scenario, since xUnit builds a new instance for each.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

public sealed class BubbleTests
{
    readonly Scenario s = new(frameTime: 0.01f);

    /// <summary>
    /// Halfway through either 0.3 s ramp, at 0.15 s or 2 - 0.15 = 1.85 s, the scale is 0.5; past
    /// the life it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(1.85f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(2.1f, 0f)]
    public void A_two_second_bubble_pops_in_over_0_3_s_stays_and_pops_out_over_the_last_0_3_s(float timer, float scale)
    {
        Assert.Equal(scale, BubbleElement.Scale(timer, 2f), 4);
    }

    (BubbleController, Node) Place()
    {
        var camera = Make.Object("Camera").Tag(Camera.MainCameraTag).At(0, 0, -10).With<Camera>();
        var sign = Make.Object("Sign").At(0, 0, 0);
        var canvas = UiBuilding.Canvas("Bubbles")
            .With<BubbleController>(out var bc)
            .Child(Make.FullRect("Layer").Keep(out var layer));
        bc.ParentObject = layer.node;
        bc.BubblePrefabs = new SceneObject[]
        {
            Make.Rect("Warning", 0.5f, 0.5f, 80, 80).Image("#FFD24A").With<BubbleElement>(),
            Make.Rect("Plain", 0.5f, 0.5f, 80, 80).Image("#FFFFFF"),
        };
        s.world.Place(camera); s.world.Place(sign); s.world.Place(canvas);
        s.Step();
        return (bc, sign.obj.node);
    }

    [Fact]
    public void A_bubble_sits_over_its_node_on_screen_grows_and_is_gone_a_second_after_its_life()
    {
        var (bc, sign) = Place();
        Assert.Same(bc, BubbleController.instance);
        BubbleController.instance.PlaceBubble(sign, 2f);
        var bubble = bc.ParentObject.GetChild(0);
        // The node is at the origin, straight ahead of the camera, so it maps to the screen
        // centre.
        Assert.Equal(new Vector3(270, 480, 0), bubble.position);
        Assert.Equal(Vector3.Zero, bubble.localScale);
        s.Step(15);
        Assert.Equal(0.5f, bubble.localScale.X, 3);
        // 0.15 + 1.85 = 2 s, the end of its life. The object itself goes at about 3 s: still there
        // at 2.95, gone at 3.05.
        s.StepSeconds(1.85f);
        Assert.Equal(0f, bubble.localScale.X, 3);
        s.StepSeconds(0.95f);
        Assert.True(bubble.sceneObject.IsAlive());
        s.StepSeconds(0.1f);
        Assert.False(bubble.sceneObject.IsAlive());
    }

    [Fact]
    public void A_template_without_a_bubble_element_is_removed_at_once_without_an_error()
    {
        var (bc, sign) = Place();
        // Index 1 picks Plain, the template with no BubbleElement.
        bc.PlaceBubble(sign, 2f, 1);
        s.Step();
        Assert.Equal(0, bc.ParentObject.childCount);
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Without_a_controller_the_read_reports_it()
    {
        // Place was not called, so the getter finds no controller, returns null and logs the
        // error.
        Assert.Null(BubbleController.instance);
        Assert.Contains("No active BubbleController script found in scene.", s.log.Errors);
    }
}
