namespace HazardRide.Desktop.Render;

/// <summary>
/// Engine resources mirrored on the GPU, keyed by the engine object and refreshed when its version
/// moves. A resource nobody drew for a while is released, so ones made and dropped at run time do
/// not pile up.
/// </summary>
internal abstract class GpuCache<TSource, TGpu> : IDisposable where TSource : class
{
    private const int ReleaseAfterFrames = 600;

    private sealed class Entry
    {
        public TGpu Gpu = default!;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<TSource, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> stale = new();
    private long frame;

    public int Count => entries.Count;

    protected abstract int VersionOf(TSource source);
    protected abstract TGpu Upload(TSource source);
    protected abstract void Release(TGpu gpu);

    /// <summary>Brings an uploaded copy up to date; by default it is released and uploaded again.</summary>
    protected virtual TGpu Refresh(TSource source, TGpu gpu)
    {
        Release(gpu);
        return Upload(source);
    }

    /// <summary>The uploaded form of a resource, uploaded or refreshed as needed.</summary>
    protected TGpu GetOrUpload(TSource source)
    {
        int version = VersionOf(source);
        if (!entries.TryGetValue(source, out var e))
        {
            e = new Entry { Gpu = Upload(source), Version = version };
            entries[source] = e;
        }
        else if (e.Version != version)
        {
            e.Gpu = Refresh(source, e.Gpu);
            e.Version = version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>Whether a resource has an uploaded copy at this version.</summary>
    protected bool IsUploaded(TSource source, int version) => entries.TryGetValue(source, out var e) && e.Version == version;

    /// <summary>Call once per drawn frame: releases what went unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (source, e) in entries)
            if (frame - e.LastUsedFrame > ReleaseAfterFrames) stale.Add(source);
        foreach (var source in stale)
        {
            Release(entries[source].Gpu);
            entries.Remove(source);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e.Gpu);
        entries.Clear();
    }
}
