using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvath.Engine.Core;

/// <summary>
/// Copies a component's fields back from a copy taken when its template built it, for one
/// component type, compiled once per type so that a restore allocates nothing. Every instance
/// field declared below <see cref="Component"/> is restored except those marked
/// <see cref="KeepOnReuseAttribute"/>. Lists and arrays are the component's own containers: the
/// field gets back the container it had when built and that container gets back the contents it
/// had then (the build-time contents are copied aside when the copy is taken). Other readonly
/// fields keep their object, whose contents are the component's to keep right.
/// </summary>
internal sealed class FieldRestorer
{
    private static readonly ConcurrentDictionary<Type, FieldRestorer> byType = new();

    private readonly FieldInfo[] containers;
    private readonly Action<Component, Component, object?[]> restore;

    private FieldRestorer(Type type)
    {
        var fields = Fields(type).Where(f => f.GetCustomAttribute<KeepOnReuseAttribute>() == null).ToArray();
        containers = fields.Where(IsContainer).ToArray();
        var dst = Expression.Parameter(typeof(Component), "dst");
        var src = Expression.Parameter(typeof(Component), "src");
        var originals = Expression.Parameter(typeof(object?[]), "originals");
        var d = Expression.Variable(type, "d");
        var s = Expression.Variable(type, "s");
        var body = new List<Expression>
        {
            Expression.Assign(d, Expression.Convert(dst, type)),
            Expression.Assign(s, Expression.Convert(src, type)),
        };
        foreach (var f in fields)
        {
            if (IsContainer(f))
            {
                int k = Array.IndexOf(containers, f);
                var original = Expression.Convert(Expression.ArrayIndex(originals, Expression.Constant(k)), f.FieldType);
                var copy = f.FieldType.IsArray
                    ? typeof(FieldRestorer).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(f.FieldType.GetElementType()!)
                    : typeof(FieldRestorer).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(f.FieldType.GetGenericArguments()[0]);
                if (!f.IsInitOnly) body.Add(Expression.Assign(Expression.Field(d, f), original));
                body.Add(Expression.Call(copy, Expression.Field(s, f), Expression.Field(d, f)));
            }
            else if (!f.IsInitOnly)
            {
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
            }
        }
        restore = Expression.Lambda<Action<Component, Component, object?[]>>(Expression.Block(new[] { d, s }, body), dst, src, originals).Compile();
    }

    public static FieldRestorer For(Type type) => byType.GetOrAdd(type, static t => new FieldRestorer(t));

    /// <summary>
    /// A copy of <paramref name="c"/> as it is now, with copies of its containers' contents, and the
    /// containers themselves in <paramref name="originals"/> (made once per pooled instance).
    /// </summary>
    public Component Snapshot(Component c, out object?[] originals)
    {
        var copy = c.CloneForPool();
        originals = new object?[containers.Length];
        for (int i = 0; i < containers.Length; i++)
        {
            var f = containers[i];
            var value = f.GetValue(c);
            originals[i] = value;
            f.SetValue(copy, value switch
            {
                null => null,
                Array a => a.Clone(),
                _ => Activator.CreateInstance(f.FieldType, value),
            });
        }
        return copy;
    }

    public void Restore(Component live, Component snapshot, object?[] originals) => restore(live, snapshot, originals);

    private static IEnumerable<FieldInfo> Fields(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    private static bool IsContainer(FieldInfo f) =>
        (f.FieldType.IsArray && f.FieldType.GetArrayRank() == 1)
        || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>));

    private static void CopyArray<T>(T[]? from, T[]? into)
    {
        if (from == null || into == null || ReferenceEquals(from, into)) return;
        Array.Copy(from, into, Math.Min(from.Length, into.Length));
    }

    private static void CopyList<T>(List<T>? from, List<T>? into)
    {
        if (from == null || into == null || ReferenceEquals(from, into)) return;
        into.Clear();
        into.AddRange(from);
    }
}
