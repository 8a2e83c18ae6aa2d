/*
 * Follows a path from a root one step at a time: a step with an index goes into an array or list,
 * one without goes by member name. GetType walks declared types, GetValue walks live objects, and
 * SetValue keeps each object it passes so that changed value-type copies can be put back. Step is
 * the read shared by GetValue and SetValue; WriteLast makes the change and StoreBack carries it
 * upward.
 */
using System.Reflection;

/// <summary>
/// Reads, types and writes the value at the end of a data path. A step that cannot be taken gives none; walks
/// never log. A write below a value-type member is stored back up the path into each holder, so it lands.
/// </summary>
public static class DataPathExtensions
{
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Needs no instance, so below the root a member found only on a runtime subclass is missed
    /// here, though GetValue may reach it.
    /// </summary>
    public static Type? GetType(this IDataPathReadOnly dataPath, Type? rootType)
    {
        Type? type = rootType;
        for (int i = 0; i < dataPath._pElements.Count && type is not null; i++)
        {
            type = dataPath._pIndices[i] is not null
                ? (type.IsArrayOrList() ? type.GetArrayOrListElementType() : null)
                : type.GetFieldOrPropertyType(dataPath._pElements[i], false);
        }

        return type;
    }

    /// <summary>
    /// An empty path gives the root itself. Null can mean a missing step or a member holding null;
    /// the caller cannot tell which.
    /// </summary>
    public static object? GetValue(this IDataPathReadOnly dataPath, object? rootObject)
    {
        object? value = rootObject;
        for (int i = 0; i < dataPath._pElements.Count && value is not null; i++)
        {
            value = Step(value, dataPath, i);
        }

        return value;
    }

    public static void SetValue(this IDataPathReadOnly dataPath, object? rootObject, object? newValue)
    {
        int last = dataPath._pElements.Count - 1;
        if (last < 0 || rootObject is null)
        {
            return;
        }

        // holders[i] is the object step i is taken from: for a.b[2] these are the root, a's value
        // and b's value.
        var holders = new object[last + 1];
        holders[0] = rootObject;
        for (int i = 0; i < last; i++)
        {
            object? next = Step(holders[i], dataPath, i);
            if (next is null)
            {
                return;
            }

            holders[i + 1] = next;
        }

        if (!WriteLast(holders[last], dataPath, last, newValue))
        {
            return;
        }

        // Each boxed copy on the way goes back into its holder, innermost first; a reference holder ends it.
        for (int i = last - 1; i >= 0 && holders[i + 1].GetType().IsValueType; i--)
        {
            // Example a.b.c, with b a struct inside class a: c was set in the box of b, i = 1 puts
            // that box back into a, and the loop ends because a is a reference.
            if (!StoreBack(holders[i], dataPath, i, holders[i + 1]))
            {
                return;
            }
        }
    }

    private static object? Step(object value, IDataPathReadOnly dataPath, int i)
    {
        if (dataPath._pIndices[i] is { } index)
        {
            return value.IsArrayOrList() ? value.GetArrayOrListElement(index) : null;
        }

        string name = dataPath._pElements[i];
        return value.HasFieldOrProperty(name, (Type?)null) ? value.GetFieldOrProperty(name, false) : null;
    }

    private static bool WriteLast(object holder, IDataPathReadOnly dataPath, int i, object? newValue)
    {
        if (dataPath._pIndices[i] is { } index)
        {
            // Bounds are tested first, so an index equal to the size is refused, not appended.
            if (!holder.IsArrayOrList() || index < 0 || index >= holder.GetArrayOrListSize())
            {
                return false;
            }

            holder.SetArrayOrListElement(index, newValue);
            return true;
        }

        string name = dataPath._pElements[i];
        if (!holder.HasFieldOrProperty(name, (Type?)null))
        {
            return false;
        }

        holder.SetFieldOrProperty(name, newValue, false);
        return true;
    }

    /// <summary>
    /// Searches the holder's runtime type, field before property; false, when neither takes the
    /// copy, ends the walk upward.
    /// </summary>
    private static bool StoreBack(object holder, IDataPathReadOnly dataPath, int i, object copy)
    {
        try
        {
            if (dataPath._pIndices[i] is { } index)
            {
                holder.SetArrayOrListElement(index, copy);
                return true;
            }

            Type type = holder.GetType();
            string name = dataPath._pElements[i];
            if (Extensions.GetFieldInfo(type, name, InstanceMembers) is { } field)
            {
                field.SetValue(holder, copy);
                return true;
            }

            if (Extensions.GetPropertyInfo(type, name, InstanceMembers) is { CanWrite: true } property)
            {
                property.SetValue(holder, copy);
                return true;
            }

            return false;
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidCastException)
        {
            return false;
        }
    }
}
