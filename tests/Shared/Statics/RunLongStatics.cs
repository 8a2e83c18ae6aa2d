using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Quelm.TestSupport;

/// <summary>
/// The run-long static fields of an assembly's types, found by reflection: every static field but constants, the
/// compiler's own caches, and read-only fields whose value a run cannot change (values, texts, delegates, arrays and
/// other tables); a read-only field holding a collection that can grow counts, since a run can fill it. Values are
/// described in a form that compares across two loaded copies of the assembly, and can be planted with values that no
/// reset would give.
/// </summary>
internal static class RunLongStatics
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static string Key(FieldInfo field) => field.DeclaringType!.FullName + "." + field.Name;

    public static IEnumerable<FieldInfo> Of(IEnumerable<Type> types)
    {
        foreach (Type type in types.Where(static t => !t.ContainsGenericParameters && !IsCompilerMade(t)).OrderBy(static t => t.FullName, StringComparer.Ordinal))
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (FieldInfo field in type.GetFields(Statics).OrderBy(static f => f.Name, StringComparer.Ordinal))
            {
                if (!field.IsLiteral && (!field.IsInitOnly || CanGrow(field.GetValue(null))))
                {
                    yield return field;
                }
            }
        }
    }

    /// <summary>Each field's value by <see cref="Key"/>.</summary>
    public static Dictionary<string, string> Describe(IEnumerable<FieldInfo> fields) =>
        fields.ToDictionary(Key, static f => Describe(f.GetValue(null)), StringComparer.Ordinal);

    /// <summary>The fields of an assembly as a newly started process has them: read from a copy loaded on its own.</summary>
    public static Dictionary<string, string> Fresh(Assembly assembly, IReadOnlySet<string> skipped)
    {
        var context = new FreshCopy(Path.GetDirectoryName(assembly.Location)!);
        try
        {
            Assembly copy = context.LoadFromAssemblyPath(assembly.Location);
            return Describe(Of(copy.GetTypes()).Where(f => !skipped.Contains(Key(f))));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Gives the field a value no reset would give: another value, one more element or handler, or a new object.</summary>
    public static void Plant(FieldInfo field)
    {
        object? value = field.GetValue(null);
        if (field.IsInitOnly || CanGrow(value))
        {
            Grow(value!, field);
            return;
        }

        field.SetValue(null, Other(field.FieldType, value));
    }

    public static string Describe(object? value) => value switch
    {
        null => "null",
        string text => "\"" + text + "\"",
        Delegate handlers => handlers.GetInvocationList().Length + " handlers",
        Array array => array.Length + " items",
        ICollection collection => collection.Count + " items",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType().IsValueType && !value.GetType().IsPrimitive => "{" + string.Join(", ",
            value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => Describe(f.GetValue(value)))) + "}",
        _ when CountOf(value) is { } count => count + " items",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => "a " + value.GetType().Name,
    };

    private static bool IsCompilerMade(Type type)
    {
        for (Type? t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<'))
            {
                return true;
            }
        }

        return false;
    }

    private static bool CanGrow(object? value) =>
        value is not (null or Array or string) && CollectionInterface(value.GetType()) is { } collection && !(bool)collection.GetProperty("IsReadOnly")!.GetValue(value)!;

    private static Type? CollectionInterface(Type type) =>
        type.GetInterfaces().FirstOrDefault(static i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    private static int? CountOf(object value) =>
        value.GetType().GetProperty("Count", BindingFlags.Instance | BindingFlags.Public)?.GetValue(value) as int?;

    private static void Grow(object collection, FieldInfo field)
    {
        Type type = collection.GetType();
        if (collection is IDictionary dictionary)
        {
            Type[] pair = type.GetGenericArguments();
            dictionary.Add(Other(pair[0], null)!, Other(pair[1], null));
            return;
        }

        MethodInfo add = type.GetMethods().FirstOrDefault(static m => m.Name == "Add" && m.GetParameters().Length == 1)
            ?? throw new InvalidOperationException($"No way to plant into {Key(field)}: its {type.Name} has no Add.");
        add.Invoke(collection, new[] { Other(add.GetParameters()[0].ParameterType, null) });
    }

    /// <summary>A value of the type that differs from the given one.</summary>
    private static object? Other(Type type, object? value)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return value is null ? Other(underlying, Activator.CreateInstance(underlying)) : null;
        }

        if (type.IsEnum)
        {
            return Enum.ToObject(type, Convert.ToInt64(value ?? 0, CultureInfo.InvariantCulture) - 12345);
        }

        if (type == typeof(bool))
        {
            return !(bool)(value ?? false);
        }

        if (type.IsPrimitive)
        {
            // Unusual numbers, so that a planted value does not happen to be the one a fresh process has.
            foreach (int candidate in new[] { -12345, 54321, 123, 45 })
            {
                object planted;
                try
                {
                    planted = Convert.ChangeType(candidate, type, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    continue;
                }

                if (!planted.Equals(value))
                {
                    return planted;
                }
            }
        }

        if (type.IsValueType)
        {
            object copy = value ?? Activator.CreateInstance(type)!;
            FieldInfo first = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)[0];
            first.SetValue(copy, Other(first.FieldType, first.GetValue(copy)));
            return copy;
        }

        if (type == typeof(string))
        {
            return value + "~planted";
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return Delegate.Combine((Delegate?)value, NoOp(type));
        }

        return value is null ? NewInstance(type) : null;
    }

    private static Delegate NoOp(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")!;
        ParameterExpression[] parameters = invoke.GetParameters().Select(static p => Expression.Parameter(p.ParameterType)).ToArray();
        return Expression.Lambda(delegateType, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static object NewInstance(Type type)
    {
        if (type.IsArray)
        {
            return Array.CreateInstance(type.GetElementType()!, 1);
        }

        if (type.IsInterface && type.IsGenericType)
        {
            Type[] arguments = type.GetGenericArguments();
            return Activator.CreateInstance(arguments.Length == 2 ? typeof(Dictionary<,>).MakeGenericType(arguments) : typeof(List<>).MakeGenericType(arguments))!;
        }

        if (type.IsAbstract || type.IsInterface)
        {
            throw new InvalidOperationException($"No way to plant a {type.Name}: give the field a concrete type or allow it.");
        }

        // Made without running a constructor, so that no engine object reaches for a world.
        return CollectionInterface(type) is not null && type.GetConstructor(Type.EmptyTypes) is not null
            ? Activator.CreateInstance(type)!
            : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>The assemblies of the solution loaded once more, apart; everything else is shared with the test.</summary>
    private sealed class FreshCopy : AssemblyLoadContext
    {
        private readonly string _folder;

        public FreshCopy(string folder) : base("fresh copy", isCollectible: true) => _folder = folder;

        protected override Assembly? Load(AssemblyName name)
        {
            string path = Path.Combine(_folder, name.Name + ".dll");
            return name.Name is "Game" or "QuelmEngine" or "Platform" && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
