namespace Fipple.Engine.Objects;

/// <summary>Templates registered by name (the packaged templates of the app).</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _byName = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a template under its name.</summary>
    public Template Register(Template template)
    {
        _byName[template.Name] = template;
        return template;
    }

    /// <summary>The template of that name, or null.</summary>
    public Template? Get(string name) => _byName.GetValueOrDefault(name);
}
