/*
 * Builds the painting scene as a set of objects joined by one render texture. The paint camera
 * films background and splats into that texture, and the board, the ball, the window's sprite mask
 * and two of the interface cards all read it, so a single splat shows up in each of them. Build
 * creates the texture and materials first, then the rig, the stage, the painter and the panel,
 * since later steps need references caught from earlier ones. PaintingDemo is attached last and
 * receives the painter, the buttons and the status text.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Content.ModeDemos;
using Tempo.Content.Painting;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content
{
    public static partial class Scenes
    {
        static partial void RegisterPainting(World world) => world.RegisterScene(Painting, "Painting and masks", PaintingScene.Build);
    }
}

namespace Tempo.Content.Painting
{
    /// <summary>
    /// Finger painting on a board and a ball that share one picture, and four masks cut from it or
    /// from pictures of the interface. The painting set-up (splats before a background, filmed by an
    /// orthographic camera into a render texture) stands far below the stage, on a layer only its
    /// own camera films.
    /// </summary>
    public static class PaintingScene
    {
        /// <summary>
        /// Pixels along each side of the render texture and of the empty canvases. EmptyCanvas
        /// makes a sprite one unit across whatever its size, which matches the unit square the
        /// paint camera frames.
        /// </summary>
        public const int PictureSize = 512;
        public static readonly Vector3 RigAt = new(0, -60, 0);
        public static readonly Vector3 BoardAt = new(-0.92f, 2.2f, 0);
        public const float BoardSize = 2.0f;
        public static readonly Vector3 BallAt = new(1.12f, 2.72f, 0);
        public static readonly Vector3 WindowAt = new(1.12f, 1.5f, 0);
        public static readonly Vector3 Eye = new(0, 2.0f, -9.6f);
        public static readonly Vector3 LookAt = new(0.05f, 1.45f, 0);

        public static IEnumerable<SceneObject> Build(World world)
        {
            // Filled with see-through white before anything is filmed, so that board and ball show
            // their base look and not leftover content.
            var paintRT = new RenderTexture(PictureSize, PictureSize) { name = "Painting" };
            paintRT.Fill(new Color(1, 1, 1, 0));
            paintRT.Apply();
            // Board and ball each carry both materials: baseLook, which takes the baked picture,
            // and this transparent one with the live picture.
            var painting = new Material("Painting", Color.white, "Transparent") { mainTexture = paintRT };
            var baseLook = new Material("Painted base", Color.white, "Lit");
            const int effects = Layers.TransparentEffects;

            // The painting set-up: the splats' container in front of the background, and the camera
            // that films both. It frames the unit square around the container's origin.
            var rig = Make.Object("Paint set-up").At(RigAt)
                .Child(Make.Object("Background").Layer(effects).At(0, 0, 0.5f)
                    .With<SpriteRenderer>(out var background, r => r.sprite = PaintingArt.EmptyCanvas(PictureSize)))
                .Child(Make.Object("Splats").Layer(effects).Keep(out var splats))
                .Child(Make.Object("Paint Camera").At(0, 0, -1).With<Camera>(out var paintCamera, c =>
                {
                    c.orthographic = true;
                    // Half the height of the view: 0.5 gives one unit, and the square target makes
                    // it one unit wide as well, just the size of the background.
                    c.orthographicSize = 0.5f;
                    // From z -1 the splats' container is 1 unit away and the background 1.5, both
                    // well between the two clip planes.
                    c.nearClipPlane = 0.1f;
                    c.farClipPlane = 5f;
                    // Films the effects layer only. The main camera's mask is the exact opposite,
                    // so neither sees the other's objects; anything added to the rig must be put
                    // on this layer to be painted.
                    c.cullingMask = 1 << effects;
                    // The same see-through white as the empty canvas, so unpainted parts stay
                    // clear in the picture.
                    c.backgroundColor = new Color(1, 1, 1, 0);
                    c.targetTexture = paintRT;
                    c.depth = -10;
                }));
            // The pattern for splats, handed to the painter as its prefab and not returned with
            // the scene's objects. At 0.05 units of a one-unit view it covers about 26 of the
            // picture's 512 pixels.
            var brush = Make.Object("Splat").With<SpriteRenderer>(r => r.sprite = PaintingArt.Brush(32, 0.05f)).Build();

            var frameLook = Materials.Lit("Frame", "#5B3A29");
            // The frame's front face lies at z 0.01, just behind the canvas quad at 0, so the two
            // don't flicker. The leg's centre is 1.6 below the board's and its length 1.2, so it
            // ends 2.2 below, at height 0, where the floor's top is.
            var board = Make.Object("Board").At(BoardAt)
                .Child(Make.Object("Frame").At(0, 0, 0.04f).Scale(BoardSize + 0.16f, BoardSize + 0.16f, 0.06f).Mesh(Primitives.Cube, frameLook))
                .Child(Make.Object("Canvas").Scale(BoardSize).Mesh(Primitives.Quad, baseLook, painting).MeshCollider())
                .Child(Make.Object("Leg").At(0, -BoardSize / 2 - 0.6f, 0.1f).Scale(0.12f, 1.2f, 0.12f).Mesh(Primitives.Cube, frameLook));
            // Shares both materials with the board's canvas, so paint on either one appears on
            // both. The mesh collider is on the painted mesh itself, as on the board.
            var ball = Make.Object("Ball").At(BallAt).Turn(0, 0, 0).Scale(1.15f)
                .Mesh(Primitives.Sphere, baseLook, painting).MeshCollider();

            // What is painted opens a window onto a striped picture behind a sprite mask.
            var window = Make.Object("Mask window").At(WindowAt)
                .Child(Make.Object("Frame").At(0, 0, 0.05f).Scale(1.0f, 1.0f, 0.06f).Mesh(Primitives.Cube, Materials.Lit("Window frame", "#2E3440")))
                .Child(Make.Object("Sprite mask").Scale(0.9f).With<SpriteMask>(out var spriteMask, m => m.sprite = PaintingArt.EmptyCanvas(PictureSize)))
                .Child(Make.Object("Behind the mask").Scale(0.9f).With<SpriteRenderer>(r =>
                {
                    r.sprite = PaintingArt.Stripes(128, 12, "#FFD166", "#EF476F", "#06D6A0", "#118AB2");
                    // Made again from the same texture at 128 pixels per unit, so the stripes are
                    // one unit across like the mask's empty canvas. Both are scaled by 0.9 and so
                    // cover the same square.
                    r.sprite = Sprite.Create(r.sprite.texture, 128);
                    r.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
                }))
                .With<SpriteMaskPaint>(p => { p.spriteMask = spriteMask; p.renderTexture = paintRT; });

            var floor = Make.Object("Floor").At(0, -0.05f, 1.5f).Scale(12, 0.1f, 8).Mesh(Primitives.Cube, Materials.Lit("Floor", "#262B36"));
            var camera = Make.Object("Main Camera").Tag(Camera.MainCameraTag).At(Eye)
                .Turn(Angles.LookRotation(LookAt - Eye))
                .With<Camera>(c =>
                {
                    c.fieldOfView = 42;
                    c.backgroundColor = Color.FromHex("#161A22");
                    c.cullingMask = ~(1 << effects);
                });
            var sun = Make.Object("Sun").Turn(40, -25, 0).With<Light>(l => l.intensity = 1.0f);

            var painter = Make.Object("Painter").With<SpritePainter>(out var sp, p =>
            {
                // Starts with baking before each splat switched on; the "Single texture" button
                // flips this.
                p.convertToSingleTex = true;
                p.brushPrefab = brush;
                // Must stay the first palette entry, as PaintingDemo.brushName starts with that
                // entry's name.
                p.brushColor = PaintingDemo.Palette[0].colour;
                p.spritesContainer = splats.node;
                p.paintCamera = paintCamera;
                p.paintRT = paintRT;
                p.background = background;
                p.quadMaterial = painting;
                p.baseMaterial = baseLook;
            });

            // Buttons come back row by row, so the colours take indexes 0 to 3 and the four
            // actions 4 to 7. The code below relies on that order.
            var canvas = DemoPanel.Build("Painting and masks", 84, new[]
            {
                PaintingDemo.Palette.Select(p => p.name).ToArray(),
                new[] { "Single texture", "Bake", "Save PNG", "Clear" },
            }, out var status, out var buttons);
            for (int i = 0; i < PaintingDemo.Palette.Length; i++)
            {
                buttons[i].sceneObject.Get<Image>().color = PaintingDemo.Palette[i].colour;
                DemoPanel.Label(buttons[i]).color = Color.FromHex(PaintingDemo.Palette[i].ink);
            }
            canvas.Child(MaskCards(paintRT, out var maskPaint));
            // The pivot is the middle because WorldLabel places the node itself on the projected
            // point. With an offset of -0.64 and a frame reaching 0.5 down, the text is centred
            // 0.14 units below the window's frame.
            canvas.Child(Make.Rect("Window label", 0, 0, 200, 30).Do(b => b.rect.pivot = new Vector2(0.5f, 0.5f)).Text("Sprite mask", 20, "#E5E9F0", style: FontStyle.Bold)
                .With<UiOutline>(o => { o.effectColor = new Color(0, 0, 0, 0.8f); o.effectDistance = new Vector2(1.5f, 1.5f); })
                .With<WorldLabel>(l => { l.target = window.node; l.offset = new Vector3(0, -0.64f, 0); }));
            canvas.With<PaintingDemo>(d =>
            {
                d.painter = sp;
                d.status = status;
                // The fixed indexes on the next line hold only while the palette has four entries.
                // Adding a colour shifts the action buttons, so those numbers must change too.
                d.colourButtons = buttons.Take(PaintingDemo.Palette.Length).ToList();
                (d.singleButton, d.bakeButton, d.saveButton, d.clearButton) = (buttons[4], buttons[5], buttons[6], buttons[7]);
                // Read while building, when the background still has its empty sprite, so Clear
                // can put it back after bakes.
                d.emptyCanvas = background.sprite;
                d.maskPaint = maskPaint;
            });

            return new SceneObject[] { camera, sun, floor, rig, board, ball, window, painter, canvas };
        }

        /// <summary>
        /// A row of three cards on the interface: the painting as a live mask over stripes
        /// (<see cref="MaskPaint"/>), a checker shown around a star and not over it
        /// (<see cref="InverseMask"/>), and, in a round mask, the painting inside the circle and
        /// stripes only outside it (<see cref="InvserseRawImageMask"/>).
        /// </summary>
        static ObjectBuilder MaskCards(RenderTexture paintRT, out MaskPaint maskPaint)
        {
            // The row is 3 * 150 + 2 * 14 = 478 wide, with cards centred at -164, 0 and 164. Its
            // bottom at 172 clears the button box, which starts at 10 and is 2 * 58 + 3 * 8 = 140
            // high, by 22.
            const float card = 150, gap = 14;
            var row = Make.Rect("Mask cards", 0.5f, 0f, card * 3 + gap * 2, card + 34, 0, 172);
            float x = -(card + gap);

            var stripes = PaintingArt.Stripes(128, 10, "#FFD166", "#EF476F", "#06D6A0", "#118AB2");
            ObjectBuilder Card(string title, float at) => Make.Rect(title + " card", 0.5f, 0.5f, card, card + 34, at, 0)
                .Panel(DemoPanel.BoxColour, 12, takesPointer: false)
                .Child(Make.Rect("Title", 0.5f, 1f, card, 28, 0, -2).Text(title, 17, DemoPanel.Ink, style: FontStyle.Bold));

            // A local stands in for the out parameter, which C# does not let a lambda capture.
            // With sets it before Do runs, so the Do step can give it the Image made just above.
            MaskPaint painted = null;
            var live = Card("MaskPaint", x)
                .Child(Make.Rect("Painted mask", 0.5f, 0f, card - 16, card - 16, 0, 8)
                    .With<Image>(i => { i.sprite = PaintingArt.EmptyCanvas(PictureSize); i.raycastTarget = false; })
                    .With<Mask>(m => m.showMaskGraphic = false)
                    .With<MaskPaint>(out painted, p => p.renderTexture = paintRT)
                    .Do(b => painted.maskImage = b.obj.Get<Image>())
                    .Child(Make.FullRect("Stripes").Picture(stripes)));
            maskPaint = painted;

            var star = PaintingArt.Star(64, "#FFD166");
            // Star and mask are centred on the same point: 43 + 32 and 11 + 64 both give 75 above
            // the card's bottom. Changing one size keeps this only if its offset follows the same
            // formula.
            var inverse = Card("InverseMask", 0)
                .Child(Make.Rect("Star", 0.5f, 0f, 64, 64, 0, 8 + (card - 16 - 64) / 2).Picture(star).Keep(out var starObject))
                .Child(Make.Rect("Inverted mask", 0.5f, 0f, 128, 128, 0, 8 + (card - 16 - 128) / 2)
                    .With<InverseMask>(m => m.targetImage = starObject.Get<Image>())
                    .Child(Make.FullRect("Checker").Picture(PaintingArt.Checker(64, 8, "#4C566A", "#88C0D0"))));

            // Three layers under one round mask, in the order added: faint stripes, the live
            // painting over them, then the stripes meant for outside the circle.
            var ring = Card("Inverse raw image", card + gap)
                .Child(Make.Rect("Round mask", 0.5f, 0f, card - 16, card - 16, 0, 8)
                    .With<Image>(i => { i.sprite = PaintingArt.Disc(128); i.raycastTarget = false; })
                    .With<Mask>(m => m.showMaskGraphic = false)
                    .Child(Make.FullRect("Inside").With<RawImage>(r => { r.texture = stripes.texture; r.color = new Color(1, 1, 1, 0.18f); r.raycastTarget = false; }))
                    .Child(Make.FullRect("Painting").With<RawImage>(r => { r.texture = paintRT; r.raycastTarget = false; }))
                    .Child(Make.FullRect("Outside").With<InvserseRawImageMask>(r => { r.texture = stripes.texture; r.raycastTarget = false; })));

            return row.Children(live, inverse, ring);
        }

    }
}
