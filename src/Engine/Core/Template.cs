namespace DriveDash.Engine.Core;

/// <summary>
/// A named factory that builds a fresh object tree each time it is instantiated.
/// Components hold templates in their fields the way they hold object references.
/// </summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Build()
    {
        var obj = build();
        obj.Name = Name;
        return obj;
    }
}

/// <summary>Templates known by name, registered by the content at start-up.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = [];

    public Template Register(string name, Func<SceneObject> build)
    {
        var template = new Template(name, build);
        _templates[name] = template;
        return template;
    }

    public Template Get(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);
}
