using Tempo.Engine;

namespace Tempo.Game;

/// <summary>What the two masks that follow a render texture share.</summary>
static class RenderTextureMask
{
    /// <summary>Both ends are set; otherwise one error line (not one a frame) and false.</summary>
    public static bool Ready(Component owner, Component mask, string maskField, RenderTexture source, ref bool warned)
    {
        if (mask.IsAlive() && source != null) { warned = false; return true; }
        if (!warned) Log.Error($"{owner.GetType().Name} on '{owner.name}': {(mask.IsAlive() ? "renderTexture" : maskField)} is not set; the mask is not updated.");
        warned = true;
        return false;
    }
}
