using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The base of the UI manager: one record per screen panel, each holding its panel object, the
/// panel's animator and the elements code touches. An element's object is named after its field
/// with the first letter upper-cased and sits below an object named after the panel.
/// </summary>
public abstract partial class GeneratedUI : Behaviour
{
    public SceneObject canvas;
    public TapToStartPanel tapToStartPanel = new();

    /// <summary>The tap-to-start screen ("TapToStartPanel").</summary>
    [Serializable]
    public sealed class TapToStartPanel
    {
        public const string PanelName = "TapToStartPanel";

        public SceneObject current;
        public Animator currentAnimator;
        public Image background;
        public Button tapToPlayButton;
        public Text tapToPlayText;

        public void Link()
        {
            PanelLinks.LinkPanel(PanelName, ref current, ref currentAnimator);
            PanelLinks.Bind(ref background, "Background", PanelName, "Cant init background");
            PanelLinks.Bind(ref tapToPlayButton, "TapToPlayButton", PanelName, "Cant init tapToPlayButton");
            PanelLinks.Bind(ref tapToPlayText, "TapToPlayText", PanelName, "Cant init tapToPlayText");
        }

        public void SetPanelActive(bool value, bool isInstant)
        {
            if (currentAnimator == null)
            {
                var scale = value ? Vector3.One : Vector3.Zero;
                if (current != null && current.node.childCount > 0) current.node.GetChild(0).localScale = scale;
                if (background != null) background.node.localScale = scale;
                return;
            }
            PanelLinks.SetShown(currentAnimator, value, isInstant);
        }
    }
}

/// <summary>How panel records find their objects by name and show or hide their panels.</summary>
public static class PanelLinks
{
    public const string ShowParameter = "IsShow";
    public const string IdleState = "Idle";

    /// <summary>Binds a panel's object and its animator by the panel's name, logging what stays empty.</summary>
    public static void LinkPanel(string panelName, ref SceneObject current, ref Animator animator)
    {
        current ??= World.Current?.FindObject(panelName, includeInactive: true);
        if (current == null) Log.Warning("Cant init current panel");
        animator ??= current?.Get<Animator>();
        if (animator == null) Log.Warning(panelName + ": No panel animator found");
    }

    /// <summary>Binds an element: the first object named <paramref name="elementName"/> below an object named <paramref name="parentName"/>.</summary>
    public static void Bind<T>(ref T field, string elementName, string parentName, string failure) where T : Component
    {
        if (field == null) field = FindBelow(elementName, parentName)?.Get<T>();
        if (field == null) Log.Warning(failure);
    }

    public static void Bind(ref SceneObject field, string elementName, string parentName, string failure)
    {
        field ??= FindBelow(elementName, parentName);
        if (field == null) Log.Warning(failure);
    }

    static SceneObject FindBelow(string elementName, string parentName)
    {
        var world = World.Current;
        if (world == null) return null;
        foreach (var o in world.AllObjects(includeInactive: true))
        {
            if (o.name != elementName) continue;
            for (var p = o.node.parent; p != null; p = p.parent)
                if (p.sceneObject.name == parentName) return o;
        }
        return null;
    }

    public static void SetShown(Animator animator, bool value, bool isInstant)
    {
        animator.SetBool(ShowParameter, value);
        if (!value && isInstant) animator.Play(IdleState);
    }
}
