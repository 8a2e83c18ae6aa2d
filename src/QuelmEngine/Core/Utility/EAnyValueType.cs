/*
 * Explicitly numbered kinds of value: null, simple, array or object.
 */
namespace QuelmEngine;

public enum EAnyValueType
{
    NULL = 0,
    SIMPLE = 1,
    ARRAY = 2,
    OBJECT = 3,
}
