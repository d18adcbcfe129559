namespace Tempo.Engine;

public enum LightType { Directional }

/// <summary>A light of the scene. A directional light shines along its node's forward axis.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    public System.Numerics.Vector3 direction => node.forward;

    protected internal override void OnEnabled() => SceneDrawing.Add(SceneDrawing.Of(world).lights, this);
    protected internal override void OnDisabled() => world?.GetSystem<SceneDrawing>()?.lights.Remove(this);

    /// <summary>The first enabled directional light of the world, or null.</summary>
    public static Light MainOf(World world)
    {
        var list = world.GetSystem<SceneDrawing>()?.lights;
        if (list == null) return null;
        foreach (var l in list) if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
        return null;
    }
}
