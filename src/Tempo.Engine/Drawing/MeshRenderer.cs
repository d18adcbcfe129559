namespace Tempo.Engine;

/// <summary>Draws a mesh at its object's node with its material slots (one slot per sub-mesh; a
/// mesh without sub-meshes is drawn once per slot).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh mesh;
    public bool castShadows = true;
}
