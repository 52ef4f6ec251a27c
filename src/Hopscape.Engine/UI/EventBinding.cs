namespace Hopscape.Engine.UI;

/// <summary>
/// One call an event makes: a component and the name of a public method on it, with an optional
/// argument. Bindings are data, not delegates, so they survive Instantiate (a target inside the copied
/// tree is remapped to its copy) and can be written in content.
/// </summary>
public sealed class EventBinding
{
    public Component? Target;
    public string Method = "";
    /// <summary>Null for a method without parameters; otherwise converted to the parameter's type.</summary>
    public string? Argument;

    public EventBinding() { }

    public EventBinding(Component target, string method, string? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public override string ToString() => $"{Target?.GetType().Name}.{Method}({Argument})";
}
