/*
 * Checks that a bone can be dragged by a point drawn over it on a canvas. The constructor builds a
 * camera, a canvas, a point prefab and one bone, then steps once so that the script makes its
 * record linking point and bone. While a point is held it follows the pointer and the bone follows
 * the point; otherwise the point follows the bone.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class ControllBonesScriptTests
{
    readonly Scenario s = new();
    readonly Camera camera;
    readonly Bone bone;
    readonly ControllBonesScript script;

    public ControllBonesScriptTests()
    {
        var eye = s.Spawn("Main Camera");
        // The tag is what lets Camera.main find this camera.
        eye.tag = Camera.MainCameraTag;
        eye.node.position = new Vector3(0, 0, -10);
        camera = eye.Add<Camera>();
        var canvas = Ui.Canvas(s.world);
        var points = Ui.Stretched(canvas.node, "Points");
        var prefab = new SceneObject(ControllBonesScript.PointName, rect: true);
        prefab.rect.Anchor(Vector2.Zero, new Vector2(40, 40), Vector2.Zero);
        // With the pivot in the middle, the point's position is its centre and can be compared
        // with the bone's place on screen.
        prefab.rect.pivot = new Vector2(0.5f, 0.5f);
        prefab.Add<Image>();
        prefab.Add<Button>();
        bone = s.Spawn<Bone>("Tip");
        bone.node.position = new Vector3(1, 2, 0);
        script = s.Spawn<ControllBonesScript>();
        script.bonePointPrefab = prefab;
        script.bonePointParent = points.node;
        script.bones = new List<Bone> { bone };
        s.Step();
    }

    Vector2 OnScreen(Vector3 world) { var p = camera.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }
    Vector2 PointAt => new(script.boneControlls[0].bonePoint.node.position.X, script.boneControlls[0].bonePoint.node.position.Y);

    [Fact]
    public void Dragging_a_bone_point_moves_its_bone_across_the_view_at_the_same_distance_from_the_camera()
    {
        var record = Assert.Single(script.boneControlls);
        Assert.Same(bone, record.bone);
        Assert.Equal(Vector3.Distance(camera.node.position, bone.node.position), record.distance, 4);
        Assert.True(Vector2.Distance(OnScreen(bone.node.position), PointAt) < 0.5f);
        float distance = record.distance;

        var from = PointAt;
        s.input.Press(from.X, from.Y);
        s.Step();
        Assert.Same(record.bonePoint, script.selectedPoint);
        // Ten moves of (-12, 5) add up to the (-120, 50) expected below, with a frame after each
        // as in a real drag.
        for (int i = 1; i <= 10; i++)
        {
            s.input.MoveTo(from.X - 12 * i, from.Y + 5 * i);
            s.Step();
        }
        var to = new Vector2(from.X - 120, from.Y + 50);
        Assert.True(Vector2.Distance(to, PointAt) < 0.5f);
        Assert.True(Vector2.Distance(to, OnScreen(bone.node.position)) < 0.5f, $"the bone is at {OnScreen(bone.node.position)} on screen");
        // The straight distance from the eye is kept, √(1² + 2² + 10²) ≈ 10.25, so the bone moves
        // on a sphere round the camera and not on a flat plane.
        Assert.Equal(distance, Vector3.Distance(camera.node.position, bone.node.position), 3);

        // Let go, the point keeps to the bone wherever it goes.
        s.input.Release();
        s.Step();
        Assert.Null(script.selectedPoint);
        bone.node.position = new Vector3(-1, -1, 2);
        s.Step();
        Assert.True(Vector2.Distance(OnScreen(bone.node.position), PointAt) < 0.5f);
    }

    [Fact]
    public void A_press_away_from_the_points_moves_no_bone()
    {
        var at = bone.node.position;
        // A drag that starts off the points must not pick one up later, however far it goes.
        s.input.Press(10, 10);
        s.Step();
        s.input.MoveTo(300, 300);
        s.Step(3);
        Assert.Null(script.selectedPoint);
        Assert.Equal(at, bone.node.position);
    }
}
