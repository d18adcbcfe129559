using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Numbers the active objects below its own: "Door (1)", "Door (2)", ... in hierarchy order.</summary>
public sealed class MyRename : Behaviour
{
    public string nameTemplete = "";

    /// <summary>Renames every active descendant, depth first, to "{nameTemplete} ({n})"; its own
    /// object keeps its name. Below an object that is switched off nothing is active.</summary>
    [AuthoringOperation]
    public void Rename()
    {
        if (!sceneObject.activeInHierarchy) return;
        int n = 0;
        RenameBelow(node, ref n);
    }

    void RenameBelow(Node parent, ref int n)
    {
        var kids = parent.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].sceneObject;
            if (!child.activeSelf || child.isDestroyed) continue;
            child.name = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", nameTemplete, ++n);
            RenameBelow(child.node, ref n);
        }
    }
}
