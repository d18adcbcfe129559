/*
 * Covers what the engine prepares for drawing a scene: skinned vertices, development lines and the
 * ordered list of renderers. Each test builds its own Scenario, changes objects and reads the
 * result after stepping or redrawing, so the number of steps between two checks is part of what is
 * tested. The line tests read the static DevelopmentLines.current, so their counts include every
 * line still alive.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

public class SceneDrawingTests
{
    [Fact]
    public void Skinned_vertices_follow_their_bones_by_weight_and_are_reskinned_only_when_a_bone_moves()
    {
        var s = new Scenario();
        var body = s.Spawn<SkinnedMeshRenderer>("Arm");
        // The hand hangs under the shoulder and the shoulder under the body, so moving the body
        // later carries both bones along.
        var root = s.world.Spawn("Shoulder", body.node).node;
        var tip = s.world.Spawn("Hand", root).node;
        tip.localPosition = new Vector3(0, 0, 2);
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, 2) },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            triangles = new[] { 0, 1, 2 },
            boneWeights = new[]
            {
                new BoneWeight { bone0 = 0, weight0 = 1 },
                new BoneWeight { bone0 = 0, weight0 = 0.5f, bone1 = 1, weight1 = 0.5f },
                new BoneWeight { bone0 = 1, weight0 = 1 },
            },
        };
        // Bind poses: world to each bone's space at rest.
        mesh.bindPoses = new[] { root.worldToLocal, tip.worldToLocal };
        mesh.MarkChanged();
        body.sharedMesh = mesh;
        body.bones = new[] { root, tip };
        body.rootBone = root;

        s.Step();
        var skinned = body.skinnedMesh;
        Assert.NotNull(skinned);
        // At rest each bone's matrix undoes its bind pose, so the vertices come out where they
        // were.
        Assert.Equal(mesh.vertices, skinned.vertices);

        tip.localPosition = new Vector3(0, 1, 2);
        s.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 1, 2), skinned.vertices[2]) < 1e-4f);
        // The middle vertex follows both bones by half: the shoulder leaves it at (0, 0, 1), the
        // raised hand takes it to (0, 1, 1), and the mean is (0, 0.5, 1).
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 1), skinned.vertices[1]) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Zero, skinned.vertices[0]) < 1e-4f);

        int version = skinned.version;
        s.Step();
        Assert.Equal(version, skinned.version); // nothing moved: not skinned again
        body.node.position = new Vector3(5, 0, 0); // the bones move with their parent
        s.Step();
        // Bind poses start from world space, so the skinned vertices are world positions and show
        // the body's shift of 5. The mesh fetched after the first step is still the one being
        // updated.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 2), skinned.vertices[2]) < 1e-4f);
    }

    [Fact]
    public void Development_lines_show_for_their_time_of_game_time()
    {
        var s = new Scenario(frameTime: 0.1f);
        s.Step();
        DevelopmentLines.Add(Vector3.Zero, Vector3.UnitY, Color.red, 0.5f);
        DevelopmentLines.Ray(Vector3.Zero, Vector3.UnitX * 2, Color.blue);
        Assert.Equal(2, DevelopmentLines.current.Count);
        Assert.Equal(new Vector3(2, 0, 0), DevelopmentLines.current[1].to);
        s.Step(); // a one-frame line is gone by the next frame
        Assert.Single(DevelopmentLines.current);
        // At 0.1 s a frame, the half-second line has now aged 0.4 s in all. Two more steps bring
        // it to 0.6 s, so neither check depends on rounding at exactly 0.5.
        s.Step(3);
        Assert.Single(DevelopmentLines.current);
        s.Step(2);
        Assert.Empty(DevelopmentLines.current);
    }

    /// <summary>
    /// Counts its calls and adds a line without a duration each time. If such lines were not
    /// cleared between draws, the list would grow with the count.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public int draws;
        protected internal override void OnDevelopmentDraw()
        {
            draws++;
            DevelopmentLines.Add(node.position, node.position + Vector3.UnitY, Color.green);
        }
    }

    [Fact]
    public void Development_drawing_runs_in_every_drawn_frame_stepped_or_still_without_piling_up()
    {
        var s = new Scenario(frameTime: 0.1f);
        var m = s.Spawn<Marker>();
        DevelopmentLines.Add(Vector3.Zero, Vector3.UnitX, Color.red, 5f);

        // Stopped for authoring: no frame has run, yet it draws; still frames replace its one-frame line.
        s.world.isAuthoring = true;
        for (int i = 0; i < 3; i++) s.world.RedrawDevelopment();
        Assert.Equal(3, m.draws);
        // The five-second line plus the marker's latest one; three redraws without clearing would
        // have left four.
        Assert.Equal(2, DevelopmentLines.current.Count);

        s.world.isAuthoring = false;
        s.Step(2);
        // Three redraws and two steps: each step draws once.
        Assert.Equal(5, m.draws);
        Assert.Equal(2, DevelopmentLines.current.Count);

        m.enabled = false;
        // The disabled marker is not called, and its last line goes with this redraw.
        s.world.RedrawDevelopment();
        Assert.Equal(5, m.draws);
        Assert.Single(DevelopmentLines.current); // the five-second line stays
    }

    [Fact]
    public void Renderers_are_listed_in_the_order_they_were_enabled_and_leave_the_list_when_switched_off_or_destroyed()
    {
        var s = new Scenario();
        var a = s.Spawn("A").Add<MeshRenderer>();
        var b = s.Spawn("B").Add<MeshRenderer>();
        var c = s.Spawn("C").Add<MeshRenderer>();
        var drawing = SceneDrawing.Of(s.world);
        Assert.Equal(new Renderer[] { a, b, c }, drawing.renderers);

        a.enabled = false;
        // No step follows, so the list must already leave out the destroyed object when it is next
        // read.
        World.DestroyObject(b.sceneObject);
        Assert.Equal(new Renderer[] { c }, drawing.renderers);
        a.enabled = true; // back at the end
        Assert.Equal(new Renderer[] { c, a }, drawing.renderers);

        c.sceneObject.SetActive(false);
        c.sceneObject.SetActive(true); // off and on again before the list is read: still moves to the end
        a.enabled = false;
        a.enabled = true;
        // From c, a the first toggle gives a, c and the second gives c, a again. Both have moved,
        // though the result looks untouched.
        Assert.Equal(new Renderer[] { c, a }, drawing.renderers);
        var d = s.Spawn("D").Add<MeshRenderer>();
        Assert.Equal(new Renderer[] { c, a, d }, drawing.renderers);
    }
}
