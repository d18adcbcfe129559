/*
 * Checks how EnvironmentCreator builds rooms, floors and walls, by calling its Generate methods
 * and reading back the nodes, colliders and materials they leave in the scene. The constructor
 * switches the world to authoring and spawns the tool. A test that needs other values sets the
 * tool's fields before the Generate call, since the call builds from what it finds there. The last
 * test leaves authoring afterwards, so that physics runs in the same world as the generated room.
 */
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game.Tests.Modes.Shooter;

public class EnvironmentCreatorTests
{
    readonly Scenario s = new();
    readonly EnvironmentCreator env;
    static readonly Material Stone = new("Stone", Color.FromHex("#777777"));

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no room or floor carries over.
    /// The layer and the material set here are the ones the six-sided room test expects on its
    /// parts.
    /// </summary>
    public EnvironmentCreatorTests()
    {
        s.world.isAuthoring = true;
        env = s.Spawn<EnvironmentCreator>("Environment");
        env.layerID = 8;
        env.material = Stone;
    }

    [Fact]
    public void A_wall_of_a_unit_room_sits_at_the_offset_with_a_fifth_of_the_plane_and_a_deep_collider()
    {
        env.GenerateRoom();
        var room = env.roomInstance;
        Assert.Equal("Room", room.name);
        var walls = room.node.children.Where(c => c.name == "InternalRoom").ToArray();
        Assert.Equal(4, walls.Length);
        var wall1 = walls[0];
        Assert.Equal(new Vector3(0, 1, 1), wall1.localPosition);
        Assert.Equal(new Vector3(0.2f, 1, 0.2f), wall1.localScale);
        // The size is in the wall's local units: 10 by 20 under a scale of 0.2 is 2 by 4 in the
        // world, while the thickness of 1 is not scaled.
        Assert.Equal(new Vector3(10, 1, 20), wall1.sceneObject.Get<BoxCollider>().size);
        // The walls come before the floor and the ceiling, and this order also decides which wall
        // walls[0] is.
        Assert.Equal(new[] { "InternalRoom", "InternalRoom", "InternalRoom", "InternalRoom", "Floor", "Ceiling" }, room.node.children.Select(c => c.name));
    }

    [Fact]
    public void The_room_is_closed_on_all_six_sides_by_inward_faces_with_their_colliders_behind_them()
    {
        env.spawnPos = new Vector3(1, 0, 2);
        env.wallOffset = new Vector2(6, 4);
        env.wallHeight = 1.5f;
        env.GenerateRoom();
        // The ceiling stands at twice wallHeight: with 1.5 the room runs from 0 to 3, so this
        // point is 1.5 from both floor and ceiling.
        var centre = new Vector3(1, 1.5f, 2);

        // The offset's X is the distance along Z and its Y the distance along X, so (6, 4) gives 4
        // toward the X walls and 6 toward the Z walls.
        var expected = new (Vector3 dir, float distance)[]
        {
            (Vector3.UnitX, 4), (-Vector3.UnitX, 4), (Vector3.UnitZ, 6), (-Vector3.UnitZ, 6), (Vector3.UnitY, 1.5f), (-Vector3.UnitY, 1.5f),
        };
        var parts = new HashSet<SceneObject>();
        foreach (var (dir, distance) in expected)
        {
            Assert.True(Physics.Raycast(centre, dir, out var hit, 50), $"nothing toward {dir}");
            Assert.Equal(distance, hit.distance, 3);
            var part = hit.sceneObject;
            // The drawn side faces into the room, and the wall's box lies outside it.
            Assert.True(Vector3.Dot(part.node.up, -dir) > 0.999f, $"{part.name} faces {part.node.up}");
            // The ray only measures the collider. Checking the node's own position as well proves
            // that the drawn plane and the front of the box coincide.
            Assert.Equal(distance, Vector3.Dot(part.node.position - centre, dir), 3);
            parts.Add(part);
        }
        // Six different parts were hit, so no part stands in for two directions.
        Assert.Equal(6, parts.Count);
        foreach (var part in parts)
        {
            Assert.Null(part.Get<MeshCollider>());
            Assert.Equal(new Vector3(0, -0.5f, 0), part.Get<BoxCollider>().center);
            Assert.Same(Stone, part.Get<MeshRenderer>().sharedMaterial);
            Assert.Equal(8, part.layer);
        }

        // Rebuilding replaces the room; asked for a new one, it adds another.
        var first = env.roomInstance;
        env.GenerateRoom();
        // No frame is stepped in between: the old room must be gone as soon as the call returns.
        Assert.False(first.IsAlive());
        env.isGenerateNewRoom = true;
        env.GenerateRoom();
        Assert.Equal(2, s.world.SceneRoots.Count(o => o.name == "Room"));
    }

    [Fact]
    public void Floors_replace_each_other_unless_a_new_one_is_asked_for_and_follow_the_spawn_node()
    {
        var mark = s.Spawn("Mark");
        mark.node.position = new Vector3(3, 0.5f, -1);
        env.spawnPosTr = mark.node;
        env.FloorSize = new Vector2(2, 3);
        env.isUseExistingMaterial = false;
        env.GenerateFloor();
        env.GenerateFloor();
        Assert.Single(s.world.SceneRoots, o => o.name == "Floor");
        env.isGenerateNewFloor = true;
        env.GenerateFloor();
        var floors = s.world.SceneRoots.Where(o => o.name == "Floor").ToArray();
        Assert.Equal(2, floors.Length);
        var floor = env.planeInstance;
        // The node given as spawnPosTr decides the place, while spawnPos is left at its default.
        Assert.Equal(new Vector3(3, 0.5f, -1), floor.node.position);
        Assert.Equal(new Vector3(2, 1, 3), floor.node.localScale);
        Assert.Equal(new Vector3(11, 1, 11), floor.Get<BoxCollider>().size);
        Assert.Same(Primitives.DefaultMaterial, floor.Get<MeshRenderer>().sharedMaterial);
    }

    [Fact]
    public void Walls_stand_under_their_own_root()
    {
        env.customWallsName = "Fence";
        env.GenerateWalls();
        env.GenerateWalls();
        var fence = Assert.Single(s.world.SceneRoots, o => o.name == "Fence");
        Assert.Same(fence, env.wallsInstance);
        Assert.Equal(4, fence.node.children.Count(c => c.name == "InternalFence"));
    }

    [Fact]
    public void A_zero_wall_offset_leaves_the_parts_with_an_endless_collider_without_one_and_the_simulation_running()
    {
        // A zero X offset leaves the floor no extent along Z. A warning and a missing collider are
        // expected in place of a box of infinite size.
        env.wallOffset = new Vector2(0, 1);
        env.GenerateRoom();
        var floor = env.roomInstance.node.FindChild("Floor").sceneObject;
        Assert.Null(floor.Get<BoxCollider>());
        Assert.Contains(s.log.Warnings, t => t.Contains("'Floor' gets no collider"));

        // The ground's top is at -0.5 + 0.5 = 0, so a ball dropped from 2 should come to rest with
        // its centre near 0.5. Standing 20 along X keeps both away from the room.
        var ground = s.Spawn("Ground");
        ground.node.position = new Vector3(20, -0.5f, 0);
        ground.Add<BoxCollider>().size = new Vector3(4, 1, 4);
        var ball = s.Spawn("Ball");
        ball.node.position = new Vector3(20, 2, 0);
        ball.Add<SphereCollider>();
        ball.Add<PhysicsBody>();
        s.world.isAuthoring = false;
        s.StepSeconds(2);
        Assert.InRange(ball.node.position.Y, 0.4f, 0.6f);
        Assert.Empty(s.log.Errors);
    }
}
