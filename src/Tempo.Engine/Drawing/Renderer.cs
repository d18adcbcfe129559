namespace Tempo.Engine;

/// <summary>
/// Draws something for its object. Material slots hold shared materials; <see cref="material"/> and
/// <see cref="materials"/> give this renderer its own instances on first use (later changes to them
/// touch this renderer only).
/// </summary>
public abstract class Renderer : Component
{
    public Material[] sharedMaterials = Array.Empty<Material>();
    [NonSerialized] bool[] owned = Array.Empty<bool>();

    public Material sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material[1];
            sharedMaterials[0] = value;
            if (owned.Length > 0) owned[0] = false;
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
        set { sharedMaterials = (Material[])value.Clone(); owned = new bool[sharedMaterials.Length]; }
    }

    void EnsureOwned(int slot)
    {
        if (slot >= sharedMaterials.Length || sharedMaterials[slot] == null) return;
        if (owned.Length != sharedMaterials.Length) Array.Resize(ref owned, sharedMaterials.Length);
        if (owned[slot]) return;
        sharedMaterials[slot] = new Material(sharedMaterials[slot]);
        owned[slot] = true;
    }

    /// <summary>Drawn only when enabled and on an active object.</summary>
    public bool isVisible => enabled && isActiveAndEnabled;
    public int sortingOrder;

    protected internal override void OnEnabled() => SceneDrawing.Add(SceneDrawing.Of(world).renderers, this);
    protected internal override void OnDisabled() => world?.GetSystem<SceneDrawing>()?.renderers.Remove(this);
}
