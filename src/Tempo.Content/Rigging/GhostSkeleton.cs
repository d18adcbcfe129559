using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.Rigging;

/// <summary>
/// Shows what has no mesh of its own: the animated skeleton the visible figure follows, as lines
/// from each bone to its parent drawn <see cref="offset"/> away (beside the figure, which hides it),
/// the bones a <see cref="SkeletonDraw"/> picked (ringed), and the markers "Test" that
/// <see cref="CenterOfMesh"/> leaves (crossed).
/// </summary>
public sealed class GhostSkeleton : Behaviour
{
    public Node root;
    public Vector3 offset;
    public SkeletonDraw picker;
    public List<Node> marked = new();
    public Color boneColour = new(0.45f, 0.85f, 1f, 0.9f);
    public Color pickColour = new(1f, 0.35f, 0.9f);
    public Color markerColour = new(1f, 0.9f, 0.2f);

    protected override void OnDevelopmentDraw()
    {
        if (root.IsAlive()) Lines(root);
        if (picker.IsAlive())
            foreach (var bone in picker.bones)
                if (bone.IsAlive()) Ring(bone.node.position + offset, 0.09f, pickColour);
        foreach (var m in marked)
        {
            if (!m.IsAlive()) continue;
            foreach (var child in m.children)
                if (child.name == CenterOfMesh.MarkerName) Cross(child.position, 0.12f, markerColour);
        }
    }

    void Lines(Node n)
    {
        foreach (var child in n.children)
        {
            if (n != root) DevelopmentLines.Add(n.position + offset, child.position + offset, boneColour);
            Lines(child);
        }
    }

    static void Ring(Vector3 at, float r, Color c)
    {
        const int segments = 16;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments, b = (i + 1) * MathF.Tau / segments;
            DevelopmentLines.Add(at + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * r, at + new Vector3(MathF.Cos(b), MathF.Sin(b), 0) * r, c);
        }
    }

    static void Cross(Vector3 at, float r, Color c)
    {
        DevelopmentLines.Add(at - Vector3.UnitX * r, at + Vector3.UnitX * r, c);
        DevelopmentLines.Add(at - Vector3.UnitY * r, at + Vector3.UnitY * r, c);
        DevelopmentLines.Add(at - Vector3.UnitZ * r, at + Vector3.UnitZ * r, c);
    }
}
