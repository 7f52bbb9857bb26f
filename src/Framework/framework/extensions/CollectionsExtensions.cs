namespace Quillfern.Framework.Extensions;

public static partial class CollectionsExtensions
{
    /// <summary>Appends <paramref name="value"/> unless an equal element is there already; true when it appended.</summary>
    public static bool AddUnique<T>(this IList<T> list, T value)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Contains(value)) return false;
        list.Add(value);
        return true;
    }

    /// <summary>Removes the first equal element; true when there was one.</summary>
    public static bool RemoveIfExists<T>(this IList<T> list, T value)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Remove(value);
    }

    public static void CheckDictionaryIsNull<TKey, TValue>(this IDictionary<TKey, TValue>? map)
    {
        if (map == null) throw new ArgumentNullException(nameof(map), "The dictionary is missing");
    }

    public static void DeleteIfExistsKey<TKey, TValue>(this IDictionary<TKey, TValue>? map, TKey key)
    {
        map.CheckDictionaryIsNull();
        map!.Remove(key);
    }

    /// <summary>Replaces the value of an existing key or adds the pair.</summary>
    public static void SetOrAddValue<TKey, TValue>(this IDictionary<TKey, TValue>? map, TKey key, TValue value)
    {
        map.CheckDictionaryIsNull();
        map![key] = value;
    }
}
