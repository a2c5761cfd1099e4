using System.Buffers;

namespace Korvath.Engine.Core;

/// <summary>
/// The subscribers of an event kept in a list of the component's own, for events that gain and lose
/// subscribers all through play (a fighter's death, its health): adding a second subscriber to a
/// plain event makes a new combined delegate each time, adding to the list allocates nothing once it
/// has room. Raising behaves as a plain event does: the subscribers of the moment are called in
/// the order they subscribed, one added or removed meanwhile counts from the next raise, and a
/// subscriber that throws stops the raise there. Removal takes the last subscription equal to the
/// one given. Declare the list as a field (a pooled component then starts each life with none)
/// and the event with <c>add => Subscribers.Add(list, value); remove => Subscribers.Remove(list, value);</c>.
/// </summary>
public static class Subscribers
{
    public static void Add<T>(List<T> list, T? handler) where T : Delegate
    {
        if (handler != null) list.Add(handler);
    }

    public static void Remove<T>(List<T> list, T? handler) where T : Delegate
    {
        if (handler == null) return;
        int i = list.LastIndexOf(handler);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>The subscribers of the moment, in an array rented from a shared pool: call each of the first <paramref name="count"/>, then <see cref="Return"/> it.</summary>
    public static T[] Moment<T>(List<T> list, out int count) where T : Delegate
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var a = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(a);
        return a;
    }

    public static void Return<T>(T[] moment, int count) where T : Delegate
    {
        if (count == 0) return;
        Array.Clear(moment, 0, count);
        ArrayPool<T>.Shared.Return(moment);
    }
}
