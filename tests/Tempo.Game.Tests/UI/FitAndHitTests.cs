/*
 * Tests two interface helpers: fitting a picture into its parent without distorting it, and asking
 * whether the pointer is over the interface. The fitting tests build a picture in a frame of known
 * size, call CanvasExtension directly or through a component, and compare the resulting size. The
 * pointer test adds canvas, dispatcher and images one after another, so its assertions depend on
 * that order.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

public sealed class FitAndHitTests
{
    readonly Scenario s = new();

    RawImage InParent(float w, float h, float turn, int texW = 200, int texH = 100)
    {
        var canvas = Ui.Canvas(s.world);
        var parent = Ui.Element(canvas.node, "Frame", Ui.Centre, new Vector2(w, h));
        var image = Ui.Element(parent.node, "Picture", Ui.Centre, new Vector2(10, 10)).Add<RawImage>();
        image.texture = new Texture(texW, texH);
        image.node.localEulerAngles = new Vector3(0, 0, turn);
        return image;
    }

    /// <summary>
    /// The default picture is 200 x 100, twice as wide as high. In a 300 x 300 parent the width
    /// limits it to 300 x 150; a padding of 0.1 leaves 270, hence 270 x 135.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 0, 0f, 300, 150)]
    [InlineData(300, 300, 0, 0.1f, 270, 135)]
    [InlineData(300, 100, 90, 0f, 100, 50)]   // in its own axes; on screen it covers 50 x 100
    [InlineData(300, 100, -90, 0f, 100, 50)]
    [InlineData(300, 100, 180, 0f, 200, 100)]
    [InlineData(100, 300, 0, 0f, 100, 50)]
    public void Fitting_keeps_the_picture_shape_inside_the_parent(float w, float h, float turn, float padding, float width, float height)
    {
        var image = InParent(w, h, turn);
        CanvasExtension.SizeToParent(image, padding);
        Assert.Equal(new Vector2(width, height), image.rect.size);
    }

    [Fact]
    public void Fitting_one_way_leaves_the_other_unbounded_and_a_picture_without_height_is_reported()
    {
        var image = InParent(300, 300, 0);
        // Taking just the height of 300 gives a width of 600, wider than the parent; taking just
        // the width gives 300 x 150.
        CanvasExtension.SizeToParentHeight(image, 0);
        Assert.Equal(new Vector2(600, 300), image.rect.size);
        CanvasExtension.SizeToParentWidth(image, 0);
        Assert.Equal(new Vector2(300, 150), image.rect.size);

        var sprite = Ui.Image(image.node.parent, "Badge", Ui.Centre, new Vector2(10, 10));
        sprite.sprite = Sprite.Create(new Texture(50, 100));
        // Padding 0.5 leaves 150 of the 300, and the 50 x 100 sprite is limited by height: 150
        // high, 75 wide. Adding the component is enough to apply it.
        sprite.sceneObject.Add(new ImageToParentSize { padding = 0.5f });
        Assert.Equal(new Vector2(75, 150), sprite.rect.size);

        image.texture = null;
        CanvasExtension.SizeToParent(image, 0);
        // Without a texture there is no shape to keep, so the size from the previous fit stays.
        Assert.Equal(new Vector2(300, 150), image.rect.size);
        Assert.Contains(s.log.Errors, e => e.Contains("no picture with a height"));
    }

    [Fact]
    public void A_camera_shot_keeps_the_screen_shape_in_its_frame()
    {
        var screen = new RenderTexture(540, 960);
        RenderTexture.active = screen;
        var canvas = UiBuilding.Canvas("Canvas")
            .Child(Make.Rect("Frame", 0.5f, 0.5f, 300, 300).Child(Make.FullRect("Shot").With<RawImage>(out var shotImage)))
            .With<CameraShot>(out var shot);
        shot.rawImage = shotImage;
        s.world.Place(canvas);
        s.Step();
        shot.Shot();
        s.Step();
        Assert.Equal(300f, shotImage.rect.size.Y, 3);
        // The screen is taller than wide, so the height fills the frame and the width is 300 * 540
        // / 960 = 168.75.
        Assert.Equal(300f * 540 / 960, shotImage.rect.size.X, 3);
    }

    [Fact]
    public void The_pointer_over_the_interface_counts_unless_only_skipped_elements_are_under_it()
    {
        Assert.False(UIRaycaster.IsRaycastedUI());
        Assert.Contains("Cant find any graphic raycaster", s.log.Errors);
        var canvas = Ui.Canvas(s.world, "MainCanvas");
        Assert.False(UIRaycaster.IsRaycastedUI("Background"));
        Assert.Contains("Cant find any event system", s.log.Errors);
        Ui.Dispatcher(s.world);

        Ui.Image(canvas.node, "Background", Ui.Centre, new Vector2(200, 200));
        s.input.MoveTo(270, 480);
        s.Step();
        Assert.True(UIRaycaster.IsRaycastedUI());
        Assert.False(UIRaycaster.IsRaycastedUI("Background"));
        Assert.False(UIRaycaster.IsRaycastedUI(new List<string> { "Background", "Frame" }));
        Assert.True(UIRaycaster.IsRaycastedUI(new List<string>()));

        Ui.Image(canvas.node, "Button", Ui.Centre, new Vector2(50, 50));
        // The background is skipped, but the button now lies under the same point and is not, so
        // the pointer counts as over the interface.
        Assert.True(UIRaycaster.IsRaycastedUI("Background"));
        s.input.MoveTo(10, 10);
        s.Step();
        Assert.False(UIRaycaster.IsRaycastedUI());
    }
}
