namespace Platform.Rendering;

public enum ShaderPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
}

/// <summary>A property a shader reads: a material value of that name becomes the GLSL uniform of the same name.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind);

/// <summary>
/// A shader known by name, with the properties it reads. Built-in ones have no source (the backend brings its own);
/// registered ones carry GLSL 330 vertex and fragment source. Every shader has one pass.
/// </summary>
public sealed class Shader : EngineObject
{
    private readonly HashSet<int> _declared = new();

    public Shader(string name, IEnumerable<ShaderProperty> properties, string? vertexSource = null, string? fragmentSource = null) : base(name)
    {
        foreach (ShaderProperty property in properties)
        {
            _declared.Add(Material.PropertyId(property.Name));
            Properties.Add(property);
        }

        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public int PassCount => 1;

    public List<ShaderProperty> Properties { get; } = new();

    public string? VertexSource { get; }

    public string? FragmentSource { get; }

    public bool IsBuiltIn => FragmentSource is null;

    public bool Declares(int propertyId) => _declared.Contains(propertyId);
}
