using System.Reflection;

namespace Platform.Scenes;

/// <summary>
/// The component types that content lets scene packages construct, by full type name. A package naming any other type
/// fails to open, so downloaded or hand-edited files never decide on their own what code gets built. Only the public
/// fields and settable properties that the type itself declares (up to, not including, <see cref="Component"/>) can
/// be given values, and only plain ones.
/// </summary>
public sealed class ScenePackageTypes
{
    private readonly Dictionary<string, PackableComponentType> _byName = new(StringComparer.Ordinal);

    /// <summary>Lets packages attach a T. Allowing the same type again changes nothing.</summary>
    public void Allow<T>() where T : Component
    {
        Type type = typeof(T);
        string name = type.FullName ?? type.Name;
        if (_byName.TryGetValue(name, out PackableComponentType? known))
        {
            if (known.Type != type)
            {
                throw new InvalidOperationException($"Two component types are named {name}; a package could not tell them apart.");
            }

            return;
        }

        if (type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{name} cannot be built by a package: it needs to be concrete with a parameterless constructor.");
        }

        _byName.Add(name, new PackableComponentType(type));
    }

    internal PackableComponentType? Find(string typeName) => _byName.GetValueOrDefault(typeName);
}

/// <summary>An allowed component type and the members a package may set on it, found once.</summary>
internal sealed class PackableComponentType
{
    private Dictionary<string, PackableMember>? _members;

    public PackableComponentType(Type type) => Type = type;

    public Type Type { get; }

    public string Name => Type.FullName ?? Type.Name;

    public PackableMember? FindMember(string name) => (_members ??= CollectMembers(Type)).GetValueOrDefault(name);

    private static Dictionary<string, PackableMember> CollectMembers(Type type)
    {
        const BindingFlags declaredPublic = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var members = new Dictionary<string, PackableMember>(StringComparer.Ordinal);

        // Most derived first, so a member hidden with "new" resolves to the one the type itself shows.
        for (Type? level = type; level is not null && level != typeof(Component); level = level.BaseType)
        {
            foreach (FieldInfo field in level.GetFields(declaredPublic))
            {
                if (!field.IsInitOnly && !field.IsLiteral)
                {
                    members.TryAdd(field.Name, new PackableMember(field.Name, field.FieldType, field.SetValue));
                }
            }

            foreach (PropertyInfo property in level.GetProperties(declaredPublic))
            {
                if (property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true } && property.GetMethod is { IsPublic: true })
                {
                    members.TryAdd(property.Name, new PackableMember(property.Name, property.PropertyType, property.SetValue));
                }
            }
        }

        return members;
    }
}

/// <summary>One settable member: its name, its type and how to write it on a component.</summary>
internal sealed record PackableMember(string Name, Type ValueType, Action<object?, object?> Write);
