using System.Reflection;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

/// <summary>
/// A small scene with the managers, the registry and a "MainCanvas" holding the five panels, each
/// element an object named after its record field (first letter upper-cased) under the panel's
/// "Content". With <c>animated</c> each panel has the show/hide animator and the damage image its
/// blink; without, the panels show by scale. The UI manager links the panels at its set-up.
/// </summary>
public sealed class PanelScene
{
    public readonly Scenario s = new();
    public UIManager ui;
    public MainData data;
    public readonly Dictionary<string, SceneObject> panelObjects = new();

    public PanelScene(bool animated = true, Action<ObjectBuilder> dress = null, bool link = true)
    {
        var managers = Make.Object("Managers").With<MainData>(out data).With<CoroutineActions>().With<GameManager>().With<CollectorScript>();
        var canvas = UiBuilding.Canvas("MainCanvas").With<UIManager>(out ui);
        ui.linkPanelsAtSetUp = link;
        foreach (var field in typeof(GeneratedUI).GetFields().Where(f => typeof(GeneratedUI.PanelRecord).IsAssignableFrom(f.FieldType)))
        {
            var panel = PanelOf(field.FieldType, animated);
            panelObjects[panel.obj.name] = panel.obj;
            canvas.Child(panel);
        }
        dress?.Invoke(canvas);
        s.world.RegisterScene(0, "Panels", _ => new SceneObject[] { managers, canvas });
        s.world.LoadScene(0);
    }

    static ObjectBuilder PanelOf(Type record, bool animated)
    {
        string name = record.Name;
        var panel = Make.FullRect(name);
        if (animated) panel.Animate(UiBuilding.PanelController(name));
        var content = Make.FullRect("Content");
        panel.Child(content);
        foreach (var f in record.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            var element = Make.Rect(char.ToUpperInvariant(f.Name[0]) + f.Name[1..], 0.5f, 0.5f, 100, 40);
            if (f.FieldType == typeof(Image)) element.Image("#FFFFFF");
            else if (f.FieldType == typeof(Button)) element.Button(null);
            else if (f.FieldType == typeof(Text)) element.Text("");
            if (animated && f.Name == "playerDamageImage") element.Animate(UiBuilding.BlinkController("Damage"));
            content.Child(element);
        }
        return panel;
    }

    /// <summary>The scale of the panel's content (what showing and hiding change).</summary>
    public static System.Numerics.Vector3 ContentScale(GeneratedUI.PanelRecord p) => p.current.node.GetChild(0).localScale;
}
