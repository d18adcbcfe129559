using Tempo.Engine;

namespace Tempo.Game;

/// <summary>An animated object of a level whose playback speed the player can change.</summary>
public class TimeControlledObject : Behaviour
{
    public const string ControllableTag = "Controllable";

    public AnimationPlayer animator;
    public SceneObject[] outlineContainers = Array.Empty<SceneObject>();
    public float SpeedFactor = 1f;
    public TimeControlledObject[] GroupedTCOs = Array.Empty<TimeControlledObject>();
    public TimeControlScript tcs;
    public List<MeshRenderer> renderers;

    protected internal override void OnFirstFrame()
    {
        InitOutlines();
        SetOutline(false);
        animator = Get<AnimationPlayer>();
    }

    /// <summary>The playback speed of the object's animation (the level template may set the
    /// player before the first frame; otherwise the one on this object).</summary>
    public float speed
    {
        get => Player()?.speed ?? 0f;
        set { var p = Player(); if (p != null) p.speed = value; }
    }

    AnimationPlayer Player() => animator.IsAlive() ? animator : animator = Get<AnimationPlayer>();

    public void InitOutlines()
    {
        renderers = new List<MeshRenderer>();
        foreach (var container in outlineContainers)
        {
            var r = container?.Get<MeshRenderer>();
            if (r != null) renderers.Add(r);
        }
    }

    public void SetOutline(bool setActive)
    {
        if (renderers == null) return;
        for (int i = 0; i < renderers.Count; i++) renderers[i].enabled = setActive;
    }

    public void SetOutlineMaterial(Material setMat)
    {
        if (renderers == null) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var slots = renderers[i].sharedMaterials;
            for (int s = 0; s < slots.Length; s++) slots[s] = setMat;
        }
    }
}
