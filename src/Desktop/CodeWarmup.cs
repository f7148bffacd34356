namespace HazardRide.Desktop;

using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread while the first scenes
/// show. Without it the first crash, the first hazard hit or the first checkpoint of a run pays for
/// compiling everything it calls at that moment (tens of milliseconds for a ragdoll's first throw);
/// with it those frames cost what later ones do.
/// </summary>
internal static class CodeWarmup
{
    private static int started;

    /// <summary>
    /// Starts compiling, once per process, every method of the program's own assemblies and the
    /// libraries beside it (the physics among them); it runs in the background and ends by itself.
    /// </summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return;
        var thread = new Thread(() => Compile(ProgramAssemblies()))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
    }

    /// <summary>
    /// This program's assemblies and the libraries they load, not the runtime's own. Told apart by
    /// name: a self-contained release carries the runtime in the program's folder, and a single-file
    /// one has no assembly paths at all.
    /// </summary>
    private static IEnumerable<Assembly> ProgramAssemblies()
    {
        var seen = new HashSet<string>();
        var queue = new Queue<Assembly>([typeof(CodeWarmup).Assembly]);
        while (queue.Count > 0)
        {
            var assembly = queue.Dequeue();
            if (!seen.Add(assembly.FullName ?? "")) continue;
            yield return assembly;
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                Assembly loaded;
                try { loaded = Assembly.Load(name); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { continue; }
                if (!loaded.IsDynamic && !IsRuntimeAssembly(loaded.GetName().Name)) queue.Enqueue(loaded);
            }
        }
    }

    private static bool IsRuntimeAssembly(string? name) =>
        name is null or "mscorlib" or "netstandard"
        || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal);

    /// <summary>Compiles what can be compiled ahead; returns how many methods that was.</summary>
    internal static int Compile(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                // Open generics are compiled per instantiation, at first use.
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    // A method the runtime will not compile ahead (native, unusual signatures) is simply compiled at its first call.
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); compiled++; }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidProgramException) { }
                }
            }
        }
        return compiled;
    }
}
