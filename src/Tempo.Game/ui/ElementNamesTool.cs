using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Puts the element-record operations of <see cref="DataTypes"/> on the inspector: each button runs
/// one of them on <see cref="target"/> (or, with none set, on every other component of this object).
/// Renaming changes the scene, so it runs only with the game stopped for authoring.
/// </summary>
public sealed class ElementNamesTool : Component
{
    public Component target;
    /// <summary>The root (or ancestor) to look below; empty: the object's own name.</summary>
    public string rootName = "";
    public string parentName = "";
    /// <summary>Added to every new name (list elements get their index instead).</summary>
    public string forListOnly = "";

    IEnumerable<Component> Targets()
    {
        if (target.IsAlive()) { yield return target; yield break; }
        foreach (var c in sceneObject.components)
            if (c != this && c.IsAlive()) yield return c;
    }

    [AuthoringOperation("Save names")]
    public void GetNamesAll()
    {
        foreach (var c in Targets()) DataTypes.GetNamesAll(c);
    }

    [AuthoringOperation("Find by names")]
    public void FindByNamesAll()
    {
        foreach (var c in Targets()) DataTypes.FindByNamesAll(c);
    }

    [AuthoringOperation("Find below root")]
    public void FindByRootNamesChildren()
    {
        foreach (var c in Targets()) DataTypes.FindByRootNamesChildren(c.name, c, rootName);
    }

    [AuthoringOperation("Find below parent")]
    public void FindByParentNamesChildren()
    {
        foreach (var c in Targets()) DataTypes.FindByParentNamesChildren(c.name, c, parentName);
    }

    [AuthoringOperation("Rename like fields")]
    public void RenameObjectsLikeScriptNames()
    {
        if (!Authoring.RequireStopped(this, nameof(RenameObjectsLikeScriptNames))) return;
        foreach (var c in Targets()) DataTypes.RenameObjectsLikeScriptNames(c, forListOnly);
    }
}
