using System.Reflection;
using System.Runtime.CompilerServices;
using Ludo.Engine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Compiles the game's own code ahead of its first use, on one low-priority thread, while the boot's
/// waits run: a screen shown for the first time (the lobby after the sign-in) then builds without
/// stopping to compile each method it calls. Nothing is run; generic code is left to its first use.
/// </summary>
internal static class CodeWarmUp
{
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Prepare(assemblies))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
    }

    /// <summary>Compiles every non-generic method and constructor with a body; returns how many.</summary>
    internal static int Prepare(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
                                 | BindingFlags.Instance | BindingFlags.Static;
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        prepared++;
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        // Left to be compiled on first use.
                    }
                }
            }
        }
        return prepared;
    }
}
