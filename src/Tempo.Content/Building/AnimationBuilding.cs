using System.Numerics;
using Tempo.Engine;

namespace Tempo.Content.Building;

/// <summary>Animation for a chain: a clip player with its clips, the first one playing from the start.</summary>
public static class AnimationBuilding
{
    /// <summary>Adds a clip player that plays <paramref name="clips"/>[0] when the object comes alive
    /// (unless <paramref name="playAutomatically"/> is false); every clip can be played by its name.</summary>
    public static ObjectBuilder Animate(this ObjectBuilder b, AnimationClip first, bool playAutomatically = true, params AnimationClip[] more) =>
        b.With<ClipPlayer>(p =>
        {
            p.clip = first;
            p.playAutomatically = playAutomatically;
            p.Add(first);
            foreach (var c in more) p.Add(c);
        });

    /// <summary>Adds a state-machine animation player running <paramref name="controller"/>.</summary>
    public static ObjectBuilder Animate(this ObjectBuilder b, AnimatorController controller) =>
        b.With<Animator>(a => a.controller = controller);

    /// <summary>
    /// Poses every object below <paramref name="root"/> that an animator drives as that animator's
    /// first state begins: the pose its first frame of play writes. A scene opened for authoring runs
    /// no animation, so without this it shows each animated thing as built (every screen panel at full
    /// size) instead of as the player first sees it (the panels hidden). The node pose and the active
    /// flag are set; material properties are left for play.
    /// </summary>
    public static void PoseAsAnimatorsStart(SceneObject root)
    {
        foreach (var animator in root.GetAllInChildren<Animator>(includeInactive: true))
        {
            var controller = animator.controller;
            var first = controller?.defaultStateName is string name ? controller.FindState(name)?.clip : null;
            if (first != null) PoseAt(animator.node, first, 0);
        }
    }

    /// <summary>Sets the node pose and active flag that <paramref name="clip"/> gives the objects below <paramref name="root"/> at <paramref name="time"/>.</summary>
    public static void PoseAt(Node root, AnimationClip clip, float time)
    {
        foreach (var b in clip.bindings)
        {
            var node = b.path.Length == 0 ? root : root.FindChild(b.path);
            if (node == null) continue;
            var c = b.curves;
            switch (b.property)
            {
                case AnimatedProperty.Position: node.localPosition = Sample3(c, time); break;
                case AnimatedProperty.Scale: node.localScale = Sample3(c, time); break;
                case AnimatedProperty.EulerRotation: node.localRotation = Angles.Euler(Sample3(c, time)); break;
                case AnimatedProperty.Rotation:
                    var q = new Quaternion(c[0].Evaluate(time), c[1].Evaluate(time), c[2].Evaluate(time), c[3].Evaluate(time));
                    if (q.LengthSquared() > 1e-12f) node.localRotation = Quaternion.Normalize(q);
                    break;
                case AnimatedProperty.Active: node.sceneObject.SetActive(c[0].Evaluate(time) > 0.5f); break;
            }
        }
    }

    static Vector3 Sample3(Curve[] c, float t) => new(c[0].Evaluate(t), c[1].Evaluate(t), c[2].Evaluate(t));
}
