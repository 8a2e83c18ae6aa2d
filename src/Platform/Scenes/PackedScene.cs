using System.Numerics;
using Platform.Maths;

namespace Platform.Scenes;

/// <summary>
/// A scene read from a package, already checked: it builds through the same <see cref="SceneBuilder"/> as a scene
/// written in code, so its objects wait for the whole scene and a template that is missing at load time is reported
/// with the scene's other missing references.
/// </summary>
internal sealed class PackedScene
{
    private readonly IReadOnlyList<PackedObject> _objects;

    public PackedScene(string name, IReadOnlyList<PackedObject> objects)
    {
        Name = name;
        _objects = objects;
    }

    public string Name { get; }

    public void Build(SceneBuilder scene)
    {
        // Parents always come earlier in the list, so each one exists by the time its children are made.
        var made = new SceneObject[_objects.Count];
        for (int i = 0; i < _objects.Count; i++)
        {
            PackedObject packed = _objects[i];
            made[i] = packed.Build(scene, packed.Parent >= 0 ? made[packed.Parent].Transform : null);
        }
    }
}

/// <summary>
/// One object of a packed scene. Members the package left out keep what the object already has: the engine's defaults,
/// or the template's own values for a template instance.
/// </summary>
internal sealed record PackedObject(
    string Name,
    int Parent,
    string? Tag,
    int? Layer,
    bool? Active,
    Vector3? Position,
    Vector3? Rotation,
    Vector3? Scale,
    string? Template,
    IReadOnlyList<PackedComponent> Components)
{
    public SceneObject Build(SceneBuilder scene, Transform? parent)
    {
        SceneObject sceneObject = Template is null ? scene.Object(Name, parent) : Instantiate(scene, Template, parent);
        sceneObject.Name = Name;
        if (Tag is not null)
        {
            sceneObject.Tag = Tag;
        }

        if (Layer is { } layer)
        {
            sceneObject.Layer = layer;
        }

        Transform transform = sceneObject.Transform;
        if (Position is { } position)
        {
            transform.LocalPosition = position;
        }

        if (Rotation is { } degrees)
        {
            transform.LocalRotation = Rotations.FromEuler(degrees);
        }

        if (Scale is { } scale)
        {
            transform.LocalScale = scale;
        }

        foreach (PackedComponent packed in Components)
        {
            Component component = sceneObject.Attach(packed.Type);
            foreach ((PackableMember member, object? value) in packed.Fields)
            {
                member.Write(component, value);
            }
        }

        if (Active is { } active)
        {
            sceneObject.Active = active;
        }

        return sceneObject;
    }

    private SceneObject Instantiate(SceneBuilder scene, string template, Transform? parent)
    {
        SceneObject? instance = scene.Place(template, parent);
        scene.Require(instance is not null, $"template \"{template}\" for object \"{Name}\"");

        // A plain object stands in, so the children below it still have their parent.
        return instance ?? scene.Object(Name, parent);
    }
}

/// <summary>A component to attach, with the values of its fields in package order.</summary>
internal sealed record PackedComponent(Type Type, IReadOnlyList<(PackableMember Member, object? Value)> Fields);
