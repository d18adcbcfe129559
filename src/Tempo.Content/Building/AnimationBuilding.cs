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
}
