using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Wraps the meshes of its object and of its active descendants in one box collider on the object.</summary>
public sealed class CreateBoxColliderByInternals : Behaviour
{
    /// <summary>
    /// Adds a box collider that encloses every mesh drawn by the object and its active descendants.
    /// The box is worked out in the object's own axes (each mesh's bounds taken through the meshes'
    /// poses into the object's frame), so it fits wherever the object stands and however it is turned
    /// or scaled. Without a mesh to wrap it adds nothing and says so.
    /// </summary>
    [AuthoringOperation]
    public void CreateBoxCollider()
    {
        var toLocal = node.worldToLocal;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        int meshes = 0;
        foreach (var r in sceneObject.GetAllInChildren<MeshRenderer>())
        {
            if (r.mesh == null) continue;
            var toObject = r.node.localToWorld * toLocal;
            var a = r.mesh.boundsMin;
            var b = r.mesh.boundsMax;
            for (int corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? a.X : b.X, (corner & 2) == 0 ? a.Y : b.Y, (corner & 4) == 0 ? a.Z : b.Z);
                var q = Vector3.Transform(p, toObject);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            meshes++;
        }
        if (meshes == 0)
        {
            Log.Warning($"CreateBoxColliderByInternals on '{name}': no mesh on it or below it to wrap; no collider added.");
            return;
        }
        var box = sceneObject.Add<BoxCollider>();
        box.center = (min + max) / 2;
        box.size = max - min;
    }
}
