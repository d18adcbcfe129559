using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Builds a floor, four walls or a closed room from planes (flat squares 10 units on a side) at the
/// spawn point. Each part is on layer <see cref="layerID"/>, with a box collider (centre (0, -0.5, 0))
/// instead of its mesh collider, and, when asked, the given material. Building again replaces the
/// part built last, unless told to add another.
/// </summary>
public sealed class EnvironmentCreator : Component
{
    public bool isGenerateNewFloor;
    public string customFloorName = "Floor";
    public Vector2 FloorSize = new(1, 1);
    public SceneObject planeInstance;

    public bool isGenerateNewWalls;
    public string customWallsName = "Walls";
    public float wallHeight = 1;
    public Vector2 wallOffset = new(1, 1);
    public SceneObject wallsInstance;

    public bool isGenerateNewRoom;
    public string customRoomName = "Room";
    public SceneObject roomInstance;

    public int layerID;
    public Vector3 spawnPos;
    /// <summary>When set, its position is the spawn point.</summary>
    public Node spawnPosTr;
    public bool isUseExistingMaterial = true;
    public Material material;

    static readonly Vector3 ColliderCenter = new(0, -0.5f, 0);

    Vector3 spawnPoint => spawnPosTr.IsAlive() ? spawnPosTr.position : spawnPos;

    [AuthoringOperation("Generate floor")]
    public void GenerateFloor()
    {
        if (!isGenerateNewFloor) Remove(planeInstance);
        var floor = Plane(customFloorName, null, spawnPoint, Vector3.Zero, new Vector3(FloorSize.X, 1, FloorSize.Y), new Vector3(11, 1, 11));
        planeInstance = floor;
    }

    [AuthoringOperation("Generate walls")]
    public void GenerateWalls()
    {
        if (!isGenerateNewWalls) Remove(wallsInstance);
        var root = Root(customWallsName);
        AddWalls(root.node, "Internal" + customWallsName);
        wallsInstance = root;
    }

    [AuthoringOperation("Generate room")]
    public void GenerateRoom()
    {
        if (!isGenerateNewRoom) Remove(roomInstance);
        var root = Root(customRoomName);
        AddWalls(root.node, "Internal" + customRoomName);
        var scale = new Vector3(wallOffset.X / 5, 1, wallOffset.Y / 5);
        var collider = new Vector3(10 / wallOffset.X + 10, 1, 10 / wallOffset.Y + 10);
        Plane("Floor", root.node, Vector3.Zero, new Vector3(0, 90, 0), scale, collider);
        Plane("Ceiling", root.node, new Vector3(0, 2 * wallHeight, 0), new Vector3(180, 90, 0), scale, collider);
        roomInstance = root;
    }

    /// <summary>Four walls standing on the root's floor, facing in: the two across the ends at ±wallOffset.x
    /// along Z, the two along the sides at ±wallOffset.y along X, each twice wallHeight tall.</summary>
    void AddWalls(Node root, string name)
    {
        var endScale = new Vector3(wallHeight / 5, 1, wallOffset.Y / 5);
        var endCollider = new Vector3(10, 1, 10 / wallOffset.Y + 10);
        var sideScale = new Vector3(wallOffset.X / 5, 1, wallHeight / 5);
        var sideCollider = new Vector3(10, 1, 10);
        Plane(name, root, new Vector3(0, wallHeight, wallOffset.X), new Vector3(180, 270, 90), endScale, endCollider);
        Plane(name, root, new Vector3(wallOffset.Y, wallHeight, 0), new Vector3(90, 0, 90), sideScale, sideCollider);
        Plane(name, root, new Vector3(0, wallHeight, -wallOffset.X), new Vector3(180, 90, 90), endScale, endCollider);
        Plane(name, root, new Vector3(-wallOffset.Y, wallHeight, 0), new Vector3(90, 0, 270), sideScale, sideCollider);
    }

    SceneObject Root(string name)
    {
        var root = W.Spawn(name);
        root.node.position = spawnPoint;
        return root;
    }

    SceneObject Plane(string name, Node parent, Vector3 localPosition, Vector3 euler, Vector3 scale, Vector3 colliderSize)
    {
        var plane = Primitives.Create(PrimitiveType.Plane, W, name);
        if (parent != null) plane.node.SetParent(parent, keepWorldPose: false);
        plane.node.localPosition = localPosition;
        plane.node.localEulerAngles = euler;
        plane.node.localScale = scale;
        plane.layer = layerID;
        if (plane.Get<MeshCollider>() is { } mesh) World.DestroyComponent(mesh);
        if (float.IsFinite(colliderSize.X) && float.IsFinite(colliderSize.Y) && float.IsFinite(colliderSize.Z))
        {
            var box = plane.Add<BoxCollider>();
            box.center = ColliderCenter;
            box.size = colliderSize;
        }
        else
            // An endless box would stop the whole simulation, not just this part.
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "EnvironmentCreator: '{0}' gets no collider: its size ({1}, {2}, {3}) is not finite (a wallOffset of zero?).",
                name, colliderSize.X, colliderSize.Y, colliderSize.Z));
        if (isUseExistingMaterial && material != null) plane.Get<MeshRenderer>().sharedMaterial = material;
        return plane;
    }

    static void Remove(SceneObject previous)
    {
        if (previous.IsAlive()) World.DestroyObject(previous);
    }
}
