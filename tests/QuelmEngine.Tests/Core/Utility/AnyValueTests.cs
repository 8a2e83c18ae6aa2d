/*
 * Checks a value type that can be null, simple text, an array or an object, and that offers list
 * and dictionary views of itself. The tests create each kind through its factory method and show
 * which operations it supports: using a view of the wrong kind throws, while the TryGet methods
 * answer false and clear their result.
 */
namespace QuelmEngine.Tests.Core.Utility;

public class AnyValueTests
{
    [Fact]
    public void KindsWithoutStorageRaiseOnTheSharedOperations()
    {
        // The null and simple kinds hold no collection, so even counting and clearing throw
        // instead of acting as if empty.
        foreach (AnyValue value in new[] { new AnyValue(), AnyValue.NewSimple("text") })
        {
            Assert.Throws<NotImplementedException>(() => value.Count);
            Assert.Throws<NotImplementedException>(value.Clear);
            Assert.Throws<NotImplementedException>(() => ((System.Collections.IEnumerable)value).GetEnumerator());
        }

        Assert.Equal(EAnyValueType.NULL, new AnyValue()._pType);
    }

    [Fact]
    public void ViewsOfTheOtherKindRaiseTheSameError()
    {
        AnyValue array = AnyValue.NewArray();
        AnyValue obj = AnyValue.NewObject();
        // Add is called through the interface because the array kind still has the dictionary view
        // at compile time; the kind is checked only when the call runs.
        Assert.Throws<NotImplementedException>(() => ((IDictionary<string, AnyValue>)array).Add("k", new AnyValue()));
        Assert.Throws<NotImplementedException>(() => array["k"]);
        Assert.Throws<NotImplementedException>(() => ((IList<AnyValue>)obj).Add(new AnyValue()));
        Assert.Throws<NotImplementedException>(() => obj[0]);
    }

    [Fact]
    public void ClearKeepsTheKind()
    {
        AnyValue obj = AnyValue.NewObject();
        obj["a"] = AnyValue.NewSimple("1");
        // Read before Clear, so the final comparison proves there was something to remove.
        int before = obj.Count;
        obj.Clear();
        int after = obj.Count;
        Assert.Equal((1, 0), (before, after));
        Assert.Equal(EAnyValueType.OBJECT, obj._pType);
        Assert.True(obj._pType.IsObject());
    }

    /// <summary>
    /// With two elements the valid indexes are 0 and 1, so -1 and 2 are the nearest misses on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void ArrayElementOutsideTheRangeFailsWithTheElementCleared(int index)
    {
        AnyValue array = AnyValue.NewArray();
        IList<AnyValue> list = array;
        list.Add(AnyValue.NewSimple("a"));
        list.Add(AnyValue.NewSimple("b"));

        Assert.False(array.TryGetArrayElement(index, out AnyValue? element));
        Assert.Null(element);
        // The same variable is filled after the failed call, which shows that failure depends on
        // the index and not on the array.
        Assert.True(array.TryGetArrayElement(1, out element));
        Assert.True(element!.TryGetSimpleValue(out string? text));
        Assert.Equal("b", text);
        Assert.True(array.TryGetArrayLength(out int length));
        Assert.Equal(2, length);
    }

    [Fact]
    public void TypedAccessFailsForOtherKinds()
    {
        AnyValue simple = AnyValue.NewSimple("s");
        Assert.False(simple.TryGetArrayLength(out int length));
        Assert.Equal(0, length);
        Assert.False(simple.TryGetObjectField("a", out AnyValue? field));
        Assert.Null(field);
        Assert.False(AnyValue.NewArray().TryGetSimpleValue(out string? text));
        Assert.Null(text);
        simple._pSimpleValue = "t";
        Assert.Equal(EAnyValueType.SIMPLE, simple._pType);
        Assert.True(simple._pType.IsSimple());
    }

    [Fact]
    public void ListAndDictionaryViewsBehaveAsOrdinaryCollections()
    {
        AnyValue array = AnyValue.NewArray();
        IList<AnyValue> list = array;
        AnyValue first = AnyValue.NewSimple("1");
        AnyValue second = AnyValue.NewSimple("2");
        list.Add(first);
        // Inserting at 0 pushes the first element to index 1, so the order becomes second, first.
        list.Insert(0, second);
        Assert.Equal(2, list.Count);
        Assert.Same(second, list[0]);
        Assert.Same(first, list[1]);
        Assert.Equal(1, array.IndexOf(first));
        Assert.True(list.Remove(second));
        Assert.True(array._pType.IsArray());

        AnyValue obj = AnyValue.NewObject();
        IDictionary<string, AnyValue> fields = obj;
        fields.Add("a", first);
        // Add refuses a key that exists, while the indexer on the next line replaces its value;
        // the key list therefore still has one entry.
        Assert.Throws<ArgumentException>(() => fields.Add("a", second));
        obj["a"] = second;
        Assert.True(obj.TryGetObjectField("a", out AnyValue? found));
        Assert.Same(second, found);
        Assert.True(obj.ContainsKey("a"));
        Assert.Equal(new[] { "a" }, obj.Keys);
        Assert.True(fields.Remove("a"));
        Assert.False(obj.IsReadOnly);
    }
}
