namespace Palisade.Engine;

/// <summary>Marks a static builder method <c>GameObject M()</c> as the template at "Prefabs/" + path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute(string path) : Attribute
{
    /// <summary>Asset folder that templates live under.</summary>
    public const string Root = "Prefabs/";

    public string Path { get; } = path;

    /// <summary>
    /// Copies are made and dropped many times a second (projectiles): a destroyed copy is kept and restored to its
    /// built state for the next instantiation instead of building a new one.
    /// </summary>
    public bool Recycle { get; set; }
}

/// <summary>Marks a static builder method <c>IEnumerable&lt;GameObject&gt; M()</c> as the scene of that name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>An object template: a builder that makes a fresh, detached hierarchy on every instantiation.</summary>
public sealed class Template(string path, Func<GameObject> builder, bool recycle = false)
{
    public string Path { get; } = path;

    /// <summary>Destroyed copies are kept and restored for the next instantiation; see <see cref="TemplateAttribute.Recycle"/>.</summary>
    public bool Recycle { get; } = recycle;

    internal TemplatePool? Pool { get; set; }

    /// <summary>Makes a new detached copy; it carries exactly the name its builder gives it.</summary>
    public GameObject Build() =>
        builder() ?? throw new InvalidOperationException($"Template '{Path}' built nothing");

    public override string ToString() => $"Template '{Path}'";
}
