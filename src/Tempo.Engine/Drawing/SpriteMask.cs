using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// A sprite-shaped cut-out: sprite renderers that ask for it are drawn only inside (or only
/// outside) the parts of <see cref="sprite"/> whose alpha is above <see cref="alphaCutoff"/>.
/// The mask itself is never drawn.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite sprite;
    public float alphaCutoff = 0.2f;

    protected internal override void OnEnabled() => SceneDrawing.Add(SceneDrawing.Of(world).spriteMasks, this);
    protected internal override void OnDisabled() => world?.GetSystem<SceneDrawing>()?.spriteMasks.Remove(this);

    /// <summary>Whether the world point lies on a part of the mask that lets things through.</summary>
    public bool Covers(Vector3 worldPoint)
    {
        if (sprite == null) return false;
        var local = node.InverseTransformPoint(worldPoint);
        return sprite.AlphaAt(new Vector2(local.X, local.Y)) > alphaCutoff;
    }

    /// <summary>Whether a sprite renderer should show at this world point, given the world's masks.</summary>
    public static bool Shows(SpriteMaskInteraction interaction, Vector3 worldPoint, World world)
    {
        if (interaction == SpriteMaskInteraction.None) return true;
        bool inside = false;
        var masks = world.GetSystem<SceneDrawing>()?.spriteMasks;
        if (masks != null)
            foreach (var m in masks) if (m.isActiveAndEnabled && m.Covers(worldPoint)) { inside = true; break; }
        return interaction == SpriteMaskInteraction.VisibleInsideMask ? inside : !inside;
    }
}
