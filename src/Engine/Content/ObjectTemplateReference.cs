using Zav.Engine.Core;

namespace Zav.Engine.Content;

/// <summary>
/// A reference by name from a definition to an object template (a monster, a ship model, an
/// effect). Templates are registered by whoever builds them, so the reference is looked up when used.
/// </summary>
public sealed class ObjectTemplateReference
{
    public ObjectTemplateReference(string name) => Name = name;

    public string Name { get; }

    /// <summary>The registered template of that name, or null while none is registered.</summary>
    public ObjectTemplate? Template => ObjectTemplates.Find(Name);

    public override string ToString() => Name;
}
