/*
 * Tests the memory that lets an unchanged camera picture be kept instead of drawn again. Unchanged
 * compares what the camera films now with the remembered picture, and Drawn marks the latest one
 * as drawn; here each Drawn follows a call to Unchanged, and that order should be kept. The
 * constructor sets up a camera filming one white sprite into a render texture. One group of tests
 * changes a single thing and expects a new picture, another changes nothing that is filmed, and
 * the last adds content for which the answer must stay no.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

/// <summary>Telling a render texture's picture that would come out as it was drawn from one that changed.</summary>
public class TargetPictureTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene and the remembered
    /// picture start fresh every time.
    /// </summary>
    readonly Scenario s = new();
    readonly RenderTexture rt = new(16, 16);
    readonly Camera camera;
    readonly SpriteRenderer sprite;
    readonly TargetPicture picture = new();

    public TargetPictureTests()
    {
        camera = s.Spawn<Camera>("Paint camera");
        camera.orthographic = true;
        camera.orthographicSize = 0.5f;
        camera.node.position = new Vector3(0, 0, -1);
        camera.targetTexture = rt;
        // As in the window: a backend draws this texture (so the headless filming leaves it alone).
        rt.MarkDrawn((_, _) => { });
        sprite = Sprite("Background", Vector3.Zero);
        // Runs a frame with the whole scene in place before any test asks about the picture.
        s.Step();
    }

    SpriteRenderer Sprite(string name, Vector3 at)
    {
        var t = new Texture(4, 4);
        t.Fill(Color.white);
        var r = s.Spawn<SpriteRenderer>(name);
        r.node.position = at;
        // Four pixels at 4 pixels a unit make a sprite one unit across, as high as the camera's
        // view.
        r.sprite = Engine.Sprite.Create(t, 4);
        return r;
    }

    /// <summary>Draws once, then asks again after <paramref name="change"/>.</summary>
    bool UnchangedAfter(Action change)
    {
        Assert.False(picture.Unchanged(s.world, camera));   // nothing drawn yet
        picture.Drawn();
        // With nothing changed the answer must be yes; without this check, a picture that always
        // answered no would pass the change tests.
        Assert.True(picture.Unchanged(s.world, camera));
        change();
        // The step comes between the change and the question, so changes that need a frame to take
        // effect are seen as well.
        s.Step();
        return picture.Unchanged(s.world, camera);
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below. A name added here without a case
    /// there throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "sprite moved", "sprite tinted", "sprite swapped", "texture applied", "flipped", "sorting order",
        "material colour", "sprite added", "sprite destroyed", "sprite disabled", "camera moved", "lens",
        "clear colour", "render texture written",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_the_camera_films_is_a_new_picture(string change)
    {
        // The action is only chosen here. It runs inside UnchangedAfter, once the first picture
        // has been remembered, as an earlier change would be part of that picture.
        Action act = change switch
        {
            "sprite moved" => () => sprite.node.position += new Vector3(0.01f, 0, 0),
            "sprite tinted" => () => sprite.color = Color.red,
            "sprite swapped" => () => sprite.sprite = Engine.Sprite.Create(sprite.sprite.texture, 8),
            "texture applied" => () => { sprite.sprite.texture.SetPixel(0, 0, Color.black); sprite.sprite.texture.Apply(); },
            "flipped" => () => sprite.flipX = true,
            "sorting order" => () => sprite.sortingOrder = 2,
            "material colour" => () => { sprite.sharedMaterial = new Material("Tint", Color.white); },
            "sprite added" => () => Sprite("Splat", new Vector3(0.1f, 0.1f, -0.1f)),
            "sprite destroyed" => () => World.DestroyObject(sprite.sceneObject),
            "sprite disabled" => () => sprite.enabled = false,
            "camera moved" => () => camera.node.position += new Vector3(0, 0.01f, 0),
            "lens" => () => camera.orthographicSize = 0.6f,
            "clear colour" => () => camera.backgroundColor = Color.black,
            "render texture written" => () => { rt.SetPixel(1, 1, Color.red); rt.Apply(); },
            _ => throw new ArgumentException(change),
        };
        // Every change must show, even one as small as a shift of 0.01 units.
        Assert.False(UnchangedAfter(act));
        // Drawn again, the new picture is the one remembered.
        picture.Drawn();
        // A change counts once: after the new picture is marked as drawn, the same scene is
        // unchanged again.
        Assert.True(picture.Unchanged(s.world, camera));
    }

    [Fact]
    public void Steps_that_change_nothing_filmed_leave_the_picture_and_a_material_change_shows()
    {
        var tint = new Material("Tint", Color.white);
        sprite.sharedMaterial = tint;
        // The material is in place before the first picture, so only its colour, and not its
        // assignment, can count as a change later.
        s.Step();
        Assert.True(UnchangedAfter(() => { }));
        s.Step(10);
        Assert.True(picture.Unchanged(s.world, camera));
        // Something on a layer the camera does not film changes nothing either.
        var other = Sprite("Elsewhere", Vector3.Zero);
        // Layer 3 is the bit that the culling mask below clears, so the camera does not film this
        // sprite.
        other.sceneObject.layer = 3;
        camera.cullingMask = ~(1 << 3);
        s.Step();
        Assert.False(picture.Unchanged(s.world, camera));   // the culling mask itself changed
        picture.Drawn();
        other.color = Color.red;
        s.Step();
        // The sprite did turn red, but on a layer that is not filmed.
        Assert.True(picture.Unchanged(s.world, camera));
        // The shared material's colour tints the sprite: changing it is a new picture.
        tint.color = Color.blue;
        // No step runs after the colour changes, so the call itself has to read the material's
        // present colour.
        Assert.False(picture.Unchanged(s.world, camera));
    }

    public static TheoryData<string> Uncertain => new() { "mesh", "particles", "development line", "camera canvas", "draws over", "render texture sprite" };

    /// <summary>What the remembered picture does not describe is drawn every time.</summary>
    [Theory]
    [MemberData(nameof(Uncertain))]
    public void A_picture_with_more_than_sprites_is_never_taken_as_unchanged(string what)
    {
        // There is no default case: a name without one leaves the plain sprite scene, which counts
        // as unchanged, and the last assertion fails.
        switch (what)
        {
            case "mesh":
                var m = s.Spawn<MeshRenderer>("Cube");
                m.mesh = Primitives.MeshOf(PrimitiveType.Cube);
                break;
            case "particles":
                var ps = s.Spawn<ParticleSystem>("Sparks");
                // With no steady rate, the particles come from the burst alone.
                ps.rateOverTime = 0;
                ps.startLifetime = 5;
                ps.bursts.Add(new ParticleBurst(0, 5));
                break;
            // The duration of 10 keeps the line alive through the steps below.
            case "development line": DevelopmentLines.Add(Vector3.Zero, Vector3.One, Color.red, 10); break;
            case "camera canvas":
                var c = Ui.Canvas(s.world, "On the camera");
                c.renderMode = CanvasMode.ScreenCamera;
                c.worldCamera = camera;
                break;
            case "draws over": camera.clearFlags = CameraClear.DepthOnly; break;
            // The sprite's texture is itself a render texture here, not an ordinary one.
            case "render texture sprite": sprite.sprite = Engine.Sprite.Create(new RenderTexture(4, 4), 4); break;
        }
        s.Step(2);
        // The result is ignored, since this call only gives Drawn a picture to mark. The next call
        // sees the same scene with no step between, and must still say no.
        picture.Unchanged(s.world, camera);
        picture.Drawn();
        Assert.False(picture.Unchanged(s.world, camera));
    }
}
