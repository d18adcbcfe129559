namespace Tempo.Engine;

/// <summary>
/// Marks a public, parameterless method of a component as an authoring operation: the developer
/// inspector shows it as a button on the component, with no inspector code of its own. Whether the
/// operation may run while the game plays is the operation's own business (see <see cref="Authoring"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class AuthoringOperationAttribute : Attribute
{
    /// <summary>The button's text; the method's name when null.</summary>
    public readonly string label;

    public AuthoringOperationAttribute(string label = null) => this.label = label;
}
