namespace Tempo.Engine;

/// <summary>
/// Marks a parameterless method of a component (public or not) as an authoring operation: the
/// developer inspector shows it as a button on the component, with no inspector code of its own. A
/// method that returns a routine is started on its behaviour. Whether the
/// operation may run while the game plays is the operation's own business (see <see cref="Authoring"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class AuthoringOperationAttribute : Attribute
{
    /// <summary>The button's text; the method's name when null.</summary>
    public readonly string label;

    public AuthoringOperationAttribute(string label = null) => this.label = label;
}
