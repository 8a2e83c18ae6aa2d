namespace Platform.Rendering;

/// <summary>
/// A shader known by name, with the properties it reads. Built-in ones have no source (the backend brings its own);
/// registered ones carry GLSL 330 vertex and fragment source. Every shader has one pass.
/// </summary>
public sealed class Shader : EngineObject
{
    private readonly HashSet<int> _declared = new();

    public Shader(string name, IEnumerable<string> properties, string? vertexSource = null, string? fragmentSource = null) : base(name)
    {
        foreach (string property in properties)
        {
            _declared.Add(Material.PropertyId(property));
            Properties.Add(property);
        }

        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public int PassCount => 1;

    public List<string> Properties { get; } = new();

    public string? VertexSource { get; }

    public string? FragmentSource { get; }

    public bool IsBuiltIn => FragmentSource is null;

    public bool Declares(int propertyId) => _declared.Contains(propertyId);
}
