/*
 * Uses reflection to find static state that leaks from one World into the next. MutableStatics
 * picks the fields to check, and Survivors takes them type by type: it makes a world, notes each
 * field's value, changes it, makes another world and compares. Sentinel, Sample and AddOne supply
 * the changed values. One test runs this over the engine and game assemblies and expects no
 * survivors; the other runs it over Forgetful, whose leaks are planted, to show that the check
 * catches them.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Mossbud.Platform;

namespace Mossbud.Tests;

/// <summary>
/// Every mutable static of the engine and the game goes back to its start when a new world is made,
/// unless it is marked <see cref="ProcessWideAttribute"/> with its reason. Mutable means a static
/// field that is not read-only, or a read-only one holding a collection that can change. Each is
/// set to a value of its own (a sentinel), a new world is made, and the sentinel must be gone.
/// </summary>
public class StaticsTests
{
    const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Must stay above Concrete, whose initialiser reads it: static fields are initialised in the
    /// order they are written.
    /// </summary>
    static readonly Assembly[] Checked = { typeof(World).Assembly, typeof(GameBoot).Assembly };

    static readonly Type[] MutableCollections =
    {
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>),
        typeof(SortedDictionary<,>), typeof(SortedSet<>), typeof(System.Collections.Concurrent.ConcurrentDictionary<,>),
        typeof(System.Collections.Concurrent.ConcurrentQueue<>), typeof(System.Collections.Concurrent.ConcurrentBag<>),
    };

    /// <summary>
    /// Compares the open generic type, so List&lt;int&gt; matches List&lt;&gt;. The match is exact:
    /// an array, an interface type or a class derived from a list does not count.
    /// </summary>
    static bool IsMutableCollection(Type t) => t.IsGenericType && MutableCollections.Contains(t.GetGenericTypeDefinition());

    /// <summary>The mutable statics of the given types, with whether each is marked process-wide.</summary>
    internal static IEnumerable<(FieldInfo field, bool processWide)> MutableStatics(IEnumerable<Type> types)
    {
        foreach (var t in types)
        {
            // An open generic type has no field value to read or set, so it is passed over.
            if (t.IsGenericTypeDefinition || t.ContainsGenericParameters || t.IsEnum || t.Name.Contains('<') || IsCompilerGenerated(t)) continue;
            foreach (var f in t.GetFields(StaticFields))
            {
                // A const has no storage that could change.
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue;
                yield return (f, IsProcessWide(f));
            }
        }
    }

    /// <summary>
    /// Climbs through the enclosing types, because a nested type need not carry the mark itself.
    /// </summary>
    static bool IsCompilerGenerated(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    static bool IsProcessWide(FieldInfo f)
    {
        if (f.IsDefined(typeof(ProcessWideAttribute), false)) return true;
        // An auto-property's backing field carries the property's mark.
        if (f.Name.StartsWith('<') && f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal) is var end and > 0)
        {
            // For "<Total>k__BackingField" end is 6, so the slice from 1 to 6 gives "Total", the
            // property to look up.
            var p = f.DeclaringType!.GetProperty(f.Name[1..end], StaticFields);
            if (p is not null && p.IsDefined(typeof(ProcessWideAttribute), false)) return true;
        }
        return false;
    }

    /// <summary>
    /// The clock and the seed are the same each time, so a static that is filled from them on reset
    /// still equals its baseline.
    /// </summary>
    static World NewWorld(string dir) => new(new WorldSettings { DataDir = dir, TimeSource = new ManualTimeSource(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), Seed = 1 });

    /// <summary>Every mutable static that keeps a value a new world should have cleared: "Type.field: what stayed".</summary>
    internal static List<string> Survivors(IEnumerable<FieldInfo> fields)
    {
        var dir = Path.Combine(Path.GetTempPath(), "mossbud-tests", Guid.NewGuid().ToString("N"));
        var found = new List<string>();
        World? world = null;
        try
        {
            foreach (var group in fields.GroupBy(f => f.DeclaringType!))
            {
                // Touch the type so its static set-up has run, then make a world so its reset has.
                RuntimeHelpers.RunClassConstructor(group.Key.TypeHandle);
                world?.Dispose();
                world = NewWorld(dir);
                foreach (var f in group)
                {
                    var name = $"{f.DeclaringType!.FullName}.{f.Name}";
                    // Read after a new world was made, so this is the value a reset is expected to
                    // bring back.
                    var original = f.GetValue(null);
                    try
                    {
                        var baseline = original;
                        // Counted before anything is added: for a read-only field the baseline is
                        // the very collection that gets the extra entry.
                        var baselineCount = (baseline as ICollection)?.Count ?? CountOf(baseline);
                        object? sentinel;
                        // Collections are compared by their number of entries, since a reset may
                        // either empty the same object or put a new one in its place.
                        bool byCount = f.IsInitOnly || IsMutableCollection(f.FieldType);
                        if (byCount && !f.IsInitOnly)
                        {
                            // A collection may be reset by emptying it: a fresh one with an entry of its own stands in.
                            sentinel = Activator.CreateInstance(f.FieldType)!;
                            AddOne(sentinel);
                            f.SetValue(null, sentinel);
                        }
                        else if (f.IsInitOnly)
                        {
                            if (baseline is null) { found.Add(name + ": a read-only collection that is null"); continue; }
                            AddOne(baseline);
                            sentinel = baseline;
                        }
                        else
                        {
                            sentinel = Sentinel(f.FieldType, baseline);
                            // A null sentinel is fine where the baseline is set, as null is then
                            // the different value. With both null nothing would change, so the
                            // field is reported instead of passing untested.
                            if (sentinel is null && baseline is null) { found.Add(name + ": no value of its own can be made for " + f.FieldType.Name); continue; }
                            f.SetValue(null, sentinel);
                        }
                        world.Dispose();
                        world = NewWorld(dir);
                        var after = f.GetValue(null);
                        // Values and strings are compared by value, since a reset may assign an
                        // equal one. Other objects are compared by identity and by being null or
                        // not, because a new world may rightly make a new instance.
                        if (byCount)
                        {
                            if (CountOf(after) != baselineCount) found.Add($"{name}: kept {CountOf(after) - baselineCount} added entries");
                        }
                        else if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                        {
                            if (!Equals(after, baseline)) found.Add($"{name}: kept {after ?? "null"} (a new world has {baseline ?? "null"})");
                        }
                        else if (ReferenceEquals(after, sentinel) && sentinel is not null) found.Add(name + ": kept the object set before the new world");
                        else if (after is not null && baseline is null && sentinel is null) { }
                        else if (after is null != baseline is null) found.Add($"{name}: is {(after is null ? "null" : "set")} where a new world has it {(baseline is null ? "null" : "set")}");
                    }
                    catch (Exception e)
                    {
                        // A failure becomes a finding, so one awkward field does not end the scan.
                        // It may have struck between disposing the old world and making the next,
                        // so a fresh one is made for the following field.
                        found.Add($"{name}: {e.GetType().Name}: {e.Message}");
                        world?.Dispose();
                        world = NewWorld(dir);
                    }
                    finally
                    {
                        // Whatever the outcome, the static gets back what it held, so no later test sees a sentinel.
                        if (!f.IsInitOnly) f.SetValue(null, original);
                    }
                }
            }
        }
        finally
        {
            world?.Dispose();
            // IOException also covers a folder that was not created.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return found;
    }

    /// <summary>
    /// Null gives -1, so it differs from an empty collection's 0. HashSet&lt;T&gt; and others
    /// without the non-generic ICollection are read through their Count property.
    /// </summary>
    static int CountOf(object? o) => o switch
    {
        null => -1,
        ICollection c => c.Count,
        _ => (int)(o.GetType().GetProperty("Count")?.GetValue(o) ?? -1),
    };

    /// <summary>
    /// Dictionaries and lists go through their non-generic interfaces; sets, queues and stacks need
    /// a method found by name that takes as many parameters as the type has arguments. The
    /// exception for an unknown type ends up as a finding in Survivors.
    /// </summary>
    static void AddOne(object collection)
    {
        var t = collection.GetType();
        var args = t.GetGenericArguments();
        if (collection is IDictionary d) { d[Sample(args[0])!] = Sample(args[1]); return; }
        if (collection is IList l) { l.Add(Sample(args[0])); return; }
        foreach (var m in new[] { "Add", "Enqueue", "Push", "TryAdd", "AddLast" })
        {
            var method = t.GetMethods().FirstOrDefault(x => x.Name == m && x.GetParameters().Length == args.Length);
            if (method is null) continue;
            method.Invoke(collection, args.Select(Sample).ToArray());
            return;
        }
        throw new InvalidOperationException("Cannot add to " + t.Name);
    }

    // Where an implementation of an interface-typed static is looked for (the tests' doubles count).
    static readonly Type[] Concrete = Checked.Append(typeof(StaticsTests).Assembly).SelectMany(a => a.GetTypes())
        .Where(t => !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters).ToArray();

    /// <summary>A value of the type that nothing else holds.</summary>
    static object? Sample(Type t)
    {
        if (t == typeof(string)) return "sentinel-" + Guid.NewGuid().ToString("N");
        if (t.IsEnum) { var v = Enum.GetValues(t); return v.Length > 1 ? v.GetValue(1) : Activator.CreateInstance(t); }
        if (t == typeof(bool)) return true;
        if (t.IsPrimitive) return Convert.ChangeType(7, t, System.Globalization.CultureInfo.InvariantCulture);
        if (t == typeof(DateTime)) return new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        if (t == typeof(Type)) return typeof(StaticsTests);
        if (t.IsValueType) return Activator.CreateInstance(t);
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            // Builds a do-nothing delegate of the right signature: a Func<int, bool> ignores its
            // argument and returns false, an Action has an empty body.
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
            return Expression.Lambda(t, body, ps).Compile();
        }
        var concrete = !t.IsAbstract && !t.IsInterface ? t : Concrete.FirstOrDefault(t.IsAssignableFrom);
        // No constructor runs, so none of its arguments or side effects matter. The object's
        // fields are all default, so it serves for its identity, not for calling. With no concrete
        // type the answer is null.
        return concrete is null ? null : RuntimeHelpers.GetUninitializedObject(concrete);
    }

    /// <summary>A value for the field other than the one a new world gives it.</summary>
    static object? Sentinel(Type t, object? baseline)
    {
        // Must come before the primitive case: 7 converts to true, which would not differ from a
        // true baseline.
        if (t == typeof(bool)) return !(bool)baseline!;
        if (t.IsEnum)
        {
            foreach (var v in Enum.GetValues(t)) if (!Equals(v, baseline)) return v;
            // Reached when no declared member differs: an enum whose one member is 0 gets the
            // undeclared value 1.
            return Enum.ToObject(t, Convert.ToInt64(baseline, System.Globalization.CultureInfo.InvariantCulture) + 1);
        }
        if (t.IsPrimitive)
        {
            var d = Convert.ToDouble(baseline, System.Globalization.CultureInfo.InvariantCulture);
            // 7 unless the baseline is 7, then 9.
            return Convert.ChangeType(d == 7 ? 9 : 7, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (t == typeof(DateTime)) return ((DateTime)baseline!).AddDays(3);
        // Nullable types are value types too, so they must be caught before the struct case below.
        if (Nullable.GetUnderlyingType(t) is { } inner) return baseline is null ? Sample(inner) : null;
        if (t.IsValueType)
        {
            var zero = Activator.CreateInstance(t);
            if (!Equals(zero, baseline)) return zero;
            var f = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).FirstOrDefault(x => x.FieldType.IsPrimitive);
            if (f is null) return null;
            // The struct is boxed in zero, so setting the field changes that box and the change is
            // kept.
            f.SetValue(zero, Convert.ChangeType(7, f.FieldType, System.Globalization.CultureInfo.InvariantCulture));
            return zero;
        }
        if (t == typeof(string)) return baseline is null ? Sample(t) : null;
        // The baseline's own class is used where there is one, so a field of an interface type
        // gets another instance of the same class.
        return baseline is null ? Sample(t) : Sample(baseline.GetType()) ?? null;
    }

    [Fact]
    public void Every_mutable_static_is_reset_with_a_new_world_or_marked_process_wide()
    {
        var fields = MutableStatics(Checked.SelectMany(a => a.GetTypes())).Where(x => !x.processWide).Select(x => x.field).ToList();
        // Guards against a scan that finds no fields, which would let the next line pass without
        // checking anything.
        Assert.NotEmpty(fields);
        Assert.Empty(Survivors(fields));
    }

    // A type that forgets one static and resets the other, for the test of the test.
    static class Forgetful
    {
        /// <summary>
        /// Starts at 0, so its sentinel is 7, the number the test below looks for.
        /// </summary>
        public static int kept = 0;
        public static List<string> keptList = new();
        public static readonly List<string> keptEntries = new();
        public static int reset;
        [ProcessWide("a test of the rule")] public static int allowed = 0;
        /// <summary>
        /// Survivors runs this static constructor before it makes a world, so the handler is in
        /// place when reset is given its sentinel, and the next world sets it back to 0.
        /// </summary>
        static Forgetful() => World.Created += _ => reset = 0;
    }

    [Fact]
    public void The_rule_finds_a_static_that_a_new_world_keeps_and_passes_one_it_resets()
    {
        var all = MutableStatics(new[] { typeof(Forgetful) }).ToList();
        Assert.Contains(all, x => x.field.Name == nameof(Forgetful.allowed) && x.processWide);
        var survivors = Survivors(all.Where(x => !x.processWide).Select(x => x.field));
        // Of the four unmarked fields, reset must be missing from the list. The exact count also
        // catches a check that reports too much.
        Assert.Equal(3, survivors.Count);
        Assert.Contains(survivors, s => s.Contains(nameof(Forgetful.kept) + ": kept 7"));
        Assert.Contains(survivors, s => s.Contains(nameof(Forgetful.keptList) + ": kept 1 added"));
        Assert.Contains(survivors, s => s.Contains(nameof(Forgetful.keptEntries) + ": kept 1 added"));
    }
}
