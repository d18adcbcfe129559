/*
 * Holds the one background image and the gradient material it shows. Instance finds the component
 * on demand, and Initialize picks up the material already on its image. Levels can then replace it
 * through SetMaterial, for instance with one built by Gradient, or recolour the current one
 * through SetColor.
 */
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The screen's background image. Each level gives it its own material, a four-corner gradient
/// ("_TopLeftColor", "_TopRightColor", "_BottomLeftColor", "_BottomRightColor").
/// </summary>
public sealed class BackgroundScript : Behaviour
{
    /// <summary>
    /// These names are the keys for both Gradient and SetColor, and must match the properties the
    /// material's shader reads.
    /// </summary>
    public const string TopLeft = "_TopLeftColor";
    public const string TopRight = "_TopRightColor";
    public const string BottomLeft = "_BottomLeftColor";
    public const string BottomRight = "_BottomRightColor";

    static BackgroundScript _instance;

    static BackgroundScript() => ClassState.Register(() => _instance = null);

    public Material material;

    public static BackgroundScript Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<BackgroundScript>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    public void Initialize()
    {
        var image = Get<Image>();
        // Lets SetColor work before any level has called SetMaterial.
        if (image != null) material = image.material;
        enabled = true;
    }

    public void SetMaterial(Material material)
    {
        // Kept even when there is no image, so later SetColor calls still reach this material.
        this.material = material;
        var image = Get<Image>();
        if (image != null) image.material = material;
        else Log.Error($"BackgroundScript on '{name}' has no image to show its material on.");
    }

    public void SetColor(Color top, Color down)
    {
        if (material == null) return;
        // Equal colours on the left and right reduce the four corners to a plain vertical
        // gradient.
        material.SetColor(BottomLeft, down);
        material.SetColor(BottomRight, down);
        material.SetColor(TopLeft, top);
        material.SetColor(TopRight, top);
    }

    /// <summary>A gradient material with the given corner colours.</summary>
    public static Material Gradient(string name, Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        var m = new Material(name, Color.white, "UI");
        m.SetColor(TopLeft, topLeft);
        m.SetColor(TopRight, topRight);
        m.SetColor(BottomLeft, bottomLeft);
        m.SetColor(BottomRight, bottomRight);
        return m;
    }
}
