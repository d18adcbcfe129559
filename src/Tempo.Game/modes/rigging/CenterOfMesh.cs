using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Marks the centre of its object's mesh with an empty child named "Test".</summary>
public sealed class CenterOfMesh : Behaviour
{
    public const string MarkerName = "Test";

    /// <summary>Logs the mesh's bounds and puts the marker at the object's position plus the bounds'
    /// centre scaled by the object's overall scale (its rotation is not applied).</summary>
    [AuthoringOperation("Spawn in center")]
    public void SpawnInCenter()
    {
        var mesh = sceneObject.Get<MeshRenderer>()?.mesh;
        if (mesh == null) return;
        Vector3 min = mesh.boundsMin, max = mesh.boundsMax;
        var centre = (min + max) * 0.5f;
        var extents = (max - min) * 0.5f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Center: ({0:0.00}, {1:0.00}, {2:0.00}), Extents: ({3:0.00}, {4:0.00}, {5:0.00})",
            centre.X, centre.Y, centre.Z, extents.X, extents.Y, extents.Z));
        var marker = new SceneObject(MarkerName);
        marker.node.localPosition = node.position + centre * node.lossyScale;
        marker.node.SetParent(node, keepWorldPose: true);
    }
}
