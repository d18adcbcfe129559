using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Builds a ready first-person player where this component stands: the camera rig (CameraY, CameraX,
/// CameraHolderTr and, when asked, a test camera), a <see cref="FirstPersonPlayer"/>, a copy of the
/// model, its collider, body and clips, and a copy of <see cref="playerData"/>. Building again
/// replaces the player built last. Runs only while the game is stopped for authoring.
/// </summary>
public sealed class FirstPersonPlayerCreator : CharacterCreator
{
    /// <summary>The player built last.</summary>
    public SceneObject linkToPlayer;
    public FirstPersonPlayer fps;
    public FirstPersonPlayer.PlayerData playerData = new();

    public float cameraOffsetY;
    public float cameraOffsetZ;
    public bool isPlaceTestCamera;
    public Camera testCamera;

    public bool isCreateAdditionalModelAnchor = true;
    public Vector3 modelOffset;

    public FirstPersonPlayerCreator() { nameOfObject = "Player"; }

    protected override ShooterCharacter built => fps;

    [AuthoringOperation]
    public void Create()
    {
        if (!Authoring.RequireStopped(this, nameof(Create))) return;
        DestroyPrevious(linkToPlayer);

        var root = W.Spawn(nameOfObject);
        linkToPlayer = root;
        var cameraY = Rigged("CameraY", root.node, new Vector3(0, cameraOffsetY, 0));
        var cameraX = Rigged("CameraX", cameraY, Vector3.Zero);
        var holder = Rigged("CameraHolderTr", cameraX, new Vector3(0, 0, cameraOffsetZ));
        if (isPlaceTestCamera) testCamera = Rigged("PlayerCamera", holder, Vector3.Zero).sceneObject.Add<Camera>();

        root.node.SetPositionAndRotation(node.position, node.rotation);
        fps = root.Add<FirstPersonPlayer>();
        fps.currentCamera = testCamera;
        fps.cameraYOffset = cameraOffsetY;
        fps.cameraZOffset = cameraOffsetZ;
        fps.cameraYTr = cameraY;
        fps.cameraXTr = cameraX;

        model = MakeModel(cameraX);
        var box = isHasBoxCollider ? BuildBoxCollider(root, model) : null;
        PlaceModel(root);
        var animator = AttachAnimator(model, alwaysNew: true);

        HandOver(fps, root, animator, model, box);
        fps.stat = (playerData ?? new FirstPersonPlayer.PlayerData()).Copy<FirstPersonPlayer.PlayerData>();
        SetLayerDeep(root, layerID);
    }

    Node Rigged(string name, Node parent, Vector3 localPosition)
    {
        var o = W.Spawn(name, parent);
        o.node.localPosition = localPosition;
        o.node.localRotation = Quaternion.Identity;
        return o.node;
    }

    /// <summary>With an anchor: "ModelAnchor" at the offset point holds the model, which sits at the
    /// root; without: the model at the offset point. The offset turns with the model.</summary>
    void PlaceModel(SceneObject root)
    {
        var offsetPoint = root.node.position + Vector3.Transform(modelOffset, model.node.rotation);
        if (isCreateAdditionalModelAnchor)
        {
            var anchor = W.Spawn("ModelAnchor");
            anchor.layer = layerID;
            anchor.node.SetPositionAndRotation(offsetPoint, node.rotation);
            anchor.node.SetParent(root.node, keepWorldPose: true);
            model.node.SetParent(anchor.node, keepWorldPose: true);
            model.node.position = root.node.position;
        }
        else model.node.position = offsetPoint;
        model.node.localRotation = Quaternion.Identity;
    }
}
