using System.Reflection;
using System.Runtime.CompilerServices;

namespace Countersteer;

/// <summary>
/// Compiles the game's own code on a thread of its own while the start screen is up: the first race otherwise
/// compiles its components' code in the first frame of its countdown (a few milliseconds of hitch there).
/// Generic code is left to be compiled where it is first used.
/// </summary>
internal static class JitAhead
{
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            foreach (var assembly in assemblies)
                foreach (var type in Types(assembly))
                {
                    if (type.ContainsGenericParameters) continue;
                    foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static))
                    {
                        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) continue;
                        // A method the runtime will not compile ahead is simply compiled when it is called: nothing here
                        // may end the game, on a thread no one waits for.
                        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                        catch (Exception) { }
                    }
                }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "jit ahead" };
        thread.Start();
    }

    private static Type[] Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>().ToArray(); }
    }
}
