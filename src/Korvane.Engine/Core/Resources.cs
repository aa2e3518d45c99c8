namespace Korvane.Engine;

/// <summary>
/// Built-in resources found by name: templates the game registers while it starts (or a test registers) and that a
/// component loads by name instead of holding a reference. One table per world, so a test's fresh world starts empty.
/// </summary>
public sealed class ResourceTable : EngineSystem
{
    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public static ResourceTable Of(World world) => world.GetOrAddSystem<ResourceTable>();

    /// <summary>Registers (or replaces) the template found by <paramref name="name"/>.</summary>
    public void Add(string name, Template template) => _templates[name] = template;

    /// <summary>The template registered by that name, or null when there is none.</summary>
    public Template? Find(string name) => _templates.TryGetValue(name, out var t) ? t : null;
}

/// <summary>Loading built-in resources by name from the current world's <see cref="ResourceTable"/>.</summary>
public static class Resources
{
    /// <summary>The template registered as <paramref name="name"/>, or null when none is.</summary>
    public static Template? Load(string name) => ResourceTable.Of(World.Current).Find(name);
}
