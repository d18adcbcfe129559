using System.Numerics;
using Raylib_cs;
using Tempo.Engine.Desktop.Tests.UI;
using EColor = Tempo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Tempo.Engine.Desktop.Tests.Rendering;

public class SceneRendererTests : IClassFixture<TestWindowFixture>
{
    /// <summary>
    /// The same size goes to the Scenario and to Draw, so a point projected by a camera can be used
    /// directly as a pixel position in the screenshot.
    /// </summary>
    const int W = 540, H = 960;
    readonly TestWindowFixture fixture;

    public SceneRendererTests(TestWindowFixture fixture) { this.fixture = fixture; }

    /// <summary>
    /// Each call makes its own Material, so a test can change the shader or texture of one shape
    /// without touching the others. The position is local: with a parent it is an offset from that
    /// parent, without one it is the world position.
    /// </summary>
    static MeshRenderer Shape(Scenario s, PrimitiveType type, Vector3 at, EColor color, Node parent = null)
    {
        var o = s.world.Spawn(type.ToString(), parent);
        o.node.localPosition = at;
        var r = o.Add<MeshRenderer>();
        r.mesh = Primitives.MeshOf(type);
        r.sharedMaterial = new Material(type.ToString(), color);
        return r;
    }

    /// <summary>
    /// Builds the scene and steps it, but draws nothing. The main camera, the cube and the side
    /// camera's texture are handed out because the test measures against them; the other objects
    /// are found again by repeating their coordinates, so moving one here means changing the test
    /// too.
    /// </summary>
    static Scenario Showcase(out Camera cam, out MeshRenderer cube, out RenderTexture target)
    {
        var s = new Scenario(screenWidth: W, screenHeight: H);
        cam = s.Spawn<Camera>("Main Camera");
        cam.tag = Camera.MainCameraTag;
        // The camera stands at negative Z and looks towards the origin, which puts negative X on
        // the left of the picture. The mirroring check depends on this.
        cam.node.position = new Vector3(0, 3.5f, -7);
        cam.node.LookAt(new Vector3(0, 0.8f, 0));
        cam.backgroundColor = new EColor(0.1f, 0.1f, 0.15f);
        var sun = s.Spawn<Light>("Sun");
        sun.node.eulerAngles = new Vector3(50, 30, 0);

        Shape(s, PrimitiveType.Plane, Vector3.Zero, new EColor(0.45f, 0.55f, 0.45f));
        cube = Shape(s, PrimitiveType.Cube, new Vector3(-1.4f, 0.5f, 0), new EColor(0.9f, 0.2f, 0.2f));
        cube.node.eulerAngles = new Vector3(0, 35, 0);
        var ball = Shape(s, PrimitiveType.Sphere, new Vector3(1.4f, 0.75f, 0), new EColor(0.2f, 0.4f, 0.95f));
        ball.node.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        // The targeted-object look: a child with the same mesh and an outline material.
        var hull = Shape(s, PrimitiveType.Sphere, Vector3.Zero, EColor.white, ball.node);
        // Replaces the plain white material that Shape gave the child. At local position zero the
        // child shares the ball's centre and its 1.5 scale, so only the outline width of 0.08
        // makes it stand out around the edge.
        hull.sharedMaterial = Material.Outline(new EColor(1f, 0.85f, 0f), 0.08f);
        Shape(s, PrimitiveType.Capsule, new Vector3(0, 1f, 2.5f), new EColor(0.95f, 0.95f, 0.95f));

        var sparks = s.world.Spawn("Sparks");
        sparks.node.position = new Vector3(0, 2.5f, 0);
        sparks.node.eulerAngles = new Vector3(-90, 0, 0);
        var ps = sparks.Add<ParticleSystem>();
        // With the steady rate at zero, the burst of 40 at time 0 is the only source of particles.
        ps.rateOverTime = 0;
        ps.startSpeed = new ParticleRange(1f, 2f);
        ps.startSize = 0.4f;
        ps.startLifetime = 3f;
        ps.startColor = new EColor(1f, 0.7f, 0.1f);
        ps.bursts.Add(new ParticleBurst(0, 40));

        var badge = new Texture(4, 4) { smooth = false };
        badge.Fill(new EColor(0.1f, 0.9f, 0.3f));
        var sr = s.Spawn<SpriteRenderer>("Badge");
        // Four texels at 4 per unit make the badge one world unit wide, big enough for its centre
        // to be sampled well away from its edges.
        sr.sprite = Sprite.Create(badge, 4);
        sr.node.position = new Vector3(-2.2f, 2.4f, 0);

        // A second camera films the cube into a texture.
        target = new RenderTexture(64, 64);
        var side = s.Spawn<Camera>("Side Camera");
        // Three units straight in front of the cube and not rotated, so the cube lies in the
        // middle of the 64 by 64 picture, where pixel (32, 32) is read.
        side.node.position = cube.node.position + new Vector3(0, 0, -3);
        side.targetTexture = target;
        side.backgroundColor = EColor.black;

        // The world has to be stepped before drawing so that the burst has been emitted.
        s.Step(10);
        // Drawn at height 0.02 so that the line does not lie in the same plane as the ground at
        // height 0.
        DevelopmentLines.Add(new Vector3(-3, 0.02f, -1), new Vector3(3, 0.02f, -1), new EColor(1, 0, 1), 5f);
        return s;
    }

    [WindowFact]
    public void The_showcase_is_lit_outlined_and_the_right_way_round()
    {
        fixture.Open();
        var s = Showcase(out var cam, out var cube, out var target);
        var renderer = new SceneRenderer();
        renderer.Init();
        Raylib_cs.Image shot;
        EColor filmed;
        Texture grabbed;
        bool grabbedOk;
        try
        {
            shot = TestWindow.Shot(() => renderer.Draw(s.world, W, H));
            // Read while the renderer is still loaded. The value is kept in a local and checked
            // later, after Unload.
            filmed = target.GetPixel(32, 32);
            // Reading the screen gets the scene as last drawn, bottom row first.
            grabbed = new Texture(W, H, TextureFormat.RGB24);
            grabbedOk = grabbed.ReadPixels(0, 0, W, H);
        }
        finally { renderer.Unload(); }
        Assert.False(new Texture(4, 4).ReadPixels(0, 0, 4, 4)); // no window picture once unloaded

        try
        {
            // Leaves the picture in the temp folder for a person to look at; each run overwrites
            // the last, and no check reads it.
            Raylib.ExportImage(shot, Path.Combine(Path.GetTempPath(), "tempo-scene-renderer-test.png"));
            // Pixels from the top-left, as the window reads them.
            RColor At(Vector3 world)
            {
                // WorldToScreenPoint counts Y from the bottom and the image counts rows from the
                // top, so Y = 0 becomes row 959 and Y = 959 becomes row 0.
                var p = cam.WorldToScreenPoint(world);
                return Raylib.GetImageColor(shot, (int)p.X, H - 1 - (int)p.Y);
            }
            // Compares red with the other channels instead of with an exact colour, because
            // lighting scales the cube's (0.9, 0.2, 0.2) by an amount that differs from face to
            // face.
            static bool Reddish(RColor c) => c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2;

            // The cube is on the left of the screen, where +X says it should not be... unless the
            // world were mirrored: left is -X.
            var cubeCentre = At(cube.node.position);
            Assert.True(Reddish(cubeCentre), $"cube centre is {cubeCentre}");
            // Its top and its front face get different light.
            var top = At(cube.node.position + new Vector3(0, 0.45f, 0));
            var front = At(cube.node.TransformPoint(new Vector3(0, 0, -0.45f)));
            Assert.True(Reddish(top) && Reddish(front), $"top {top}, front {front}");
            Assert.True(Math.Abs(top.R - front.R) > 12, $"top {top} and front {front} are shaded alike");
            // The sphere's outline shows just outside its edge, and not over its middle.
            var ball = new Vector3(1.4f, 0.75f, 0);
            // Despite its name this is the projected centre of the sphere; the walk to the right
            // starts here and has to cross the blue surface before it meets the outline.
            var edge = cam.WorldToScreenPoint(ball);
            int rim = FindRim(shot, (int)edge.X, H - 1 - (int)edge.Y);
            // FindRim gives -1 when no yellow is found and 0 when the centre itself is yellow, so
            // requiring more than 0 also rejects an outline drawn over the ball.
            Assert.True(rim > 0, "no outline found right of the sphere");
            var middle = At(ball);
            Assert.True(middle.B > middle.R && middle.B > 120, $"sphere middle is {middle}");
            // The particle burst and the sprite are drawn, and the render target caught the cube.
            Assert.True(CountNear(shot, new RColor(255, 178, 25, 255), 60) > 50, "no particles");
            var badge = At(new Vector3(-2.2f, 2.4f, 0));
            Assert.True(badge.G > 180 && badge.R < 80, $"sprite is {badge}");
            Assert.True(filmed.r > 0.3f && filmed.r > filmed.g * 2, $"render target shows {filmed}");
            Assert.True(grabbedOk);
            var cubeOnScreen = cam.WorldToScreenPoint(cube.node.position);
            // No flip here: the grabbed texture and WorldToScreenPoint both count from the bottom.
            // The colours are compared to one decimal place, which leaves room for rounding.
            var grabbedCube = grabbed.GetPixel((int)cubeOnScreen.X, (int)cubeOnScreen.Y);
            Assert.Equal(cubeCentre.R / 255f, grabbedCube.r, 1);
            Assert.Equal(cubeCentre.G / 255f, grabbedCube.g, 1);
        }
        finally { Raylib.UnloadImage(shot); }
    }

    [WindowFact]
    public void An_orthographic_camera_fills_its_render_texture_the_right_way_up()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var cam = s.Spawn<Camera>("Paint Camera");
        cam.orthographic = true;
        // Half the view's height, so the picture covers 4 units in 20 rows, or 5 pixels per unit,
        // and 8 units in 40 columns: X from 6 to 14 and Y from -2 to 2.
        cam.orthographicSize = 2f;
        cam.node.position = new Vector3(10, 0, -5);
        cam.backgroundColor = EColor.black;
        var target = new RenderTexture(40, 20);
        cam.targetTexture = target;
        var top = Shape(s, PrimitiveType.Cube, new Vector3(10, 1.2f, 0), EColor.red);
        var right = Shape(s, PrimitiveType.Cube, new Vector3(12.5f, -1.2f, 0), EColor.blue);
        // Without lighting the material colour reaches the texture unchanged, which is what allows
        // exact colour comparisons below.
        foreach (var r in new[] { top, right }) r.sharedMaterial.shader = "Unlit";
        s.Step();

        var renderer = new SceneRenderer();
        renderer.Init();
        try
        {
            Raylib.BeginDrawing();
            renderer.Draw(s.world, W, H);
            Raylib.EndDrawing();
            // Has to be asked before Unload, while the renderer still holds its graphics-side
            // texture for the target.
            Assert.NotEqual(0u, renderer.TargetTextureId(target));
        }
        finally { renderer.Unload(); }

        EColor At(Vector3 world)
        {
            // For a camera with a target texture the projected point is in that texture's pixels.
            // The upper cube at (10, 1.2) lands near (20, 16), the right one at (12.5, -1.2) near
            // (32, 4).
            var p = cam.WorldToScreenPoint(world);
            return target.GetPixel((int)p.X, (int)p.Y);
        }
        Assert.Equal(EColor.red, At(top.node.position));
        Assert.Equal(EColor.blue, At(right.node.position));
        // The two black points are where the cubes would show up in a wrongly turned picture: the
        // first is the red cube flipped top to bottom, the second the blue cube turned by half a
        // circle.
        Assert.Equal(EColor.black, At(new Vector3(10, -1.2f, 0)));
        Assert.Equal(EColor.black, At(new Vector3(7.5f, 1.2f, 0)));
        // Pixels read back as PNG keep their place too (row 0 at the bottom).
        var png = Texture.FromPNG(target.EncodeToPNG());
        var p = cam.WorldToScreenPoint(top.node.position);
        Assert.Equal(EColor.red, png.GetPixel((int)p.X, (int)p.Y));
    }

    /// <summary>
    /// A painting's camera: sprites filmed into a render texture. While nothing it films changes the
    /// picture is not drawn again (nor read back); a moved sprite is. A copy of a fresh picture is
    /// made on the graphics side, keeps that picture when the camera draws again, and reads over the
    /// same pixels a copy through memory would hold.
    /// </summary>
    [WindowFact]
    public void A_still_sprite_picture_is_not_drawn_again_and_its_copy_stays_on_the_graphics_side()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var cam = s.Spawn<Camera>("Paint Camera");
        cam.orthographic = true;
        // The view is one unit high and wide, so 32 pixels cover one unit. The splat at (19.75,
        // -0.25) is centred on pixel (8, 8), and at (20.25, 0.25) on pixel (24, 24).
        cam.orthographicSize = 0.5f;
        cam.node.position = new Vector3(20, 0, -1);
        cam.backgroundColor = new EColor(1, 1, 1, 0);
        var target = new RenderTexture(32, 32);
        cam.targetTexture = target;
        var dot = new Texture(2, 2) { smooth = false };
        dot.Fill(EColor.white);
        var splat = s.Spawn<SpriteRenderer>("Splat");
        splat.sprite = Sprite.Create(dot, 8);   // a quarter of the picture across
        splat.color = EColor.red;
        splat.node.position = new Vector3(19.75f, -0.25f, 0);
        s.Step();

        var renderer = new SceneRenderer();
        renderer.Init();
        try
        {
            void Frame()
            {
                Raylib.BeginDrawing();
                renderer.Draw(s.world, W, H);
                Raylib.EndDrawing();
            }
            Frame();
            // The version changes when the picture is drawn again, so comparing it shows whether a
            // frame did any work for this target.
            int drawn = target.pictureVersion;
            Assert.Equal(EColor.red, target.GetPixel(8, 8));
            Frame();
            // One frame is repeated without a step and one after a step, since neither a second
            // draw nor a tick that moves nothing may count as a change.
            s.Step();
            Frame();
            Assert.Equal(drawn, target.pictureVersion);

            var copy = new Texture(32, 32) { smooth = false };
            splat.node.position = new Vector3(20.25f, 0.25f, 0);
            s.Step();
            Frame();
            Assert.NotEqual(drawn, target.pictureVersion);
            // Taken straight after a frame that redrew the target, so the copy can be made from
            // the graphics-side picture; pixelsOnBackend shows that its pixels have not come to
            // memory yet.
            copy.CopyFrom(target);
            Assert.True(copy.pixelsOnBackend);
            Assert.NotEqual(0u, renderer.CopiedTextureId(copy));

            // The colour is changed before the copy is read for the first time. If the copy merely
            // shared the target's picture, it would turn blue here as well.
            splat.color = new EColor(0, 0, 1, 1);
            s.Step();
            Frame();
            Assert.Equal(EColor.red, copy.GetPixel(24, 24));
            Assert.Equal(new EColor(1, 1, 1, 0), copy.GetPixel(8, 8));
            Assert.Equal(new EColor(0, 0, 1, 1), target.GetPixel(24, 24));
            // Read over, the copy is an ordinary texture again: changed here, it is sent from memory.
            copy.SetPixel(0, 0, EColor.black);
            copy.Apply();
            // An id of 0 means the renderer no longer keeps a graphics-side copy for this texture.
            Assert.Equal(0u, renderer.CopiedTextureId(copy));
        }
        finally { renderer.Unload(); }
    }

    [WindowFact]
    public void A_depth_only_camera_draws_over_the_one_below_it()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var below = s.Spawn<Camera>("World Camera");
        // All layers except 3, while the overlay camera sees layer 3 alone, so each shape is drawn
        // by exactly one camera.
        below.cullingMask = ~(1 << 3);
        var over = s.Spawn<Camera>("Overlay Camera");
        over.depth = 1;
        // Keeps the colours already drawn but clears depth. Without the depth clear, the cube at Z
        // 8 would be hidden by the wall at Z 5.
        over.clearFlags = CameraClear.DepthOnly;
        over.cullingMask = 1 << 3;
        var wall = Shape(s, PrimitiveType.Quad, new Vector3(0, 0, 5), EColor.blue);
        wall.node.localScale = new Vector3(40, 40, 1);
        var marker = Shape(s, PrimitiveType.Cube, new Vector3(0, 0, 8), EColor.red);
        marker.sceneObject.layer = 3;
        foreach (var r in new[] { wall, marker }) r.sharedMaterial.shader = "Unlit";
        s.Step();

        var renderer = new SceneRenderer();
        renderer.Init();
        RColor centre, side;
        try
        {
            Raylib.BeginDrawing();
            renderer.Draw(s.world, W, H);
            // Raylib collects draw calls in a batch, so it is flushed before the screen is read.
            // The read comes before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            centre = Raylib.GetImageColor(shot, W / 2, H / 2);
            side = Raylib.GetImageColor(shot, 20, 20);
            Raylib.UnloadImage(shot);
            Raylib.EndDrawing();
        }
        finally { renderer.Unload(); }
        Assert.Equal(new RColor(255, 0, 0, 255), centre); // behind the wall, but drawn by the later camera
        Assert.Equal(new RColor(0, 0, 255, 255), side);   // the first camera's picture is kept
    }

    [WindowFact]
    public void A_mesh_or_texture_changed_in_place_is_drawn_as_it_is_now()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        s.Spawn<Camera>("Camera").backgroundColor = EColor.black;
        var quad = Primitives.Quad;
        var mesh = new Mesh
        {
            name = "Card",
            vertices = (Vector3[])quad.vertices.Clone(),
            normals = (Vector3[])quad.normals.Clone(),
            uv = quad.vertices.Select(_ => new Vector2(0.25f, 0.5f)).ToArray(),
            triangles = (int[])quad.triangles.Clone(),
        };
        // Two texels side by side, with centres at 0.25 and 0.75 across. All vertices point at one
        // centre, so the whole card takes that texel's colour, and smoothing is off to keep the
        // neighbour from mixing in.
        var two = new Texture(2, 1) { smooth = false };
        two.SetPixel(0, 0, EColor.green);
        two.SetPixel(1, 0, EColor.blue);
        two.Apply();
        var card = Shape(s, PrimitiveType.Quad, new Vector3(0, 0, 5), EColor.white);
        card.mesh = mesh;
        card.node.localScale = new Vector3(4, 4, 1);
        card.sharedMaterial.shader = "Unlit";
        card.sharedMaterial.mainTexture = two;
        s.Step();

        var renderer = new SceneRenderer();
        renderer.Init();
        // Draws one frame and returns its middle pixel. The world is not stepped between calls, so
        // a new colour can only come from the mesh or texture being changed in place.
        RColor Centre()
        {
            Raylib.BeginDrawing();
            renderer.Draw(s.world, W, H);
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            var c = Raylib.GetImageColor(shot, W / 2, H / 2);
            Raylib.UnloadImage(shot);
            Raylib.EndDrawing();
            return c;
        }
        RColor first, moved, repainted, turned;
        try
        {
            first = Centre();
            // Writes into the existing array, so no new array is assigned to the mesh; MarkChanged
            // is what announces the edit.
            Array.Fill(mesh.uv, new Vector2(0.75f, 0.5f));
            mesh.MarkChanged();
            moved = Centre();
            // Texel 1 is the one the card now shows; a change to texel 0 would not be visible.
            two.SetPixel(1, 0, EColor.red); // the texture changed in place: uploaded again
            two.Apply();
            repainted = Centre();
            // The same number of triangles, wound the other way: seen from behind, so not drawn.
            for (int i = 0; i < mesh.triangles.Length; i += 3) (mesh.triangles[i + 1], mesh.triangles[i + 2]) = (mesh.triangles[i + 2], mesh.triangles[i + 1]);
            mesh.MarkChanged();
            turned = Centre();
        }
        finally { renderer.Unload(); }
        Assert.Equal(new RColor(0, 255, 0, 255), first);
        Assert.Equal(new RColor(0, 0, 255, 255), moved);
        Assert.Equal(new RColor(255, 0, 0, 255), repainted);
        // Black is the camera's background, seen because the card is no longer drawn.
        Assert.Equal(new RColor(0, 0, 0, 255), turned);
    }

    /// <summary>
    /// Cards side by side, textured and plain, lit and unlit, glowing and not, turned and stretched:
    /// plain ones next to each other are drawn at once, the others one by one, switching shaders
    /// between them. Each card's pixels (edges included) are the same in the crowd as when it is
    /// drawn alone, and again after the renderer is unloaded and set up anew: a value one card sent
    /// (its glow, its texture placement, being unlit) does not stay on the next, and a card drawn
    /// with others lands exactly where it lands by itself.
    /// </summary>
    [WindowFact]
    public void Each_surface_looks_the_same_alone_and_among_others()
    {
        fixture.Open();
        var s = new Scenario(screenWidth: W, screenHeight: H);
        var cam = s.Spawn<Camera>("Camera");
        cam.backgroundColor = EColor.black;
        s.Spawn<Light>("Sun").node.eulerAngles = new Vector3(20, 10, 0);
        var two = new Texture(2, 1) { smooth = false };
        two.SetPixel(0, 0, EColor.green);
        two.SetPixel(1, 0, EColor.blue);
        two.Apply();
        var looks = new (string shader, Texture texture, float offsetX, EColor glow, float turn)[]
        {
            ("Unlit", two, 0.5f, EColor.black, 0),                  // the texture's right half: blue
            ("Lit", null, 0f, new EColor(0f, 0f, 0.5f), 25),       // plain, glowing blue, turned
            ("Unlit", null, 0f, EColor.black, 0),                   // plain, unlit: no glow carried over
            ("Lit", null, 0f, EColor.black, -30),                   // plain, lit again, turned the other way
            ("Unlit", two, 0f, EColor.black, 0),                    // left half: green, no offset carried over
            ("Lit", two, 0f, EColor.black, 0),                      // textured and lit
            ("Lit", null, 0f, EColor.black, 10),                    // plain, alone at the end
        };
        var cards = new MeshRenderer[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var (shader, texture, offsetX, glow, turn) = looks[i];
            cards[i] = Shape(s, PrimitiveType.Quad, new Vector3((i - 3) * 1f, (i % 2) * 0.3f, 12), new EColor(153 / 255f, 102 / 255f, 51 / 255f));
            cards[i].node.eulerAngles = new Vector3(0, turn, 0);
            cards[i].node.localScale = new Vector3(0.8f, i == 3 ? 1.4f : 0.8f, 1f);
            var m = cards[i].sharedMaterial;
            m.shader = shader;
            m.mainTexture = texture;
            m.mainTextureScale = new Vector2(0.5f, 1f);
            m.mainTextureOffset = new Vector2(offsetX, 0f);
            m.SetColor("_EmissionColor", glow);
        }
        s.Step();

        var renderer = new SceneRenderer();
        Raylib_cs.Image Shot()
        {
            Raylib.BeginDrawing();
            renderer.Draw(s.world, W, H);
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            return shot;
        }
        // Each card's square on screen, with a pixel of margin for its edges.
        (int x0, int y0, int x1, int y1) Box(MeshRenderer c)
        {
            var p = cam.WorldToScreenPoint(c.node.position);
            int x = (int)p.X, y = H - 1 - (int)p.Y;
            return (x - 40, y - 64, x + 40, y + 64);
        }
        RColor Centre(Raylib_cs.Image shot, MeshRenderer c)
        {
            var (x0, y0, x1, y1) = Box(c);
            return Raylib.GetImageColor(shot, (x0 + x1) / 2, (y0 + y1) / 2);
        }
        int Differences(Raylib_cs.Image a, Raylib_cs.Image b, MeshRenderer c)
        {
            var (x0, y0, x1, y1) = Box(c);
            int n = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    RColor p = Raylib.GetImageColor(a, x, y), q = Raylib.GetImageColor(b, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B || p.A != q.A) n++;
                }
            return n;
        }

        var alone = new Raylib_cs.Image[cards.Length];
        Raylib_cs.Image together = default, again = default;
        renderer.Init();
        try
        {
            together = Shot();
            for (int i = 0; i < cards.Length; i++)
            {
                foreach (var c in cards) c.enabled = c == cards[i];
                alone[i] = Shot();
            }
            foreach (var c in cards) c.enabled = true;
            renderer.Unload();
            renderer.Init();
            again = Shot();

            for (int i = 0; i < cards.Length; i++)
            {
                Assert.True(Differences(alone[i], together, cards[i]) == 0, $"card {i} differs in the crowd");
                Assert.True(Differences(alone[i], again, cards[i]) == 0, $"card {i} differs after setting up again");
            }
            // And each is what its material says: the texture's halves times the colour, the glow on top.
            Assert.Equal(new RColor(0, 0, 51, 255), Centre(together, cards[0]));
            Assert.Equal(new RColor(153, 102, 51, 255), Centre(together, cards[2]));
            Assert.Equal(new RColor(0, 102, 0, 255), Centre(together, cards[4]));
            // Lit, a card's blue stays below its green (51 against 102, times the same light); the glow lifts it over.
            var glowing = Centre(together, cards[1]);
            var lit = Centre(together, cards[3]);
            Assert.True(glowing.B > glowing.G && lit.B < lit.G && lit.R > 0, $"the glowing card is {glowing}, the lit one {lit}");
            var litTextured = Centre(together, cards[5]);
            Assert.True(litTextured.G > 0 && litTextured.R == 0 && litTextured.B == 0, $"the lit textured card is {litTextured}");
        }
        finally
        {
            renderer.Unload();
            foreach (var shot in alone) if (shot.Width > 0) Raylib.UnloadImage(shot);
            if (together.Width > 0) Raylib.UnloadImage(together);
            if (again.Width > 0) Raylib.UnloadImage(again);
        }
    }

    /// <summary>Walks right from a point until it finds the outline's yellow; returns how far.</summary>
    static int FindRim(Raylib_cs.Image img, int x, int y)
    {
        // Includes the starting pixel as distance 0 and stops at the right edge of the image,
        // giving -1 if no pixel matched.
        for (int d = 0; x + d < img.Width; d++)
        {
            var c = Raylib.GetImageColor(img, x + d, y);
            if (c.R > 200 && c.G > 170 && c.B < 60) return d;
        }
        return -1;
    }

    /// <summary>
    /// Every second pixel of every second row is sampled to save time. Each colour channel must
    /// differ by less than the tolerance, and alpha is ignored.
    /// </summary>
    static int CountNear(Raylib_cs.Image img, RColor want, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y += 2)
            for (int x = 0; x < img.Width; x += 2)
            {
                var c = Raylib.GetImageColor(img, x, y);
                if (Math.Abs(c.R - want.R) < tolerance && Math.Abs(c.G - want.G) < tolerance && Math.Abs(c.B - want.B) < tolerance) n++;
            }
        return n;
    }
}
