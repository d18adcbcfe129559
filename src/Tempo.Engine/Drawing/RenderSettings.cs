/*
 * Forwards ambient light to the current world's SceneDrawing; without a world, reads give a fixed
 * colour and writes are dropped.
 */
namespace Tempo.Engine;

/// <summary>Scene-wide drawing settings of the current world.</summary>
public static class RenderSettings
{
    public static Color ambientLight
    {
        get => World.Current == null ? new Color(0.35f, 0.37f, 0.42f) : SceneDrawing.Of(World.Current).ambientLight;
        set { if (World.Current != null) SceneDrawing.Of(World.Current).ambientLight = value; }
    }
}
