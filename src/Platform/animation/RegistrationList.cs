namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Core;

/// <summary>
/// An ordered list of components that may be added to or removed from while it is being walked
/// (an animation event can disable an animator): removal clears the slot and the list closes up
/// after the walk. Walking allocates nothing.
/// </summary>
internal sealed class RegistrationList<T> where T : Component
{
    private T?[] items = new T?[16];
    private int count, walking;
    private bool holes;

    public void Add(T item)
    {
        if (IndexOf(item) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    public void Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        holes = true;
        if (walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="step"/> on every item present when the walk began and still present.</summary>
    public void ForEach(Action<T> step, Logger log, string stepName)
    {
        walking++;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var item = items[i];
                if (item is null) continue;
                try { step(item); }
                catch (Exception ex) { log.Exception(item, stepName, ex); }
            }
        }
        finally
        {
            if (--walking == 0 && holes) Compact();
        }
    }

    private int IndexOf(T item)
    {
        for (int i = 0; i < count; i++) if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++) if (items[r] is { } x) items[w++] = x;
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
