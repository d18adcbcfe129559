namespace Tempo.Engine;

/// <summary>
/// Draws something for its object. Material slots hold shared materials; <see cref="material"/> and
/// <see cref="materials"/> give this renderer its own instances on first use (later changes to them
/// touch this renderer only).
/// </summary>
public abstract class Renderer : Component
{
    public Material[] sharedMaterials = Array.Empty<Material>();
    // The instances this renderer made for itself, by slot: a slot holds its own instance while it
    // still holds that very material, however the slots were assigned since.
    [NonSerialized] Material[] instances = Array.Empty<Material>();

    public Material sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own instance of the first material.</summary>
    public Material material
    {
        get { EnsureOwned(0); return sharedMaterials.Length > 0 ? sharedMaterials[0] : null; }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own instances of every slot; setting replaces every slot.</summary>
    public Material[] materials
    {
        get { for (int i = 0; i < sharedMaterials.Length; i++) EnsureOwned(i); return (Material[])sharedMaterials.Clone(); }
        set => sharedMaterials = (Material[])value.Clone();
    }

    void EnsureOwned(int slot)
    {
        if (slot >= sharedMaterials.Length || sharedMaterials[slot] == null) return;
        if (instances.Length < sharedMaterials.Length) Array.Resize(ref instances, sharedMaterials.Length);
        if (ReferenceEquals(instances[slot], sharedMaterials[slot])) return;
        sharedMaterials[slot] = instances[slot] = new Material(sharedMaterials[slot]);
    }

    /// <summary>Drawn only when enabled and on an active object.</summary>
    public bool isVisible => isActiveAndEnabled;
    public int sortingOrder;

    // In the world's list of renderers to draw; gone: switched off since, still to be taken out.
    [NonSerialized] internal bool _drawListed, _drawGone;

    protected internal override void OnEnabled() => SceneDrawing.Of(world).AddRenderer(this);
    protected internal override void OnDisabled() => world?.GetSystem<SceneDrawing>()?.RemoveRenderer(this);
}
