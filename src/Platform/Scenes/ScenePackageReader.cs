/*
 * Turns the bytes of a package into PackedScene values without building any object. Read makes one
 * reader per call and runs a single pass down from the package to its scenes, their objects,
 * components and field values. Each level hands its own path to the next, and single values go
 * through Convert. Problems go into one shared list instead of being thrown, so the pass carries
 * on past a bad value and Read throws once at the end. What the inner methods return therefore
 * counts only if that list is still empty.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Unicode;
using Platform.Json;

namespace Platform.Scenes;

/// <summary>
/// Reads a scene package: UTF-8 JSON {"format": "quelm-scene-package", "version": 1, "scenes": [...]}. The whole
/// document is checked before anything is kept, and every problem found is listed in the one
/// <see cref="ScenePackageException"/>, each with the place it was found, such as "scenes[0].objects[2].parent".
/// </summary>
internal sealed class ScenePackageReader
{
    public const string Format = "quelm-scene-package";
    public const int Version = 1;

    private readonly ScenePackageTypes _types;
    /// <summary>
    /// Added to in the order the checks run; Read hands this same list to the exception.
    /// </summary>
    private readonly List<string> _problems = new();

    private ScenePackageReader(ScenePackageTypes types) => _types = types;

    /// <summary>The package's scenes, in package order; throws <see cref="ScenePackageException"/> on any problem.</summary>
    public static IReadOnlyList<PackedScene> Read(ReadOnlySpan<byte> bytes, ScenePackageTypes types)
    {
        var reader = new ScenePackageReader(types);
        List<PackedScene> scenes = reader.ReadPackage(bytes);
        if (reader._problems.Count > 0)
        {
            throw new ScenePackageException(reader._problems);
        }

        return scenes;
    }

    /// <summary>
    /// Returns whatever could be read, even after problems, so the caller must look at _problems
    /// before using the result.
    /// </summary>
    private List<PackedScene> ReadPackage(ReadOnlySpan<byte> bytes)
    {
        var scenes = new List<PackedScene>();
        JsonDocNode? root = ParseDocument(bytes);
        if (root is null)
        {
            return scenes;
        }

        if (!root.IsObject)
        {
            _problems.Add($"the package is {PackedValues.Describe(root)}, not an object");
            return scenes;
        }

        // The root's path is empty, so its members are reported by their bare names.
        RefuseUnknown(root, "", "format", "version", "scenes");
        string? format = Text(root, "", "format", required: true);
        // A wrong format or version does not stop the pass; the scenes are still checked. A
        // missing or unfit value comes back as null and skips the comparison, which keeps it from
        // being reported a second time.
        if (format is not null && format != Format)
        {
            _problems.Add($"format: \"{format}\" is not a scene package (expected \"{Format}\")");
        }

        if (Value<int>(root, "", "version", required: true) is { } version && version != Version)
        {
            _problems.Add($"version: {version} is not a version this reader knows (only {Version})");
        }

        // Maps each scene name to the path that used it first. If scenes[0] and scenes[2] are both
        // called "Menu", the problem is put on scenes[2].name and points back to scenes[0].
        // ScenePackage adds scenes to a dictionary by name, which would throw on a duplicate.
        var firstPaths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((JsonDocNode scene, string path) in Elements(root, "", "scenes"))
        {
            if (ReadScene(scene, path) is { } packed)
            {
                if (!firstPaths.TryAdd(packed.Name, path))
                {
                    _problems.Add($"{path}.name: \"{packed.Name}\" is already the name of {firstPaths[packed.Name]}");
                }

                scenes.Add(packed);
            }
        }

        return scenes;
    }

    /// <summary>
    /// Null means the document could not be used and the reason is already in _problems, so the
    /// caller adds nothing.
    /// </summary>
    private JsonDocNode? ParseDocument(ReadOnlySpan<byte> bytes)
    {
        // A byte order mark is itself valid UTF-8 and would pass the check below, so it is cut off
        // here before the text reaches the parser.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        if (!Utf8.IsValid(bytes))
        {
            _problems.Add("the package is not UTF-8 text");
            return null;
        }

        try
        {
            // The exception for a null result is thrown inside the try on purpose: the catch below
            // turns it into a recorded problem like any other parse failure.
            return JsonDocReader.Parse(bytes) ?? throw new JsonException("The document is null.");
        }
        catch (JsonException exception)
        {
            _problems.Add("the package is not a JSON document: " + exception.Message);
        }

        return null;
    }

    private PackedScene? ReadScene(JsonDocNode scene, string path)
    {
        RefuseUnknown(scene, path, "name", "objects");
        string? name = Text(scene, path, "name", required: true);
        // An empty name is treated as none from here on, so the scene is not returned, but its
        // objects are still checked.
        if (name is { Length: 0 })
        {
            _problems.Add($"{path}.name: a scene needs a name");
            name = null;
        }

        var objects = new List<PackedObject>();
        foreach ((JsonDocNode sceneObject, string objectPath) in Elements(scene, path, "objects"))
        {
            // The index passed is the count of objects kept so far, which is the place this object
            // takes in the list. Parent numbers are checked against that.
            if (ReadObject(sceneObject, objectPath, objects.Count) is { } packed)
            {
                objects.Add(packed);
            }
        }

        return name is null ? null : new PackedScene(name, objects);
    }

    private PackedObject? ReadObject(JsonDocNode node, string path, int index)
    {
        RefuseUnknown(node, path, "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "template", "components");
        string? name = Text(node, path, "name", required: true);
        string? tag = Text(node, path, "tag");
        bool? active = Value<bool>(node, path, "active");
        // A missing parent becomes -1, no parent. So does one that does not fit an int; it passes
        // the range check below and is reported only once.
        int parent = Value<int>(node, path, "parent") ?? -1;
        // A parent must come earlier in the list, which rules out cycles and an object being its
        // own parent. At index 3 the values -1 to 2 pass; at index 0 only -1 does, so the message
        // then leaves out the range.
        if (parent < -1 || parent >= index)
        {
            string earlier = index > 0 ? $" (0 to {index - 1})" : "";
            _problems.Add($"{path}.parent: {parent} is not -1 or the index of an earlier object{earlier}");
        }

        int? layer = Value<int>(node, path, "layer");
        // A null layer matches neither bound, so leaving it out is no problem and it stays null in
        // the PackedObject.
        if (layer is < 0 or > 31)
        {
            _problems.Add($"{path}.layer: {layer} is outside 0 to 31");
        }

        Vector3? position = Value<Vector3>(node, path, "position");
        Vector3? rotation = Value<Vector3>(node, path, "rotation");
        Vector3? scale = Value<Vector3>(node, path, "scale");
        string? template = Text(node, path, "template");
        if (template is { Length: 0 })
        {
            _problems.Add($"{path}.template: a template path cannot be empty");
            template = null;
        }

        var components = new List<PackedComponent>();
        foreach ((JsonDocNode component, string componentPath) in Elements(node, path, "components", required: false))
        {
            if (ReadComponent(component, componentPath) is { } packed)
            {
                components.Add(packed);
            }
        }

        return name is null ? null : new PackedObject(name, parent, tag, layer, active, position, rotation, scale, template, components);
    }

    private PackedComponent? ReadComponent(JsonDocNode node, string path)
    {
        RefuseUnknown(node, path, "type", "fields");
        string? typeName = Text(node, path, "type", required: true);
        // The name is only looked up among the allowed types, by exact full name; it is never
        // resolved to a type in any other way.
        PackableComponentType? type = typeName is null ? null : _types.Find(typeName);
        if (typeName is not null && type is null)
        {
            _problems.Add($"{path}.type: \"{typeName}\" is not a component type allowed in scene packages");
        }

        // Has separates a missing "fields", which means a component with no values, from one that
        // is present but null, which is refused below.
        if (!node.Has("fields"))
        {
            return type is null ? null : new PackedComponent(type.Type, []);
        }

        JsonDocNode? fields = node.Get("fields");
        if (fields is not { IsObject: true })
        {
            _problems.Add($"{path}.fields: expected an object, found {PackedValues.Describe(fields)}");
            return null;
        }

        // The shape of "fields" has been checked by now, but without a type there are no members
        // to match the names against.
        if (type is null)
        {
            return null;
        }

        var values = new List<(PackableMember, object?)>();
        foreach ((string fieldName, JsonDocNode? value) in fields.Members)
        {
            string fieldPath = $"{path}.fields.{fieldName}";
            // The lookup is case-sensitive. An unknown name, a member type a package cannot give
            // and a value that does not fit are each reported at the field's own path, and the
            // loop goes on to the next field.
            PackableMember? member = type.FindMember(fieldName);
            if (member is null)
            {
                _problems.Add($"{fieldPath}: {type.Name} has no field \"{fieldName}\"");
            }
            else if (!PackedValues.IsPlain(member.ValueType))
            {
                _problems.Add($"{fieldPath}: it holds a {member.ValueType.Name}, which a package cannot give");
            }
            else if (Convert(value, member.ValueType, fieldPath) is { Fits: true } converted)
            {
                // Nothing is written to a component here; the converted value is kept beside the
                // member that can write it.
                values.Add((member, converted.Value));
            }
        }

        return new PackedComponent(type.Type, values);
    }

    /// <summary>Each element of an array member that is an object, with its path; problems for the rest.</summary>
    private IEnumerable<(JsonDocNode Node, string Path)> Elements(JsonDocNode parent, string path, string member, bool required = true)
    {
        // This is an iterator, so its checks run only while a caller loops over it, and its
        // problems fall in between those the caller records for each element.
        string arrayPath = Join(path, member);
        if (!parent.Has(member))
        {
            if (required)
            {
                _problems.Add(arrayPath + ": missing");
            }

            yield break;
        }

        JsonDocNode? array = parent.Get(member);
        if (array is not { IsArray: true })
        {
            _problems.Add($"{arrayPath}: expected an array, found {PackedValues.Describe(array)}");
            yield break;
        }

        for (int i = 0; i < array.Count; i++)
        {
            string elementPath = $"{arrayPath}[{i}]";
            if (array[i] is { IsObject: true } element)
            {
                yield return (element, elementPath);
            }
            else
            {
                _problems.Add($"{elementPath}: expected an object, found {PackedValues.Describe(array[i])}");
            }
        }
    }

    private string? Text(JsonDocNode node, string path, string member, bool required = false) =>
        TryMember(node, path, member, typeof(string), required, out object? value) ? (string)value! : null;

    /// <summary>
    /// The struct constraint makes T? a real nullable, so null (missing or unfit) stays apart from
    /// a given 0 or false.
    /// </summary>
    private T? Value<T>(JsonDocNode node, string path, string member, bool required = false) where T : struct =>
        TryMember(node, path, member, typeof(T), required, out object? value) ? (T)value! : null;

    private bool TryMember(JsonDocNode node, string path, string member, Type type, bool required, out object? value)
    {
        value = null;
        if (!node.Has(member))
        {
            if (required)
            {
                _problems.Add(Join(path, member) + ": missing");
            }

            return false;
        }

        (bool fits, value) = Convert(node.Get(member), type, Join(path, member));
        return fits;
    }

    private (bool Fits, object? Value) Convert(JsonDocNode? node, Type type, string path)
    {
        object? value = PackedValues.Convert(node, type, out string? problem);
        // Success is judged by the problem and not by the value, so a null value without a problem
        // counts as a fit.
        if (problem is not null)
        {
            _problems.Add($"{path}: {problem}");
            return (false, null);
        }

        return (true, value);
    }

    /// <summary>
    /// Names must match exactly, case included. Without this check a misspelled optional member
    /// such as "postion" would be ignored and the object would quietly go without it.
    /// </summary>
    private void RefuseUnknown(JsonDocNode node, string path, params string[] known)
    {
        foreach ((string name, _) in node.Members)
        {
            if (Array.IndexOf(known, name) < 0)
            {
                _problems.Add($"{Join(path, name)}: unknown field");
            }
        }
    }

    /// <summary>
    /// An empty path with "scenes" gives "scenes"; "scenes[0]" with "name" gives "scenes[0].name".
    /// </summary>
    private static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;
}
