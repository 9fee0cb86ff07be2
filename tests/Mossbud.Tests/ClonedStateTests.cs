using System.Reflection;
using Mossbud.Platform;
using Mossbud.Tests.Support;

namespace Mossbud.Tests;

/// <summary>
/// A clone owns its state: no component of the engine or the game, once cloned, shares an array or
/// a collection with its template, <c>readonly</c> or not. Each component is put on an inactive
/// object (so it does not wake), cloned, and every collection its fields hold must be a copy.
/// </summary>
public class ClonedStateTests
{
    static readonly Assembly[] Checked = { typeof(World).Assembly, typeof(GameBoot).Assembly };

    static readonly Type[] Collections =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(SortedList<,>),
    };

    static bool IsCollection(object value) =>
        value is Array { Length: > 0 } || value.GetType() is { IsGenericType: true } t && Collections.Contains(t.GetGenericTypeDefinition());

    static IEnumerable<FieldInfo> Fields(Type t)
    {
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral) yield return f;
    }

    [Fact]
    public void No_cloned_component_shares_an_array_or_a_collection_with_its_template()
    {
        using var h = new GameHarness();
        var types = Checked.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null
                        && t != typeof(Transform) && !typeof(Transform).IsAssignableFrom(t))
            .ToList();
        Assert.NotEmpty(types);
        var shared = new List<string>();
        int checkedFields = 0;
        foreach (var type in types)
        {
            var template = new GameObject(type.Name);
            template.SetActive(false);
            Component component;
            try { component = template.AddComponent(type); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { continue; }
            var clone = EngineObject.Instantiate(template).GetComponent(type)!;
            foreach (var f in Fields(type))
            {
                if (f.GetValue(component) is not { } value || !IsCollection(value)) continue;
                checkedFields++;
                if (ReferenceEquals(value, f.GetValue(clone))) shared.Add(type.Name + "." + f.Name);
            }
        }
        Assert.True(checkedFields > 50, "too few collection fields were checked: " + checkedFields);
        Assert.Empty(shared);
    }
}
