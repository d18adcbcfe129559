using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A designer's helper for re-pivoting an animated object: record positions of <see cref="m_target"/>
/// (the offset is last − first), then put the target under a new parent, an "anchor", placed so the
/// target can be moved by the offset; <see cref="Undo"/> puts things back as they were.
/// </summary>
public sealed class SimpleRememberTr : Behaviour
{
    public bool m_isLocalPos;
    public Node m_target;
    public List<Vector3> m_rememberedPositions = new();
    public Vector3 m_offsetByEnd;

    [NonSerialized] public Node m_oldParent;
    [NonSerialized] public Vector3 m_oldPos;
    [NonSerialized] public int m_siblingId;
    [NonSerialized] public bool m_isCanUndo;
    [NonSerialized] public SceneObject m_lastAnchor;

    [AuthoringOperation]
    public void RememberPos()
    {
        if (!m_target.IsAlive()) return;
        if (m_isLocalPos) { RememberLocalPos(); return; }
        Remember(m_target.position);
    }

    [AuthoringOperation]
    public void RememberLocalPos()
    {
        if (!m_target.IsAlive()) return;
        Remember(m_target.localPosition);
    }

    void Remember(Vector3 p)
    {
        m_rememberedPositions.Add(p);
        RecalcOffset();
    }

    void RecalcOffset() => m_offsetByEnd = m_rememberedPositions[^1] - m_rememberedPositions[0];

    [AuthoringOperation]
    public void SwapStartAndEnd()
    {
        var list = m_rememberedPositions;
        if (list.Count == 0) return;
        (list[0], list[^1]) = (list[^1], list[0]);
        RecalcOffset();
    }

    /// <summary>Forgets the positions; the offset stays as it was.</summary>
    [AuthoringOperation]
    public void Clear() => m_rememberedPositions.Clear();

    /// <summary>An anchor where the target stands, with the target inside it moved back by the offset.</summary>
    [AuthoringOperation]
    public void CreateAnchorGO()
    {
        if (!m_target.IsAlive()) return;
        var anchor = MakeAnchor(m_target.position);
        m_target.localPosition = -m_offsetByEnd;
        m_lastAnchor = anchor;
    }

    /// <summary>An anchor back by the offset from the target, which stays where it is inside it.</summary>
    [AuthoringOperation]
    public void CreateAnchorAtEndPosGO()
    {
        if (!m_target.IsAlive()) return;
        m_lastAnchor = MakeAnchor(m_target.position - m_offsetByEnd);
    }

    SceneObject MakeAnchor(Vector3 at)
    {
        SaveUndo();
        var target = m_target;
        var anchor = W.Spawn(target.name + "Anchor");
        anchor.node.position = at;
        if (target.parent != null) anchor.node.SetParent(target.parent, keepWorldPose: true);
        else if (target.sceneObject.membership == Membership.Persistent) W.KeepAcrossLoads(anchor);
        anchor.node.siblingIndex = target.siblingIndex;
        target.SetParent(anchor.node, keepWorldPose: true);
        return anchor;
    }

    void SaveUndo()
    {
        m_oldParent = m_target.parent;
        m_siblingId = m_target.siblingIndex;
        m_oldPos = m_target.position;
        m_isCanUndo = true;
    }

    /// <summary>Puts the target back under its old parent, in its old place, and removes the anchor.
    /// Once per anchor.</summary>
    [AuthoringOperation]
    public void Undo()
    {
        if (!m_isCanUndo) return;
        m_isCanUndo = false;
        if (m_target.IsAlive())
        {
            m_target.SetParent(m_oldParent.IsAlive() ? m_oldParent : null, keepWorldPose: true);
            m_target.siblingIndex = m_siblingId;
            m_target.position = m_oldPos;
        }
        // Between frames (the game stopped for authoring, a button in the inspector) this takes effect
        // at once; during a frame, at its end.
        if (m_lastAnchor.IsAlive()) World.DestroyObject(m_lastAnchor);
        m_lastAnchor = null;
    }
}
